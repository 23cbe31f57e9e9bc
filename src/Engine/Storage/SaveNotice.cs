namespace WellGarden.Engine.Storage;

/// <summary>
/// Something about the save the player must be told: a notice key of the strings file and the values
/// its text names. The store collects them; the game shows them on its notice strip.
/// </summary>
public sealed record SaveNotice(string Key, IReadOnlyDictionary<string, string> Values)
{
    /// <summary>The save was damaged and was kept aside; the game goes on from the backup ("kept": the file name it is kept under, beside the save; "lost": how long before the damaged write the backup was made, as "2 seconds").</summary>
    public const string DamagedBackupUsed = "notice.saveDamaged";
    /// <summary>The save was damaged and was kept aside; the whole write that was in flight is used, nothing is lost ("kept").</summary>
    public const string DamagedWriteUsed = "notice.saveDamagedWhole";
    /// <summary>The save was damaged and was kept aside; there was no usable backup, the game starts afresh ("kept").</summary>
    public const string DamagedNoBackup = "notice.saveDamagedFresh";
    /// <summary>The save file was gone; the game goes on from the backup.</summary>
    public const string MissingBackupUsed = "notice.saveMissing";
    /// <summary>Progress cannot be kept in this run ("folder", "reason").</summary>
    public const string CannotSave = "notice.saveFailed";
    /// <summary>Writing failed while playing and will be tried again ("folder", "reason").</summary>
    public const string WriteFailing = "notice.saveFailing";
    /// <summary>Writing works again after it failed.</summary>
    public const string SavingAgain = "notice.saveAgain";
    /// <summary>The save comes from a newer version of the game: left alone, this run does not save ("file").</summary>
    public const string Newer = "notice.saveNewer";
    /// <summary>Another copy of the game runs with this save; this one leaves it alone and closes ("folder").</summary>
    public const string AnotherCopy = "notice.anotherCopy";

    public static SaveNotice Of(string key, params (string Name, string Value)[] values) =>
        new(key, values.ToDictionary(v => v.Name, v => v.Value));

    public override string ToString() =>
        Values.Count == 0 ? Key : $"{Key} ({string.Join(", ", Values.Select(v => $"{v.Key}: {v.Value}"))})";
}
