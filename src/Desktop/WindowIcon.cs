using Raylib_cs;
using SkiaSharp;
using WellGarden.Art;

namespace WellGarden.Desktop;

/// <summary>
/// The window's icon: the game's own icon art, drawn at the sizes desktops ask for. Drawn off the main
/// thread while the title starts, and given to the window once ready.
/// </summary>
public sealed unsafe class WindowIcon(string contentRoot)
{
    public const string Art = "ui/icon.svg";
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];
    private Task<List<SKBitmap>>? _making;

    public void StartMaking() => _making = Task.Run(() =>
    {
        var path = Path.Combine(contentRoot, "art", Art);
        var list = new List<SKBitmap>();
        if (!File.Exists(path)) return list;
        try
        {
            using var svg = new SvgRasterizer(Path.Combine(contentRoot, "fonts")).Load(path);
            foreach (var s in Sizes) list.Add(SvgRasterizer.Render(svg, s, s));
        }
        catch (ArtException e) { Console.Error.WriteLine($"icon: {e.Message}"); }
        return list;
    });

    /// <summary>Hands the icon to the window once it is drawn; call every frame (it does nothing after).</summary>
    public void Apply()
    {
        if (_making is not { IsCompleted: true } done) return;
        _making = null;
        var bitmaps = done.Result;
        if (bitmaps.Count == 0) return;
        var images = stackalloc Image[bitmaps.Count];
        for (int i = 0; i < bitmaps.Count; i++)
            images[i] = new Image { Data = (void*)bitmaps[i].GetPixels(), Width = bitmaps[i].Width, Height = bitmaps[i].Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The window copies the pixels.
        Raylib.SetWindowIcons(images, bitmaps.Count);
        foreach (var b in bitmaps) b.Dispose();
    }
}
