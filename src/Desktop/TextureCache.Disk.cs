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
    private const int Magic = 0x32475757; // "WWG2"
    private string? _diskDir;
    private readonly List<(Want Want, string File, string Id)> _toKeep = new();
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
    /// Reads the kept copies of these wants into what the workers have made (main thread, before the first
    /// frame); the others are drawn as usual and kept by <see cref="KeepOnDisk"/>.
    /// </summary>
    public void ReadFromDisk(string dir, IReadOnlyList<Want> wants)
    {
        _diskDir = dir;
        _toKeep.Clear();
        foreach (var w in wants)
        {
            if (CopyName(dir, w) is not var (file, id)) continue;
            var made = TryRead(file, id, w.Art);
            if (made is var (key, bmp, aspect))
            {
                _knownAspects.TryAdd(w.Art, aspect);
                lock (_gate)
                {
                    if (_ready.TryAdd(key, bmp)) _readyBytes += key.Bytes;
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
        _keeper = new Thread(() =>
        {
            try
            {
                Directory.CreateDirectory(dir);
                var wanted = new HashSet<string>(keep.Select(k => Path.GetFileName(k.File)), StringComparer.Ordinal);
                foreach (var (w, file, id) in keep)
                {
                    var key = KeyOf(w);
                    using var bmp = SvgRasterizer.Render(Picture(w.Art), key.W, key.H);
                    Write(file, id, key, Aspect(w.Art), bmp);
                }
                // Copies for other sizes or older art stay only while they are few.
                var all = new DirectoryInfo(dir).GetFiles("*.px").OrderByDescending(f => f.LastWriteTimeUtc).ToList();
                foreach (var f in all.Skip(4 * keep.Length)) f.Delete();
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


    // A copy: a head of five ints (mark, width, height, the art's width over height as float bits, length of the
    // description), the description, the pixels.
    private static (Key, SKBitmap, float)? TryRead(string file, string id, string art)
    {
        try
        {
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<int> head = stackalloc int[5];
            if (s.Read(MemoryMarshal.AsBytes(head)) != 20 || head[0] != Magic || head[1] is <= 0 or > 16384 || head[2] is <= 0 or > 16384 || head[4] is <= 0 or > 4096) return null;
            float aspect = BitConverter.Int32BitsToSingle(head[3]);
            if (!(aspect > 0 && float.IsFinite(aspect))) return null;
            var said = new byte[head[4]];
            s.ReadExactly(said);
            if (!said.AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(id))) return null;
            var key = new Key(art, head[1], head[2]);
            if (s.Length != 20 + said.Length + key.Bytes) return null;
            var bmp = new SKBitmap(new SKImageInfo(key.W, key.H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            s.ReadExactly(new Span<byte>((void*)bmp.GetPixels(), (int)key.Bytes));
            return (key, bmp, aspect);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void Write(string file, string id, Key key, float aspect, SKBitmap bmp)
    {
        var tmp = $"{file}.{Environment.ProcessId}.tmp";
        var said = Encoding.UTF8.GetBytes(id);
        using (var s = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        {
            Span<int> head = [Magic, key.W, key.H, BitConverter.SingleToInt32Bits(aspect), said.Length];
            s.Write(MemoryMarshal.AsBytes(head));
            s.Write(said);
            s.Write(new ReadOnlySpan<byte>((void*)bmp.GetPixels(), (int)key.Bytes));
        }
        File.Move(tmp, file, overwrite: true);
    }

    // The build that draws: another program or another art library may draw the same file differently.
    private static string BuildId()
    {
        try { return typeof(SvgRasterizer).Assembly.ManifestModule.ModuleVersionId.ToString("N") + typeof(TextureCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"); }
        catch (Exception) { return typeof(TextureCache).Assembly.GetName().Version?.ToString() ?? "0"; }
    }
}
