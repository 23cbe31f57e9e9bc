using WellGarden.Engine.Storage;

namespace WellGarden.Game;

/// <summary>
/// The notices the game's code shows on the notice strip (<c>Game.Notices.Show(key, seconds, values)</c>),
/// each with the values it fills in. Every "notice." key of the strings file is one of these.
/// </summary>
public static class NoticeTexts
{
    /// <summary>The scene file of the strip itself.</summary>
    public const string Scene = "NoticeStrip";

    // The save store's own notices (the host shows them as the store makes them).
    public const string SaveFailed = SaveNotice.CannotSave;
    public const string SaveDamaged = SaveNotice.DamagedBackupUsed;
    public const string SaveNewer = SaveNotice.Newer;

    public static readonly IReadOnlyList<(string Key, string[] Values)> Keys =
    [
        (SaveNotice.DamagedBackupUsed, ["kept", "lost"]),
        (SaveNotice.DamagedWriteUsed, ["kept"]),
        (SaveNotice.DamagedNoBackup, ["kept"]),
        (SaveNotice.MissingBackupUsed, []),
        (SaveNotice.CannotSave, ["folder", "reason"]),
        (SaveNotice.WriteFailing, ["folder", "reason"]),
        (SaveNotice.SavingAgain, []),
        (SaveNotice.Newer, ["file"]),
        (SaveNotice.AnotherCopy, ["folder"]),
    ];
}
