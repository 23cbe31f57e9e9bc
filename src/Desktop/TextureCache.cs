using Raylib_cs;
using WellGarden.Art;

namespace WellGarden.Desktop;

/// <summary>
/// SVG art rasterised at the window's pixel size and kept as textures, least recently used
/// evicted past a memory budget. A file that does not parse stops the game with its name.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly SvgRasterizer _raster;
    private readonly string _artRoot;
    private readonly long _budgetBytes;
    private readonly Dictionary<(string, int, int), LinkedListNode<Entry>> _map = new();
    private readonly LinkedList<Entry> _lru = new();
    private long _bytes;
    // Parsed pictures stay: they are small, and a resize re-rasterises every one of them.
    private readonly Dictionary<string, Svg.Skia.SKSvg> _pictures = new();

    private sealed record Entry((string, int, int) Key, Texture2D Texture, long Bytes);

    public TextureCache(string contentRoot, int budgetMB)
    {
        _raster = new SvgRasterizer(Path.Combine(contentRoot, "fonts"));
        _artRoot = Path.Combine(contentRoot, "art");
        _budgetBytes = Math.Max(32, budgetMB) * 1024L * 1024L;
    }

    public long Bytes => _bytes;
    public int Count => _map.Count;

    public Texture2D Get(string artPath, int w, int h)
    {
        var key = (artPath, w, h);
        if (_map.TryGetValue(key, out var node))
        {
            _lru.Remove(node);
            _lru.AddFirst(node);
            return node.Value.Texture;
        }
        using var bmp = SvgRasterizer.Render(Picture(artPath), w, h);
        var image = new Image
        {
            Data = (void*)bmp.GetPixels(),
            Width = bmp.Width,
            Height = bmp.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        long bytes = (long)w * h * 4;
        var entry = new Entry(key, tex, bytes);
        _map[key] = _lru.AddFirst(entry);
        _bytes += bytes;
        while (_bytes > _budgetBytes && _lru.Count > 1)
        {
            var last = _lru.Last!;
            _lru.RemoveLast();
            _map.Remove(last.Value.Key);
            _bytes -= last.Value.Bytes;
            Raylib.UnloadTexture(last.Value.Texture);
        }
        return tex;
    }

    /// <summary>Width over height of the art as drawn.</summary>
    public float Aspect(string artPath)
    {
        var box = Picture(artPath).Picture!.CullRect;
        return box.Height > 0 ? box.Width / box.Height : 1;
    }

    private Svg.Skia.SKSvg Picture(string artPath)
    {
        if (!_pictures.TryGetValue(artPath, out var svg))
            _pictures[artPath] = svg = _raster.Load(Path.Combine(_artRoot, artPath));
        return svg;
    }

    /// <summary>Drops every texture (the window changed size, so every picture is drawn anew).</summary>
    public void Clear()
    {
        foreach (var e in _lru) Raylib.UnloadTexture(e.Texture);
        _lru.Clear();
        _map.Clear();
        _bytes = 0;
    }

    public void Dispose()
    {
        Clear();
        foreach (var p in _pictures.Values) p.Dispose();
    }
}
