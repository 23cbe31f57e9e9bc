namespace WellGarden.Engine.Storage;

/// <summary>
/// The store kept in one save file. Sets stay in memory; <see cref="Tick"/> writes at most about
/// once a second while something changed, <see cref="Flush"/> on focus loss and exit. Writes are
/// atomic (temporary file, flushed to disk, renamed; the previous file kept as a backup). A bad
/// file is never overwritten silently: it is moved aside and the backup tried.
/// </summary>
public sealed class FileSaveStore : MemoryStore
{
    private readonly string _path;
    private readonly Action<string> _log;
    private long _savedVersion;
    private double _lastWrite = double.NegativeInfinity;

    public const double MinInterval = 1.0;

    public string Path => _path;
    public string BackupPath => _path + ".bak";
    public string TempPath => _path + ".tmp";

    /// <summary>True when the file on disk came from a newer game: it is left untouched and nothing is written.</summary>
    public bool ReadOnly { get; private set; }

    public int Writes { get; private set; }

    public FileSaveStore(string path, Action<string>? log = null)
    {
        _path = System.IO.Path.GetFullPath(path);
        _log = log ?? Console.Error.WriteLine;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
        Load();
        _savedVersion = Version;
    }

    private void Load()
    {
        // A temporary file left by a crash is an unfinished write: the real file is still whole.
        TryDelete(TempPath);
        if (!File.Exists(_path))
        {
            if (File.Exists(BackupPath) && TryRead(BackupPath, out var fromBackup))
            {
                _log($"save: no save file, using the backup {BackupPath}");
                Replace(fromBackup);
            }
            return;
        }
        if (TryRead(_path, out var values))
        {
            Replace(values);
            return;
        }
        if (ReadOnly) return;
        var aside = _path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(_path, aside, overwrite: true); _log($"save: the save file was kept aside as {aside}"); }
        catch (Exception e) { _log($"save: could not move the bad save file aside ({e.Message}); it stays as it is"); ReadOnly = true; return; }
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup))
        {
            _log($"save: continuing from the backup {BackupPath}");
            Replace(backup);
        }
        else _log("save: no readable backup either; starting with an empty save");
    }

    private bool TryRead(string file, out Dictionary<string, int> values)
    {
        values = new();
        try
        {
            var info = new FileInfo(file);
            if (info.Length > SaveFile.MaxBytes) throw new SaveFileException($"the file is {info.Length} bytes, far larger than any save");
            values = SaveFile.Read(File.ReadAllText(file));
            return true;
        }
        catch (NewerSaveException e)
        {
            _log($"save: {file}: {e.Message}; it is left untouched and this run will not save");
            ReadOnly = true;
            return false;
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            _log($"save: {file} is unreadable: {e.Message}");
            return false;
        }
    }

    /// <summary>Called every frame with the current time: writes when dirty and the last write is a second old.</summary>
    public void Tick(double now)
    {
        if (Version == _savedVersion || now - _lastWrite < MinInterval) return;
        _lastWrite = now;
        Write();
    }

    /// <summary>Writes now if anything changed (focus loss, exit).</summary>
    public void Flush()
    {
        if (Version != _savedVersion) Write();
    }

    private void Write()
    {
        if (ReadOnly) { _savedVersion = Version; return; }
        var text = SaveFile.Write(Values);
        try
        {
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(_path)) File.Copy(_path, BackupPath, overwrite: true);
            File.Move(TempPath, _path, overwrite: true);
            _savedVersion = Version;
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"save: could not write {_path}: {e.Message}; will try again");
        }
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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
