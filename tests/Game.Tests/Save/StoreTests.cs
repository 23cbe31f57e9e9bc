/*
 * Tests the file store against real files in a temporary folder: what it writes and when, what it
 * does with damaged, foreign or half-written files, and how it behaves when the disk fails.
 * FaultyDisk passes calls on to the real disk until a test switches on a fault. Most tests lay out
 * files, often through TwoWrites, then start the store with Run, which is a whole session, or
 * Open, which leaves it holding the save. They then compare its values and notices with the files
 * left in the folder. All stores of a test report to one shared log.
 */
using System.Text;
using WellGarden.Engine.Storage;
using WellGarden.Game.Save;
using WellGarden.Game.Views;
using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Save;

/// <summary>A disk that fails where a test says: flushes that report an I/O error, an unreadable file, a folder that refuses writes.</summary>
public sealed class FaultyDisk : SaveDisk
{
    /// <summary>
    /// Can be switched off in the middle of a test, to play a disk that recovers.
    /// </summary>
    public bool FailFlush;
    public bool RefuseWrites;
    /// <summary>
    /// Compared as an exact string, and only by Read: the file at this path can still be moved
    /// aside.
    /// </summary>
    public string? Unreadable;
    /// <summary>
    /// Counts the flushes let through; one that FailFlush stops throws before it is counted.
    /// </summary>
    public int Flushes;

    /// <summary>
    /// Called first in each override that changes the folder, so a refused call leaves nothing
    /// behind. Read does not call it: a folder that refuses writes can still be read.
    /// </summary>
    private void Writing() { if (RefuseWrites) throw new UnauthorizedAccessException("Access to the path is denied."); }

    protected override void FlushToDisk(FileStream file)
    {
        if (FailFlush) throw new IOException("Input/output error");
        Flushes++;
        base.FlushToDisk(file);
    }

    public override byte[] Read(string path) =>
        path == Unreadable ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.Read(path);

    /// <summary>
    /// Taking the lock is refused as well, so under RefuseWrites the store meets the fault before
    /// it has written a byte.
    /// </summary>
    public override FileStream Lock(string path) { Writing(); return base.Lock(path); }
    public override void WriteDurably(string path, byte[] bytes) { Writing(); base.WriteDurably(path, bytes); }
    public override void Rename(string from, string to) { Writing(); base.Rename(from, to); }
    public override void MoveAside(string from, string to) { Writing(); base.MoveAside(from, to); }
    public override void Delete(string path) { Writing(); base.Delete(path); }
    public override bool HardLink(string existing, string link) { Writing(); return base.HardLink(existing, link); }
}

/// <summary>
/// A store holds its save until it is disposed. A test that opens the same path again must let go
/// of the first store before, or the second one counts as another copy and loads nothing.
/// </summary>
public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wg-store-").FullName;
    private readonly List<string> _log = new();
    /// <summary>
    /// Every store opened, those of Run included. Run has already disposed its own, so disposing a
    /// store twice must do no harm.
    /// </summary>
    private readonly List<FileSaveStore> _open = new();
    private string SavePath => Path.Combine(_dir, "save.txt");

    public void Dispose()
    {
        // The stores go before the folder, since they may still hold a lock or write a last change
        // in it.
        foreach (var s in _open) s.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private FileSaveStore Open(SaveDisk? disk = null, string? path = null)
    {
        var s = new FileSaveStore(path ?? SavePath, _log.Add, disk);
        _open.Add(s);
        return s;
    }

    /// <summary>Opens, lets the test look, and lets go of the save, as one run of the game does.</summary>
    private FileSaveStore Run(Action<FileSaveStore>? play = null, SaveDisk? disk = null)
    {
        // The store comes back disposed, yet the tests go on reading its notices and values: both
        // must stay readable from memory after Dispose.
        var s = Open(disk);
        play?.Invoke(s);
        s.Flush();
        s.Dispose();
        return s;
    }

    /// <summary>
    /// Entries and not just files, because a folder found in the save's place is moved aside too.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(_dir, "save.txt.damaged-*");

    /// <summary>Two saves on disk: the backup holding lock 2, the save holding locks 2 and 4.</summary>
    private void TwoWrites() => Run(s =>
    {
        // The flush in between makes two writes of this: the first holds one key and becomes the
        // backup when Run's own flush writes both. Tests tell the two files apart by these counts,
        // 1 and 2, or by KEY_T4OPEN.
        s.SetInt("KEY_T2OPEN", 1);
        s.Flush();
        s.SetInt("KEY_T4OPEN", 1);
    });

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
        // int.MinValue is the edge of the range: its digits without the sign do not fit an int, so
        // a reader that parses the sign apart would fail on it.
        Run(s => { s.SetInt("KEY_T3OPEN", 1); s.SetInt("KEY_HAVEITEM5", 2); s.SetInt("KEY_KAKURE", int.MinValue); });
        Run(again =>
        {
            Assert.Equal(1, again.GetInt("KEY_T3OPEN", 0));
            Assert.Equal(2, again.GetInt("KEY_HAVEITEM5", 0));
            Assert.Equal(int.MinValue, again.GetInt("KEY_KAKURE", 0));
            again.DeleteAll();
            again.SetInt(SaveKeys.Date2, 1);
        });
        // The whole dictionary is compared, so a single key that outlived the wipe fails the test.
        Assert.Equal(new Dictionary<string, int> { [SaveKeys.Date2] = 1 }, Open().Snapshot());
        Assert.Empty(_log);
    }

    [Fact]
    public void Nothing_is_written_while_no_value_changes_and_at_most_once_a_second_while_they_do()
    {
        var s = Open();
        // Frames at 60 a second, with Tick given the time in seconds: 120 frames are 2 seconds.
        // The first SetInt adds the key, which counts as a change even with the value 0; the other
        // 119 change nothing, hence one write.
        for (int f = 0; f < 120; f++) { s.SetInt("KEY_NIWA", 0); s.Tick(f / 60.0); }
        Assert.Equal(1, s.Writes);
        for (int f = 120; f < 600; f++) { s.SetInt("KEY_NIWA", 0); s.Tick(f / 60.0); }
        Assert.Equal(1, s.Writes);
        // Now the value differs in each frame, from second 10 to second 15. One write a second
        // makes about 5 more on top of the first, and the range leaves room for where the seconds
        // fall.
        for (int f = 600; f < 900; f++) { s.SetInt("KEY_T1OPEN", f); s.Tick(f / 60.0); }
        Assert.InRange(s.Writes, 5, 7);
    }

    [Fact]
    public void The_backup_is_the_previous_write_and_the_save_is_whole_on_disk_after_each_write()
    {
        var disk = new FaultyDisk();
        TwoWrites();
        Assert.Equal(new Dictionary<string, int> { ["KEY_T2OPEN"] = 1 }, SaveFile.Read(File.ReadAllBytes(SavePath + ".bak")));
        Assert.Equal(2, SaveFile.Read(File.ReadAllBytes(SavePath)).Count);
        // Only this run uses the counting disk; the two writes before went through a plain one.
        Run(s => s.SetInt("KEY_T5OPEN", 1), disk);
        // One write costs one flush although it also renews the backup: an additional flush for
        // the backup's sake would fail here.
        Assert.Equal(1, disk.Flushes);
        Assert.Equal(2, SaveFile.Read(File.ReadAllBytes(SavePath + ".bak")).Count);
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.False(File.Exists(SavePath + ".bak.tmp"));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = Encoding.UTF8.GetString(SaveFile.Write(new Dictionary<string, int> { ["KEY_T1OPEN"] = 1, ["KEY_T2OPEN"] = 0 }));
        byte[] B(string s) => Encoding.UTF8.GetBytes(s);
        var nonText = B(good).ToArray();
        // The index in the string serves as an index in the bytes because the text is plain ASCII.
        // 0xC3 opens a two-byte sequence in UTF-8, and the "1" after it cannot continue one.
        nonText[good.IndexOf("T1", StringComparison.Ordinal)] = 0xC3;
        // Format 1 has no checksum, so each of its cases breaks just one rule that has to be
        // caught by itself: the repeated key, for one, has a correct count of 2. The newer
        // format's header is changed after the checksum was made, so it must count as damage and
        // not as a newer game's save.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "garbage", [0x00, 0x01, 0xFF, 0x7F, 0x0A] },
            { "cut off", B(good[..(good.Length / 2)]) },
            { "last line break missing", B(good[..^1]) },
            { "one value changed", B(good.Replace("KEY_T2OPEN=0", "KEY_T2OPEN=1")) },
            { "bytes that are not UTF-8", nonText },
            { "a line after the end line", B(good + "KEY_T9OPEN=1\n") },
            { "a repeated key (format 1)", B("wellgarden-save 1\nKEY_T1OPEN=1\nKEY_T1OPEN=0\nend 2\n") },
            { "a number beyond 32 bits (format 1)", B("wellgarden-save 1\nKEY_T1OPEN=99999999999\nend 1\n") },
            { "a number not as written (format 1)", B("wellgarden-save 1\nKEY_T1OPEN=+1\nend 1\n") },
            { "the key count wrong (format 1)", B("wellgarden-save 1\nKEY_T1OPEN=1\nend 2\n") },
            { "format 2 without its checksum", B("wellgarden-save 2\nKEY_T1OPEN=1\nend 1\n") },
            { "a newer format whose checksum fails", B(good.Replace("wellgarden-save 2", "wellgarden-save 3")) },
            { "an unreadable version", B("wellgarden-save one\nend 0\n") },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_is_kept_aside_as_it_was_the_backup_is_used_and_the_save_written_again(string what, byte[] bad)
    {
        TwoWrites();
        File.WriteAllBytes(SavePath, bad);
        // KEY_T2OPEN is in the backup, so reading 1 shows that the game went on from there and did
        // not start afresh.
        var s = Run(s => Assert.Equal(1, s.GetInt("KEY_T2OPEN", 0)));
        var notice = Assert.Single(s.Notices);
        Assert.Equal(SaveNotice.DamagedBackupUsed, notice.Key);
        var kept = Assert.Single(Aside());
        // The notice gives the bare file name, without the folder.
        Assert.Equal(Path.GetFileName(kept), notice.Values["kept"]);
        Assert.Matches(@"^\d+ (second|minute|hour|day)s?$", notice.Values["lost"]);
        Assert.Equal(bad, File.ReadAllBytes(kept));
        // The save was written again at once: the next start is a plain one.
        _log.Clear();
        // Had the first run left the repair to a later change, this one would find no sound save
        // and raise a notice again.
        Assert.Empty(Run().Notices);
        Assert.True(_log.Count == 0, what);
    }

    [Fact]
    public void The_real_game_continues_from_the_backup_of_a_damaged_save_and_saves_on()
    {
        File.WriteAllBytes(SavePath + ".bak", SaveFile.Write(new Dictionary<string, int> { [SaveKeys.Date2] = 1, ["KEY_T3OPEN"] = 1 }));
        // "0000" is no valid checksum, so the file is damaged however well its lines read.
        // KEY_T7OPEN stands only here: finding it 0 below proves that nothing was taken from this
        // file.
        File.WriteAllText(SavePath, "wellgarden-save 2\nKEY_DATE2=1\nKEY_T3OPEN=1\nKEY_T7OPEN=1\nend 3 0000\n");
        var store = Open();
        var p = new Player(store);
        Walkthrough.Continue(p);
        Assert.Equal(1, p.Move!.t3open);
        Assert.Equal(0, p.Move.t7open);
        // Longer than the one second between writes, so the running game saves by itself.
        p.Wait(1.5);
        store.Dispose();
        var saved = Open();
        Assert.Empty(saved.Notices);
        // The backup held 2 keys; 92 means the game has since written its whole table.
        Assert.Equal(92, saved.Count);
        Assert.Equal(1, saved.GetInt("KEY_T3OPEN", 0));
    }

    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("64 MB")]
    [InlineData("unreadable")]
    public void A_save_that_cannot_be_read_at_all_is_moved_aside_whole_and_the_game_plays_on_from_the_backup(string what)
    {
        TwoWrites();
        var disk = new FaultyDisk();
        // The place must be free first: neither a folder nor File.Copy without overwrite can take
        // the name of an existing file.
        File.Delete(SavePath);
        switch (what)
        {
            case "a folder in its place": Directory.CreateDirectory(Path.Combine(SavePath, "inside")); break;
            // SetLength gives the file its size without writing 64 MB of content.
            case "64 MB": using (var f = File.Create(SavePath)) f.SetLength(64L << 20); break;
            // The content is a valid save, so the failing read alone must be what sends it aside.
            default: File.Copy(SavePath + ".bak", SavePath); disk.Unreadable = SavePath; break;
        }
        var s = Run(s => { Assert.Equal(1, s.GetInt("KEY_T2OPEN", 0)); s.SetInt("KEY_T8OPEN", 1); }, disk);
        Assert.Equal(SaveNotice.DamagedBackupUsed, Assert.Single(s.Notices).Key);
        var kept = Assert.Single(Aside());
        if (what == "a folder in its place") Assert.True(Directory.Exists(Path.Combine(kept, "inside")));
        if (what == "64 MB") Assert.Equal(64L << 20, new FileInfo(kept).Length);
        // Read back through a plain disk: the change made after the recovery did reach the save.
        Assert.Equal(1, Run().GetInt("KEY_T8OPEN", 0));
    }

    [Theory]
    [InlineData("crlf")]
    [InlineData("bom")]
    [InlineData("both")]
    public void Line_ends_and_a_byte_order_mark_from_an_editor_are_tolerated(string how)
    {
        Run(s => { s.SetInt("KEY_T1OPEN", 1); s.SetInt("KEY_NIWA", 1); });
        var text = File.ReadAllText(SavePath);
        if (how != "bom") text = text.Replace("\n", "\r\n");
        // "crlf" changes only the line ends, "bom" only adds the mark, "both" does the two. The
        // end line keeps the checksum of the text as first written, so the reader has to see past
        // these changes before it compares.
        File.WriteAllText(SavePath, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: how != "crlf"));
        var s = Run();
        Assert.Empty(s.Notices);
        Assert.Equal(1, s.GetInt("KEY_NIWA", 0));
        Assert.Empty(Aside());
    }

    [Fact]
    public void With_no_usable_backup_the_damaged_file_and_the_backup_are_both_kept_and_a_fresh_game_starts()
    {
        TwoWrites();
        File.WriteAllText(SavePath, "garbage");
        File.WriteAllText(SavePath + ".bak", "garbage too");
        var s = Run(s => Assert.Equal(0, s.Count));
        Assert.Equal(SaveNotice.DamagedNoBackup, Assert.Single(s.Notices).Key);
        // A wider pattern than Aside's, so that the backup's kept copy is counted along with the
        // save's.
        Assert.Equal(2, Directory.GetFiles(_dir, "save.txt*.damaged-*").Length);
    }

    [Fact]
    public void Files_damaged_within_one_second_are_kept_aside_under_names_of_their_own()
    {
        TwoWrites();
        // Each run restores a good save from the backup, which the next round damages again. The
        // rounds take far less than a second as a rule, so names made from the time alone would
        // clash; three different contents show that none was overwritten.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(SavePath, $"damage {i}");
            Run();
        }
        var kept = Aside();
        Assert.Equal(3, kept.Length);
        Assert.Equal(3, kept.Select(File.ReadAllText).Distinct().Count());
    }

    [Fact]
    public void A_failing_flush_keeps_the_old_save_says_so_once_and_the_next_write_after_the_disk_recovers_goes_through()
    {
        TwoWrites();
        var before = File.ReadAllBytes(SavePath);
        var disk = new FaultyDisk { FailFlush = true };
        var s = Open(disk);
        // Five seconds of frames in which the value goes from 0 to 4, one step a second. The store
        // has several writes to try and fails at each, yet may give only one notice.
        for (int f = 0; f < 300; f++) { s.SetInt("KEY_T9OPEN", f / 60); s.Tick(f / 60.0); }
        Assert.Equal(0, s.Writes);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // Still the one key of the first write: the backup must not be replaced before the new
        // save has been flushed.
        Assert.Equal(1, SaveFile.Read(File.ReadAllBytes(SavePath + ".bak")).Count);
        Assert.False(File.Exists(SavePath + ".tmp"));
        var failing = Assert.Single(s.Notices);
        Assert.Equal(SaveNotice.WriteFailing, failing.Key);
        Assert.Equal(_dir, failing.Values["folder"]);
        disk.FailFlush = false;
        // No value is set after the disk recovers: the store must still know that its last change
        // is unwritten and try again on a plain Tick.
        s.Tick(10);
        Assert.Equal(SaveNotice.SavingAgain, s.Notices[^1].Key);
        s.Dispose();
        // 4 is 299 / 60 in whole numbers, the last value set while the disk was failing.
        Assert.Equal(4, Open().GetInt("KEY_T9OPEN", 0));
    }

    [Fact]
    public void A_folder_that_refuses_writes_still_loads_the_save_plays_in_memory_and_touches_nothing()
    {
        TwoWrites();
        File.WriteAllText(SavePath, "damaged");
        // Compared again at the end, so a lock, a temporary file or a copy set aside would show up
        // as a new name.
        var names = Directory.GetFiles(_dir).Order().ToArray();
        var s = Open(new FaultyDisk { RefuseWrites = true });
        // The damaged file cannot be moved, but the backup is still tried.
        Assert.Equal(1, s.GetInt("KEY_T2OPEN", 0));
        Assert.True(s.ReadOnly);
        // Picked out by key, because the damaged save may give a notice of its own.
        var notice = s.Notices.Single(n => n.Key == SaveNotice.CannotSave);
        Assert.Equal(_dir, notice.Values["folder"]);
        Assert.Equal("the game is not allowed to write there", notice.Values["reason"]);
        s.SetInt("KEY_T3OPEN", 1);
        // Must return quietly: in a read-only store, a flush is no error.
        s.Flush();
        Assert.Equal(1, s.GetInt("KEY_T3OPEN", 0));
        Assert.Equal(names, Directory.GetFiles(_dir).Order().ToArray());
        Assert.Equal("damaged", File.ReadAllText(SavePath));
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("under a file, deeper")]
    public void A_folder_that_cannot_be_made_gives_an_in_memory_store_and_a_notice(string how)
    {
        // A plain file where a folder is needed stops the folder from being made whatever rights
        // the user has. The deeper case has more than one level missing.
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        var path = how == "under a file" ? Path.Combine(_dir, "file", "save.txt") : Path.Combine(_dir, "file", "a", "b", "save.txt");
        var s = Open(path: path);
        Assert.True(s.ReadOnly);
        var notice = Assert.Single(s.Notices);
        Assert.Equal(SaveNotice.CannotSave, notice.Key);
        // The notice names the folder that was asked for, even when the obstacle lies further up.
        Assert.Equal(Path.GetDirectoryName(path), notice.Values["folder"]);
        s.SetInt("KEY_T1OPEN", 1);
        s.Tick(5);
        s.Flush();
        Assert.Equal(1, s.GetInt("KEY_T1OPEN", 0));
        Assert.Equal("x", File.ReadAllText(Path.Combine(_dir, "file")));
    }

    [Fact]
    public void A_second_store_on_the_same_save_reads_moves_and_writes_nothing()
    {
        var first = Open();
        first.SetInt("KEY_T6OPEN", 1);
        first.Flush();
        // A store that owns the save would use or remove this file on opening. Finding it
        // unchanged later shows that the second store kept its hands off.
        File.WriteAllText(first.TempPath, "a write in flight");
        var save = File.ReadAllBytes(SavePath);
        var second = Open();
        Assert.True(second.AnotherCopyRunning);
        Assert.Equal(SaveNotice.AnotherCopy, Assert.Single(second.Notices).Key);
        // Empty although the save holds a key: the second copy does not even load it.
        Assert.Equal(0, second.Count);
        second.SetInt("KEY_T1OPEN", 1);
        second.Flush();
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Equal("a write in flight", File.ReadAllText(first.TempPath));
        // Once the first lets go, the save is anyone's.
        first.Dispose();
        Assert.False(Open().AnotherCopyRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_temporary_file_newer_than_the_save_is_the_write_in_flight_and_is_used(bool saveDamaged)
    {
        TwoWrites();
        if (saveDamaged) File.WriteAllText(SavePath, "damaged");
        // Written last, so its time is not before the save's. KEY_T7OPEN is in neither the save
        // nor the backup, so it can only come from here.
        File.WriteAllBytes(SavePath + ".tmp", SaveFile.Write(new Dictionary<string, int> { ["KEY_T2OPEN"] = 1, ["KEY_T4OPEN"] = 1, ["KEY_T7OPEN"] = 1 }));
        var s = Run();
        if (saveDamaged)
        {
            Assert.Equal(SaveNotice.DamagedWriteUsed, Assert.Single(s.Notices).Key);
            Assert.Single(Aside());
        }
        else Assert.Empty(s.Notices);
        Assert.Equal(1, s.GetInt("KEY_T7OPEN", 0));
        Assert.False(File.Exists(SavePath + ".tmp"));
        // A sound save becomes the backup when the temporary file takes its place, which gives 2
        // keys. A damaged one is set aside instead, and the older backup with 1 key stays.
        Assert.Equal(saveDamaged ? 1 : 2, SaveFile.Read(File.ReadAllBytes(SavePath + ".bak")).Count);
        Assert.Equal(1, Run().GetInt("KEY_T7OPEN", 0));
    }

    [Theory]
    [InlineData("cut off")]
    [InlineData("older than the save")]
    public void Any_other_temporary_file_is_an_unfinished_write_and_is_removed(string how)
    {
        TwoWrites();
        var tmp = SavePath + ".tmp";
        var whole = SaveFile.Write(new Dictionary<string, int> { ["KEY_T7OPEN"] = 1 });
        // Each case fails one condition only: the first is recent but cut in half, the second is
        // whole but dated a minute before the save.
        File.WriteAllBytes(tmp, how == "cut off" ? whole[..(whole.Length / 2)] : whole);
        if (how != "cut off") File.SetLastWriteTimeUtc(tmp, File.GetLastWriteTimeUtc(SavePath).AddMinutes(-1));
        var s = Run();
        Assert.Empty(s.Notices);
        Assert.Equal(0, s.GetInt("KEY_T7OPEN", 0));
        // KEY_T4OPEN is in the save alone, not in the backup or the temporary file, so the save
        // itself was loaded.
        Assert.Equal(1, s.GetInt("KEY_T4OPEN", 0));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void A_save_from_a_newer_game_is_refused_and_left_untouched()
    {
        var newer = SaveFile.Write(new Dictionary<string, int> { ["KEY_T1OPEN"] = 1 });
        // A later game writes the same end line, over its own content.
        var text = Encoding.UTF8.GetString(newer).Replace("wellgarden-save 2", "wellgarden-save 9");
        // The old end line goes, since its checksum no longer fits the changed header.
        text = text[..text.LastIndexOf("end ", StringComparison.Ordinal)];
        // The SHA-256 covers everything before it, the words "end 1 " included, and is written in
        // lower-case hex. It has to be right here: with a wrong one the file would be taken for
        // damaged, moved aside and replaced.
        text += "end 1 " + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text + "end 1 "))) + "\n";
        File.WriteAllText(SavePath, text);
        // Not a whole save, so beside a save of this game it would be removed as an unfinished
        // write.
        File.WriteAllText(SavePath + ".tmp", "the newer game's own business");
        var s = Open();
        Assert.True(s.ReadOnly);
        Assert.Equal(SaveNotice.Newer, Assert.Single(s.Notices).Key);
        Assert.Equal(0, s.GetInt("KEY_T1OPEN", 0));
        s.SetInt("KEY_T2OPEN", 1);
        s.Flush();
        Assert.Equal(text, File.ReadAllText(SavePath));
        Assert.True(File.Exists(SavePath + ".tmp"));
        Assert.Empty(Aside());
    }

    [Fact]
    public void A_format_1_save_still_loads_and_the_next_write_upgrades_it()
    {
        // The end line of format 1 holds only the number of keys. The keys need no order, and a
        // negative value is allowed.
        File.WriteAllText(SavePath, "wellgarden-save 1\nKEY_DATE2=1\nKEY_T7OPEN=1\nKEY_T1OPEN=-5\nend 3\n");
        Run(s =>
        {
            Assert.Empty(s.Notices);
            Assert.Equal(1, s.GetInt("KEY_T7OPEN", 0));
            Assert.Equal(-5, s.GetInt("KEY_T1OPEN", 0));
            // A real change, from -5 to 0, is needed: without one nothing is written and the file
            // would stay in format 1.
            s.SetInt("KEY_T1OPEN", 0);
        });
        Assert.StartsWith("wellgarden-save 2\n", File.ReadAllText(SavePath));
        // A key the run never touched has come through the upgrade.
        Assert.Equal(1, Open().GetInt("KEY_DATE2", 0));
    }
}
