namespace WellGarden.Engine.Storage;

/// <summary>
/// Something about the save the player must be told: a message key of the strings file and the values
/// its text names. The store collects them; the window shows them.
/// </summary>
public sealed record SaveNotice(string Key, IReadOnlyDictionary<string, string> Values)
{
    /// <summary>The save was damaged and was kept aside; the game goes on from the backup ("kept", "lost").</summary>
    public const string DamagedBackupUsed = "save.damaged.backup";
    /// <summary>The save was damaged and was kept aside; there was no usable backup, the game starts afresh ("kept").</summary>
    public const string DamagedNoBackup = "save.damaged.none";
    /// <summary>The save file was gone; the game goes on from the backup ("lost").</summary>
    public const string MissingBackupUsed = "save.missing.backup";
    /// <summary>Progress cannot be kept in this run ("folder", "reason").</summary>
    public const string CannotSave = "save.cannot";
    /// <summary>Writing failed while playing and will be tried again ("folder", "reason").</summary>
    public const string WriteFailing = "save.failing";
    /// <summary>Writing works again after it failed ("folder").</summary>
    public const string SavingAgain = "save.again";
    /// <summary>The save comes from a newer version of the game: left alone, this run does not save ("file").</summary>
    public const string Newer = "save.newer";
    /// <summary>Another copy of the game runs with this save; this one leaves it alone and closes ("folder").</summary>
    public const string AnotherCopy = "save.another";

    public static SaveNotice Of(string key, params (string Name, string Value)[] values) =>
        new(key, values.ToDictionary(v => v.Name, v => v.Value));

    public override string ToString() =>
        Values.Count == 0 ? Key : $"{Key} ({string.Join(", ", Values.Select(v => $"{v.Key}: {v.Value}"))})";
}
