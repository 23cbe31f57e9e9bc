namespace WellGarden.Engine.Storage;

/// <summary>
/// The store kept in one save file. Sets stay in memory; <see cref="Tick"/> writes at most about once a
/// second while something changed, <see cref="Flush"/> on focus loss and exit.
///
/// One run at a time owns the save: a lock file next to it is held for the life of the process, and a
/// second copy of the game leaves every file alone. A write goes to a temporary file that is flushed to
/// the disk (a failed flush keeps the old save), the old save becomes the backup by a second name, the
/// temporary file is renamed over the save and the folder is flushed. A damaged file is never overwritten:
/// it is kept aside under a name of its own and the backup is tried. Nothing here throws: whatever goes
/// wrong, the game plays on in memory and a <see cref="SaveNotice"/> says what the player needs to know.
/// </summary>
public sealed class FileSaveStore : MemoryStore, IDisposable
{
    private readonly string _path;
    private readonly Action<string> _log;
    private readonly SaveDisk _disk;
    private FileStream? _lock;
    private long _savedVersion;
    private double _lastWrite = double.NegativeInfinity;
    private bool _failing;
    private readonly List<SaveNotice> _notices = new();

    public const double MinInterval = 1.0;

    public string Path => _path;
    public string Folder { get; }
    public string BackupPath => _path + ".bak";
    public string TempPath => _path + ".tmp";
    public string LockPath => _path + ".lock";

    /// <summary>True when this run does not write the save (newer version, another copy, a folder that refuses writes): it plays in memory.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Another copy of the game holds this save; this one has not touched it.</summary>
    public bool AnotherCopyRunning { get; private set; }

    public int Writes { get; private set; }

    /// <summary>What the player should be told, oldest first, until taken.</summary>
    public IReadOnlyList<SaveNotice> Notices => _notices;


    public FileSaveStore(string path, Action<string>? log = null, SaveDisk? disk = null)
    {
        _path = System.IO.Path.GetFullPath(path);
        Folder = System.IO.Path.GetDirectoryName(_path)!;
        _log = log ?? Console.Error.WriteLine;
        _disk = disk ?? SaveDisk.Real;
        Open();
    }

    /// <summary>The oldest notice not yet shown, taken from the list.</summary>
    public SaveNotice TakeFirstNotice()
    {
        var first = _notices[0];
        _notices.RemoveAt(0);
        return first;
    }

    private void Notice(string key, string console, params (string, string)[] values)
    {
        _log("save: " + console);
        var n = SaveNotice.Of(key, values);
        _notices.Add(n);
    }

    private void Open()
    {
        try { _disk.CreateFolder(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ReadOnly = true;
            Notice(SaveNotice.CannotSave, $"the folder {Folder} cannot be made ({e.Message}); this run will not save",
                ("folder", Folder), ("reason", FolderReason(e)));
            return;
        }
        try { _lock = _disk.Lock(LockPath); }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            // Held by another process: it owns the save, and this copy must not read, move or write anything.
            ReadOnly = AnotherCopyRunning = true;
            Notice(SaveNotice.AnotherCopy, $"another copy of the game is running with {_path} ({e.Message}); this one leaves it alone",
                ("folder", Folder));
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that refuses the lock file refuses the save too; what is there can still be read.
            ReadOnly = true;
            Notice(SaveNotice.CannotSave, $"cannot write in {Folder} ({e.Message}); this run will not save",
                ("folder", Folder), ("reason", FolderReason(e)));
        }
        Load();
    }

    private enum Outcome { Missing, Good, Newer, Damaged }

    private void Load()
    {
        var save = Read(_path, out var values, out var why);
        if (save == Outcome.Newer)
        {
            // Everything is left as the newer game wrote it, its temporary file included.
            ReadOnly = true;
            Notice(SaveNotice.Newer, $"{_path}: {why}; it is left untouched and this run will not save", ("file", _path));
            return;
        }

        // A temporary file that is whole and newer than the save is a write that was about to be renamed.
        Dictionary<string, int>? inFlight = null;
        if (_disk.IsFile(TempPath))
        {
            if (Read(TempPath, out var tmp, out _) == Outcome.Good
                && (save != Outcome.Good || _disk.LastWrite(TempPath) >= _disk.LastWrite(_path)))
                inFlight = tmp;
            else if (!ReadOnly) TryDo(() => _disk.Delete(TempPath), "remove the unfinished temporary file");
        }

        if (save == Outcome.Damaged)
        {
            var kept = KeepAside(_path);
            _log($"save: {_path} is damaged: {why}");
            if (inFlight != null)
            {
                Replace(inFlight);
                _log("save: the write that was in flight is whole and is used");
                Notice(SaveNotice.DamagedWriteUsed, $"the damaged save was kept as {kept ?? _path}; the newest whole copy was used",
                    ("kept", System.IO.Path.GetFileName(kept ?? _path)));
                Finish(TempPath);
                return;
            }
            FromBackup(kept ?? _path);
            return;
        }
        if (inFlight != null)
        {
            Replace(inFlight);
            _log("save: the write that was in flight when the game stopped is whole and is used");
            Finish(TempPath);
            return;
        }
        if (save == Outcome.Good) { Replace(values); return; }
        if (_disk.IsFile(BackupPath) && Read(BackupPath, out var backup, out _) == Outcome.Good)
        {
            Replace(backup);
            Notice(SaveNotice.MissingBackupUsed, $"no save file, the backup {BackupPath} is used");
            Rewrite();
        }
    }

    private void FromBackup(string kept)
    {
        if (_disk.IsFile(BackupPath))
        {
            var outcome = Read(BackupPath, out var backup, out var why);
            if (outcome == Outcome.Good)
            {
                Replace(backup);
                Notice(SaveNotice.DamagedBackupUsed, $"the damaged save was kept as {kept}; continuing from the backup {BackupPath}",
                    ("kept", System.IO.Path.GetFileName(kept)), ("lost", LostBetween(kept)));
                Rewrite();
                return;
            }
            _log($"save: the backup {BackupPath} is unusable too: {why}");
            // The backup is replaced at the next write: keep the damaged one too.
            if (outcome == Outcome.Damaged) KeepAside(BackupPath);
        }
        Notice(SaveNotice.DamagedNoBackup, $"the damaged save was kept as {kept}; there is no usable backup, starting afresh", ("kept", System.IO.Path.GetFileName(kept)));
    }

    // How long before the damaged write the backup was written: the play between them is what is lost.
    private string LostBetween(string kept)
    {
        try
        {
            var gap = _disk.LastWrite(kept) - _disk.LastWrite(BackupPath);
            if (gap < TimeSpan.Zero) return "some time";
            static string Of(double n, string unit) => (int)Math.Max(1, Math.Round(n)) is var k && k == 1 ? $"1 {unit}" : $"{k} {unit}s";
            if (gap.TotalSeconds < 90) return Of(gap.TotalSeconds, "second");
            if (gap.TotalMinutes < 90) return Of(gap.TotalMinutes, "minute");
            if (gap.TotalHours < 36) return Of(gap.TotalHours, "hour");
            return Of(gap.TotalDays, "day");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "some time"; }
    }

    /// <summary>Right after a recovery the save is written again, so the next start finds it whole.</summary>
    private void Rewrite()
    {
        if (!ReadOnly) Write();
    }

    // The temporary file found whole at start becomes the save, as its write would have done.
    private void Finish(string temp)
    {
        if (ReadOnly) return;
        if (!TryDo(() =>
            {
                if (Read(_path, out _, out _) == Outcome.Good) KeepBackup();
                _disk.Rename(temp, _path);
                _disk.SyncFolder(Folder);
            }, "finish the write in flight"))
            Rewrite();
    }

    private Outcome Read(string file, out Dictionary<string, int> values, out string why)
    {
        values = new();
        why = "";
        try
        {
            if (_disk.IsFolder(file)) { why = "a folder is in its place"; return Outcome.Damaged; }
            if (!_disk.IsFile(file)) return Outcome.Missing;
            long length = _disk.Length(file);
            if (length > SaveFile.MaxBytes) { why = $"the file is {length} bytes, far larger than any save"; return Outcome.Damaged; }
            values = SaveFile.Read(_disk.Read(file));
            return Outcome.Good;
        }
        catch (NewerSaveException e) { why = e.Message; return Outcome.Newer; }
        catch (SaveFileException e) { why = e.Message; return Outcome.Damaged; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"it cannot be read ({e.Message})";
            return Outcome.Damaged;
        }
    }

    /// <summary>Moves a damaged file (or folder) out of the way under a name no other file has; null if it cannot be moved.</summary>
    private string? KeepAside(string file)
    {
        // A folder that refuses writes has been reported already; the file stays as it is.
        if (ReadOnly) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        for (int n = 1; n < 1000; n++)
        {
            var aside = $"{file}.damaged-{stamp}" + (n == 1 ? "" : $"-{n}");
            if (_disk.IsFile(aside) || _disk.IsFolder(aside)) continue;
            try
            {
                _disk.MoveAside(file, aside);
                _log($"save: {file} was kept aside as {aside}");
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_disk.IsFile(aside) || _disk.IsFolder(aside)) continue;
                // It stays where it is, untouched, and this run must not write over it.
                ReadOnly = true;
                Notice(SaveNotice.CannotSave, $"{file} could not be moved aside ({e.Message}); it stays as it is and this run will not save",
                    ("folder", Folder), ("reason", FolderReason(e)));
                return null;
            }
        }
        return null;
    }

    /// <summary>Called every frame with the current time: writes when dirty and the last write is a second old.</summary>
    public void Tick(double now)
    {
        if (Version == _savedVersion || now - _lastWrite < MinInterval) return;
        _lastWrite = now;
        Write();
    }

    /// <summary>Writes now if anything changed (focus loss, exit, a quit signal).</summary>
    public void Flush()
    {
        if (Version != _savedVersion) Write();
    }

    private void Write()
    {
        if (ReadOnly) { _savedVersion = Version; return; }
        long version = Version;
        var bytes = SaveFile.Write(Values);
        try
        {
            try { _disk.WriteDurably(TempPath, bytes); }
            catch
            {
                // The old save stays the save; a temporary file that did not reach the disk is no use.
                TryDo(() => _disk.Delete(TempPath), null);
                throw;
            }
            KeepBackup();
            _disk.Rename(TempPath, _path);
            _disk.SyncFolder(Folder);
            _savedVersion = version;
            Writes++;
            if (_failing)
            {
                _failing = false;
                Notice(SaveNotice.SavingAgain, $"writing {_path} works again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still to be written, whatever changes next.
            _savedVersion = -1;
            if (_failing) return;
            _failing = true;
            Notice(SaveNotice.WriteFailing, $"could not write {_path}: {e.Message}; will try again", ("folder", Folder), ("reason", FolderReason(e)));
        }
    }

    /// <summary>
    /// The save as it is becomes the backup, whole: a second name for the same file (it reached the disk
    /// when it was written), else a copy flushed to the disk first. Either replaces the old backup in one step.
    /// </summary>
    private void KeepBackup()
    {
        if (!_disk.IsFile(_path)) return;
        var fresh = BackupPath + ".tmp";
        if (_disk.IsFile(fresh)) _disk.Delete(fresh);
        if (!_disk.HardLink(_path, fresh))
        {
            var bytes = _disk.Read(_path);
            if (bytes.Length == 0) return;
            _disk.WriteDurably(fresh, bytes);
        }
        _disk.Rename(fresh, BackupPath);
    }

    private bool TryDo(Action act, string? what)
    {
        try { act(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (what != null) _log($"save: could not {what}: {e.Message}");
            return false;
        }
    }

    /// <summary>Why a folder cannot be used, in plain words.</summary>
    private static string FolderReason(Exception e)
    {
        var m = e.Message;
        if (m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return "the disk is read-only";
        if (m.Contains("No space", StringComparison.OrdinalIgnoreCase) || m.Contains("not enough space", StringComparison.OrdinalIgnoreCase)) return "the disk is full";
        if (e is UnauthorizedAccessException) return "the game is not allowed to write there";
        if (m.Contains("already exists", StringComparison.OrdinalIgnoreCase) || m.Contains("Not a directory", StringComparison.OrdinalIgnoreCase))
            return "a file is in the way of the folder";
        return m;
    }

    /// <summary>Lets go of the save (the system does the same when the process dies).</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>The user's data folder for the game: XDG_DATA_HOME (else ~/.local/share) on Linux, the platform's equivalent elsewhere.</summary>
    public static string DefaultPath()
    {
        string baseDir;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return System.IO.Path.Combine(baseDir, "the-well-garden", "save.txt");
    }
}
