/*
 * Checks the save's notices as the strip of a real game shows them. One test puts every key of
 * NoticeTexts.Keys on the strip with long values and looks for a cut text. The other lets a file
 * store raise two notices as it opens, then runs the game and taps each away in turn.
 */
using WellGarden.Engine.Storage;
using WellGarden.Game;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Save;

/// <summary>The save's notices on the strip: each one whole in the strip with real values, one after another, none missed.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wg-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Looked up by placeholder name: a name in NoticeTexts.Keys without an entry here throws, so a
    /// new placeholder needs its long value too.
    /// </summary>
    private static readonly Dictionary<string, string> LongValues = new()
    {
        ["folder"] = "/home/someone-else/.local/share/the-well-garden",
        ["reason"] = "the game is not allowed to write there",
        ["kept"] = "save.txt.damaged-20261225-021802-2",
        ["lost"] = "59 minutes",
        ["file"] = "/home/someone-else/.local/share/the-well-garden/save.txt",
    };

    [Fact]
    public void Every_save_notice_fits_the_strip_whole_with_long_real_values()
    {
        var game = new RealGame();
        foreach (var (key, names) in NoticeTexts.Keys)
        {
            game.Host.Notices.Show(key, 0, names.Select(n => (n, LongValues[n])).ToArray());
            var shown = string.Join(" ", game.Host.Notices.Lines!.Texts);
            // A lost ending shows either as an ellipsis or as a missing final full stop.
            Assert.True(!shown.Contains('…') && shown.EndsWith('.'), $"{key} is cut: {shown}");
        }
    }

    [Fact]
    public void The_strip_shows_the_stores_notices_one_after_another_each_until_tapped_away()
    {
        var path = Path.Combine(_dir, "save.txt");
        File.WriteAllBytes(path + ".bak", SaveFile.Write(new Dictionary<string, int> { ["KEY_DATE2"] = 1 }));
        File.WriteAllText(path, "damaged");
        // Two troubles at once: the damaged save sends the store to its backup, and the refusing
        // disk keeps it from saving.
        using var store = new FileSaveStore(path, _ => { }, new FaultyDisk { RefuseWrites = true });
        var game = new RealGame(store);
        var shown = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            game.Run(20);
            shown.Add(game.Host.Notices.Current!);
            game.Host.Tap(game.Find("NoticePanel").WorldPosition);
        }
        game.Run(1);
        Assert.Equal([SaveNotice.CannotSave, SaveNotice.DamagedBackupUsed], shown);
        Assert.Null(game.Host.Notices.Current);
    }
}
