using System.Runtime.InteropServices;
using System.Text;
using SkiaSharp;
using WellGarden.Art;

namespace WellGarden.Desktop;

/// <summary>
/// The title's first frame kept on disk as the pixels it was drawn with, so that the next start at the same
/// window size reads them instead of drawing the art again: drawing it is the last wait before the title shows.
/// A copy is found by the art file's name, length and time, the size it is drawn at and the build that drew it;
/// anything else (a changed file, another size, another build) is drawn and kept anew. Losing the folder only
/// costs one slower start.
/// </summary>
public sealed unsafe partial class TextureCache
{
    private string? _diskDir;
    private readonly List<(Want Want, string File, string Id)> _toKeep = new();
    // The copies this start read back: kept when old ones are cleared away.
    private readonly HashSet<string> _readBack = new(StringComparer.Ordinal);
    private static readonly string Build = BuildId();
    private Thread? _keeper;
    // The shape of each art file read back, as its copy says: what drawing it needs besides the pixels.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, float> _knownAspects = new(StringComparer.Ordinal);

    /// <summary>Where the kept pictures live: the user's cache folder.</summary>
    public static string DiskFolder()
    {
        string root;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        }
        else root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "the-well-garden", "cache");
        return Path.Combine(root, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "the-well-garden" : "", "title");
    }

    /// <summary>
    /// Reads the kept copies of these wants and uploads them (main thread, before the first frame), those before
    /// <paramref name="uploadFrom"/> only when a frame draws them; the others are drawn as usual and kept by
    /// <see cref="KeepOnDisk"/>. What an earlier call uploaded stays as it is.
    /// </summary>
    public void ReadFromDisk(string dir, IReadOnlyList<Want> wants, int uploadFrom = 0)
    {
        _diskDir = dir;
        _toKeep.Clear();
        _readBack.Clear();
        for (int i = 0; i < wants.Count; i++)
        {
            var w = wants[i];
            if (_knownAspects.ContainsKey(w.Art) && _map.ContainsKey(KeyOf(w))) continue;
            if (CopyName(dir, w) is not var (file, id)) continue;
            if (TitleCopy.Read(file, id) is var (bmp, aspect))
            {
                _readBack.Add(Path.GetFileName(file));
                var key = new Key(w.Art, bmp.Width, bmp.Height);
                _knownAspects.TryAdd(w.Art, aspect);
                if (_map.ContainsKey(key)) bmp.Dispose();
                else if (i >= uploadFrom) Insert(key, bmp, prefetched: false);
                else
                    lock (_gate)
                    {
                        // Not needed yet: with what the workers have made, for the frame that draws it.
                        if (_ready.TryAdd(key, bmp)) _readyBytes += BytesOf(bmp);
                        else bmp.Dispose();
                    }
            }
            else _toKeep.Add((w, file, id));
        }
    }

    /// <summary>Writes the copies that were missing, on a background thread, and drops copies of art no longer drawn.</summary>
    public void KeepOnDisk()
    {
        if (_diskDir is not { } dir) return;
        var keep = _toKeep.ToArray();
        _toKeep.Clear();
        if (keep.Length == 0) return;
        var used = new HashSet<string>(keep.Select(k => Path.GetFileName(k.File)).Concat(_readBack), StringComparer.Ordinal);
        _keeper = new Thread(() =>
        {
            try
            {
                Directory.CreateDirectory(dir);
                foreach (var (w, file, id) in keep)
                {
                    var key = KeyOf(w);
                    using var bmp = SvgRasterizer.Render(Picture(w.Art), key.W, key.H);
                    TitleCopy.Write(file, id, Aspect(w.Art), bmp);
                }
                // Copies for other sizes, builds or older art stay only while they are few (the newest first);
                // those this start read or wrote always stay.
                var others = new DirectoryInfo(dir).GetFiles("*.px").Where(f => !used.Contains(f.Name)).OrderByDescending(f => f.LastWriteTimeUtc);
                foreach (var f in others.Skip(3 * used.Count)) f.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArtException) { }
        }) { IsBackground = true, Name = "title copies", Priority = ThreadPriority.BelowNormal };
        _keeper.Start();
    }

    private (string File, string Id)? CopyName(string dir, Want w)
    {
        var info = new FileInfo(Path.Combine(_artRoot, w.Art));
        if (!info.Exists) return null;
        var id = $"{w.Art}|{w.Width:R}|{w.Height:R}|{info.Length}|{info.LastWriteTimeUtc.Ticks}|{Build}";
        // A plain hash names the file (a cryptographic one would load the system's crypto library at start);
        // the file holds the whole description, so two that share a name never pass for each other.
        ulong hash = 14695981039346656037UL;
        foreach (char c in id) hash = (hash ^ c) * 1099511628211UL;
        return (Path.Combine(dir, hash.ToString("x16") + ".px"), id);
    }


    // The build that draws: another program or another art library may draw the same file differently.
    private static string BuildId()
    {
        try { return typeof(SvgRasterizer).Assembly.ManifestModule.ModuleVersionId.ToString("N") + typeof(TextureCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"); }
        catch (Exception) { return typeof(TextureCache).Assembly.GetName().Version?.ToString() ?? "0"; }
    }
}

/// <summary>
/// One kept copy of a picture on disk: its pixels (RGBA, as drawn) and the shape of the art, under the description
/// that names what drew it. A copy that is not exactly what its description says is not read.
/// </summary>
public static unsafe class TitleCopy
{
    private const int Magic = 0x33475757; // "WWG3"

    // A copy: a head of five ints (mark, width, height, the art's width over height as float bits, length of the
    // description), the description, zeros up to the next multiple of 64 bytes, the pixels.
    private const int PixelAlign = 64;

    private static long PixelsAt(int saidLength) => (20L + saidLength + PixelAlign - 1) / PixelAlign * PixelAlign;

    public static (SKBitmap Bitmap, float Aspect)? Read(string file, string id)
    {
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = RandomAccess.GetLength(handle);
            Span<int> head = stackalloc int[5];
            if (!ReadAll(handle, MemoryMarshal.AsBytes(head), 0) || head[0] != Magic || head[1] is <= 0 or > 16384 || head[2] is <= 0 or > 16384 || head[4] is <= 0 or > 4096) return null;
            float aspect = BitConverter.Int32BitsToSingle(head[3]);
            if (!(aspect > 0 && float.IsFinite(aspect))) return null;
            var said = new byte[head[4]];
            if (!ReadAll(handle, said, 20) || !said.AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(id))) return null;
            int w = head[1], h = head[2];
            long bytes = (long)w * h * 4, at = PixelsAt(said.Length);
            if (length != at + bytes) return null;
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // Mapped, the pixels go from the system's file cache straight into the upload: no buffer of their own
            // to fill first (at 1920x1080 each full-window picture is 8 MB).
            if (CopyMapping.Map(handle, length) is { } mapped)
            {
                var bmp = new SKBitmap();
                if (bmp.InstallPixels(info, mapped.Address + (nint)at, w * 4, static (_, m) => ((CopyMapping)m).Dispose(), mapped))
                    return (bmp, aspect);
                bmp.Dispose();
                mapped.Dispose();
                return null;
            }
            var read = new SKBitmap(info);
            var pixels = new Span<byte>((void*)read.GetPixels(), (int)bytes);
            if (!ReadAll(handle, pixels, at)) { read.Dispose(); return null; }
            return (read, aspect);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // A read may return less than asked for; the rest is read on until the file ends.
    private static bool ReadAll(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> into, long at)
    {
        while (into.Length > 0)
        {
            int n = RandomAccess.Read(handle, into, at);
            if (n <= 0) return false;
            into = into[n..];
            at += n;
        }
        return true;
    }

    public static void Write(string file, string id, float aspect, SKBitmap bmp)
    {
        var tmp = $"{file}.{Environment.ProcessId}.tmp";
        var said = Encoding.UTF8.GetBytes(id);
        using (var s = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        {
            Span<int> head = [Magic, bmp.Width, bmp.Height, BitConverter.SingleToInt32Bits(aspect), said.Length];
            s.Write(MemoryMarshal.AsBytes(head));
            s.Write(said);
            s.Write(new byte[PixelsAt(said.Length) - 20 - said.Length]);
            s.Write(new ReadOnlySpan<byte>((void*)bmp.GetPixels(), bmp.Width * bmp.Height * 4));
        }
        File.Move(tmp, file, overwrite: true);
    }

    /// <summary>
    /// A copy's file mapped read-only into memory (Linux), its pages read in at once; unmapped when the picture
    /// made from it is disposed. Elsewhere, or if mapping fails, the copy is read into a bitmap of its own.
    /// </summary>
    private sealed class CopyMapping : IDisposable
    {
        private const int ProtRead = 1, MapPrivate = 2, MapPopulate = 0x8000;
        private static readonly delegate* unmanaged<nint, nuint, int, int, int, long, nint> MapFile;
        private static readonly delegate* unmanaged<nint, nuint, int> UnmapFile;
        private readonly long _length;
        private int _disposed;

        public nint Address { get; }

        static CopyMapping()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
            if (NativeLibrary.TryGetExport(libc, "mmap", out var map) && NativeLibrary.TryGetExport(libc, "munmap", out var unmap))
            {
                MapFile = (delegate* unmanaged<nint, nuint, int, int, int, long, nint>)map;
                UnmapFile = (delegate* unmanaged<nint, nuint, int>)unmap;
            }
        }

        private CopyMapping(nint address, long length) { Address = address; _length = length; }

        public static CopyMapping? Map(Microsoft.Win32.SafeHandles.SafeFileHandle file, long length)
        {
            if (MapFile == null) return null;
            nint at = MapFile(0, (nuint)length, ProtRead, MapPrivate | MapPopulate, (int)file.DangerousGetHandle(), 0);
            return at == -1 ? null : new CopyMapping(at, length);
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0) UnmapFile(Address, (nuint)_length);
        }
    }

}
