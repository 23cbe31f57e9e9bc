using System.Runtime.InteropServices;

namespace WellGarden.Engine.Storage;

/// <summary>
/// Every file operation the save store makes, in one place, so that tests can make any of them fail
/// the way a disk does (a flush that reports an I/O error, a folder that refuses writes).
/// </summary>
public class SaveDisk
{
    public static readonly SaveDisk Real = new();

    public virtual void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    /// <summary>The lock held for the life of the run; the system lets go of it when the process ends, however it ends.</summary>
    public virtual FileStream Lock(string path) => new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    public virtual bool IsFile(string path) => File.Exists(path);
    public virtual bool IsFolder(string path) => Directory.Exists(path);
    public virtual DateTime LastWrite(string path) => File.GetLastWriteTimeUtc(path);
    public virtual long Length(string path) => new FileInfo(path).Length;
    public virtual byte[] Read(string path) => File.ReadAllBytes(path);

    /// <summary>Creates or replaces a file with these bytes, on the disk itself before it returns.</summary>
    public virtual void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        fs.Write(bytes);
        FlushToDisk(fs);
    }

    /// <summary>Throws when the disk reports that the data did not reach it.</summary>
    protected virtual void FlushToDisk(FileStream file) => file.Flush(flushToDisk: true);

    /// <summary>Replaces the file at <paramref name="to"/> in one step.</summary>
    public virtual void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Moves a file or folder to a name that must not exist yet.</summary>
    public virtual void MoveAside(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>A second name for an existing file; false where the system or file system has none.</summary>
    public virtual bool HardLink(string existing, string link)
    {
        if (OperatingSystem.IsWindows()) return false;
        try { return Native.link(Z(existing), Z(link)) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// Makes the folder's entries (a rename, a new name) durable. Linux and macOS need it, or the last
    /// rename can vanish in a power cut; elsewhere the file system keeps its own entries in order.
    /// </summary>
    public virtual void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd;
        try { fd = Native.open(Z(folder), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        if (fd < 0) throw new IOException($"the folder {folder} could not be opened to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Native.fsync(fd) != 0)
            {
                int err = Marshal.GetLastPInvokeError();
                // EINVAL: a file system that cannot flush folders at all, nothing to wait for.
                if (err != 22) throw new IOException($"the folder {folder} could not be flushed to the disk (error {err})");
            }
        }
        finally { Native.close(fd); }
    }

    private static byte[] Z(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int link(byte[] existing, byte[] link);
        [DllImport("libc", SetLastError = true)] public static extern int open(byte[] path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }
}
