namespace WellGarden.Game;

/// <summary>
/// The notices the game's code shows on the notice strip (<c>Game.Notices.Show(key, seconds, values)</c>),
/// each with the values it fills in. Every "notice." key of the strings file is one of these.
/// </summary>
public static class NoticeTexts
{
    /// <summary>The scene file of the strip itself.</summary>
    public const string Scene = "NoticeStrip";

    public const string SaveFailed = "notice.saveFailed";
    public const string SaveRecovered = "notice.saveRecovered";
    public const string SaveNewer = "notice.saveNewer";

    public static readonly IReadOnlyList<(string Key, string[] Values)> Keys =
    [
        (SaveFailed, ["folder", "reason"]),
        (SaveRecovered, ["file"]),
        (SaveNewer, ["file"]),
    ];
}
