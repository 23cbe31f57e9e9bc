using SkiaSharp;
using Svg.Skia;
using WellGarden.Art;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Text;

namespace WellGarden.Tools;

/// <summary>Draws a scene tree with Skia the way the desktop program draws it: tree order, clips, alpha clamped.</summary>
public sealed class SceneRenderer(string contentRoot) : IDisposable
{
    private readonly SvgRasterizer _raster = new(Path.Combine(contentRoot, "fonts"));
    private readonly List<SKSvg> _svgs = new();
    private readonly Dictionary<string, SKPicture> _pictures = new(StringComparer.Ordinal);
    private readonly SkiaTextMeasure _measure = SkiaTextMeasure.For(Path.Combine(contentRoot, "fonts"));
    private readonly string _art = Path.Combine(contentRoot, "art");

    /// <summary>Renders the canvas region centred at (cx, cy) of size w x h canvas units into a bitmap of w*scale x h*scale pixels.</summary>
    public SKBitmap Render(IEnumerable<SceneObject> roots, float cx, float cy, float w, float h, float scale)
    {
        var bmp = new SKBitmap((int)Math.Round(w * scale), (int)Math.Round(h * scale));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(new SKColor(20, 17, 15));
        canvas.Scale(scale);
        // Canvas units, y up, centred on (cx, cy).
        canvas.Translate(w / 2 - cx, h / 2 + cy);
        canvas.Scale(1, -1);
        foreach (var r in roots) Visit(canvas, r);
        return bmp;
    }

    private void Visit(SKCanvas c, SceneObject o)
    {
        if (!o.ActiveSelf) return;
        var (l, b, r, t) = o.WorldRect;
        bool sized = o.Size.X > 0 && o.Size.Y > 0;
        if (sized) Paint(c, o, l, b, r, t);
        if (o.Clip && sized)
        {
            c.Save();
            c.ClipRect(new SKRect(l, b, r, t));
            foreach (var ch in o.Children) Visit(c, ch);
            c.Restore();
        }
        else foreach (var ch in o.Children) Visit(c, ch);
    }

    private void Paint(SKCanvas c, SceneObject o, float l, float b, float r, float t)
    {
        float a = Math.Clamp(o.Color.A, 0, 1);
        if (a <= 0) return;
        if (c.QuickReject(new SKRect(l, b, r, t))) return;
        if (o.Fill)
        {
            using var p = new SKPaint { Color = new SKColor((byte)(o.Color.R * 255), (byte)(o.Color.G * 255), (byte)(o.Color.B * 255), (byte)(a * 255)) };
            c.DrawRect(new SKRect(l, b, r, t), p);
            return;
        }
        var art = o.Image?.ArtPath ?? o.Text?.ArtKey;
        if (art == null) return;
        var pic = Picture(art);
        var box = pic.CullRect;
        // Art keeps its shape, centred in the object's rectangle, as the game draws it.
        float aspect = box.Width / box.Height, ra = (r - l) / (t - b);
        if (Math.Abs(ra - aspect) > 0.01f * aspect)
        {
            if (ra > aspect) { float w = (t - b) * aspect; l += ((r - l) - w) / 2; r = l + w; }
            else { float h = (r - l) / aspect; b += ((t - b) - h) / 2; t = b + h; }
        }
        c.Save();
        // Each picture stays inside its own rectangle, as a texture of its own does in the game.
        c.ClipRect(new SKRect(l, b, r, t));
        // The picture's own y runs down: flip back inside the object's rectangle.
        c.Translate(l, t);
        c.Scale((r - l) / box.Width, -(t - b) / box.Height);
        c.Translate(-box.Left, -box.Top);
        if (a < 1)
        {
            using var p = new SKPaint { Color = SKColors.White.WithAlpha((byte)(a * 255)) };
            c.DrawPicture(pic, p);
        }
        else c.DrawPicture(pic);
        c.Restore();
    }

    // Texts and the cards the game makes are pictures as art files are.
    private SKPicture Picture(string art)
    {
        if (_pictures.TryGetValue(art, out var pic)) return pic;
        if (TextArt.Find(art) is { } block) pic = TextPainter.Record(block, _measure);
        else if (MadeArt.Find(art) is { } make) pic = make(_raster);
        else
        {
            var svg = _raster.Load(Path.Combine(_art, art));
            _svgs.Add(svg);
            pic = svg.Picture!;
        }
        return _pictures[art] = pic;
    }

    public void Dispose()
    {
        foreach (var s in _svgs) s.Dispose();
    }
}
