using WellGarden.Engine.Storage;
using WellGarden.Game.Save;

namespace WellGarden.Tests.Save;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wg-store-").FullName;
    private readonly List<string> _log = new();
    private string SavePath => Path.Combine(_dir, "save.txt");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private FileSaveStore Open() => new(SavePath, _log.Add);

    [Fact]
    public void The_key_table_follows_the_naming_rule_and_has_92_distinct_keys()
    {
        Assert.Equal(92, SaveKeys.All.Distinct().Count());
        Assert.Contains("KEY_T7OPEN", SaveKeys.All);
        Assert.Contains("KEY_PANEL2_1", SaveKeys.All);
        Assert.Contains("KEY_DATE2", SaveKeys.All);
        Assert.Contains("KEY_HAVEITEM30", SaveKeys.All);
        Assert.DoesNotContain(SaveKeys.All, k => k.EndsWith("_IN"));
    }

    [Fact]
    public void Values_survive_a_restart_and_a_wipe_then_marker_leaves_only_the_marker()
    {
        var s = Open();
        s.SetInt("KEY_T3OPEN", 1);
        s.SetInt("KEY_HAVEITEM5", 2);
        s.Flush();
        var again = Open();
        Assert.Equal(1, again.GetInt("KEY_T3OPEN", 0));
        Assert.Equal(2, again.GetInt("KEY_HAVEITEM5", 0));
        again.DeleteAll();
        again.SetInt(SaveKeys.Date2, 1);
        again.Flush();
        Assert.Equal(new Dictionary<string, int> { [SaveKeys.Date2] = 1 }, Open().Snapshot());
    }

    [Fact]
    public void Nothing_is_written_while_no_value_changes_and_at_most_once_a_second_while_they_do()
    {
        var s = Open();
        for (int f = 0; f < 120; f++) { s.SetInt("KEY_NIWA", 0); s.Tick(f / 60.0); }
        Assert.Equal(1, s.Writes);
        for (int f = 120; f < 600; f++) { s.SetInt("KEY_NIWA", 0); s.Tick(f / 60.0); }
        Assert.Equal(1, s.Writes);
        for (int f = 600; f < 900; f++) { s.SetInt("KEY_T1OPEN", f); s.Tick(f / 60.0); }
        Assert.InRange(s.Writes, 5, 7);
    }

    [Theory]
    [InlineData("garbage\x00\x01")]
    [InlineData("wellgarden-save 1\nKEY_T1OPEN=1\n")]
    [InlineData("wellgarden-save 1\nKEY_T1OPEN=notanumber\nend 1\n")]
    [InlineData("")]
    [InlineData("wellgarden-save 1\nKEY_T1OPEN=99999999999\nend 1\n")]
    [InlineData("wellgarden-save one\nend 0\n")]
    public void A_bad_file_is_kept_aside_and_the_backup_is_used(string bad)
    {
        var s = Open();
        s.SetInt("KEY_T2OPEN", 1);
        s.Flush();
        s.SetInt("KEY_T4OPEN", 1);
        s.Flush();
        File.WriteAllText(SavePath, bad);
        var again = Open();
        Assert.Equal(1, again.GetInt("KEY_T2OPEN", 0));
        Assert.Single(Directory.GetFiles(_dir, "save.txt.broken-*"));
        Assert.Contains(_log, l => l.Contains("kept aside"));
    }

    [Fact]
    public void An_enormous_file_is_refused_without_reading_it_and_kept_aside()
    {
        using (var f = File.Create(SavePath)) f.SetLength(64L << 20);
        var s = Open();
        Assert.Equal(0, s.Count);
        Assert.Contains(_log, l => l.Contains("larger than any save"));
        Assert.Single(Directory.GetFiles(_dir, "save.txt.broken-*"));
    }

    [Fact]
    public void Negative_and_odd_values_load_as_they_are_and_count_as_not_set()
    {
        File.WriteAllText(SavePath, "wellgarden-save 1\nKEY_T1OPEN=-5\nKEY_NIWA=2147483647\nend 2\n");
        var s = Open();
        Assert.Equal(-5, s.GetInt("KEY_T1OPEN", 0));
        Assert.Equal(int.MaxValue, s.GetInt("KEY_NIWA", 0));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_write_cut_off_in_the_temporary_file_never_leaves_an_unreadable_save()
    {
        var s = Open();
        s.SetInt("KEY_T9OPEN", 1);
        s.Flush();
        var whole = File.ReadAllText(SavePath);
        // The writer died while writing the temporary file: half of it is there, the save is intact.
        File.WriteAllText(SavePath + ".tmp", whole[..(whole.Length / 2)]);
        var again = Open();
        Assert.Equal(1, again.GetInt("KEY_T9OPEN", 0));
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void A_save_from_a_newer_game_is_refused_and_left_untouched()
    {
        var newer = "wellgarden-save 9\nKEY_T1OPEN=1\nend 1\n";
        File.WriteAllText(SavePath, newer);
        var s = Open();
        Assert.True(s.ReadOnly);
        Assert.Equal(0, s.GetInt("KEY_T1OPEN", 0));
        s.SetInt("KEY_T2OPEN", 1);
        s.Flush();
        Assert.Equal(newer, File.ReadAllText(SavePath));
        Assert.Contains(_log, l => l.Contains("newer version"));
    }

    [Fact]
    public void A_format_1_fixture_still_loads()
    {
        File.WriteAllText(SavePath, "wellgarden-save 1\nKEY_DATE2=1\nKEY_T7OPEN=1\nend 2\n");
        var s = Open();
        Assert.Equal(1, s.GetInt("KEY_T7OPEN", 0));
        Assert.Equal(1, s.GetInt("KEY_DATE2", 0));
    }
}
