using System.Collections.Concurrent;
using SkiaSharp;
using WellGarden.Engine.Text;

namespace WellGarden.Art;

/// <summary>Measures text with the shipped DejaVu faces through Skia, as it is drawn. Safe to use from several threads.</summary>
public sealed class SkiaTextMeasure : ITextMeasure
{
    private static readonly ConcurrentDictionary<string, SkiaTextMeasure> ByFolder = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lazy<SKTypeface>> _faces = new(StringComparer.Ordinal);
    [ThreadStatic] private static Dictionary<(SKTypeface, float), SKFont>? _fonts;

    // Each face is read when first measured: a screen without words does not wait for the fonts.
    private SkiaTextMeasure(string fontDir)
    {
        foreach (var face in TextStyle.Faces)
        {
            var file = Path.Combine(fontDir, face + ".ttf");
            if (!File.Exists(file)) throw new ArtException($"{file}: the font does not exist");
            _faces[face] = new Lazy<SKTypeface>(() => SKTypeface.FromFile(file) ?? throw new ArtException($"{file}: the font does not load"));
        }
    }

    /// <summary>One measure per font folder for the whole program (the faces are loaded once).</summary>
    public static SkiaTextMeasure For(string fontDir) => ByFolder.GetOrAdd(Path.GetFullPath(fontDir), d => new SkiaTextMeasure(d));

    public SKTypeface Face(string face) =>
        _faces.TryGetValue(face, out var tf) ? tf.Value : throw new ArtException($"font '{face}' is not one of the shipped faces");

    /// <summary>A font of the face at the size, kept per thread (a font is not safe to share between threads).</summary>
    public SKFont Font(string face, float size)
    {
        var fonts = _fonts ??= new();
        var tf = Face(face);
        if (!fonts.TryGetValue((tf, size), out var font))
            fonts[(tf, size)] = font = new SKFont(tf, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        return font;
    }

    public float Width(string face, float size, string text) => Font(face, size).MeasureText(text);

    public (float Ascent, float Descent) Metrics(string face, float size)
    {
        var m = Font(face, size).Metrics;
        return (-m.Ascent, m.Descent);
    }
}

/// <summary>Draws laid-out text as a picture the size of its box, in the box's units; the texture cache rasterises it at the window's scale.</summary>
public static class TextPainter
{
    public static SKPicture Record(TextBlock block, SkiaTextMeasure measure)
    {
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, block.Width, block.Height));
        Draw(canvas, block, measure, 0, 0);
        return recorder.EndRecording();
    }

    public static void Draw(SKCanvas canvas, TextBlock block, SkiaTextMeasure measure, float x, float y)
    {
        var s = block.Style;
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = new SKColor((byte)(s.Color.R * 255), (byte)(s.Color.G * 255), (byte)(s.Color.B * 255), (byte)(Math.Clamp(s.Color.A, 0, 1) * 255)),
        };
        var font = measure.Font(s.Face, s.Size);
        foreach (var line in block.Lines)
            canvas.DrawText(line.Text, x + line.X, y + line.Baseline, SKTextAlign.Left, font, paint);
    }
}

/// <summary>
/// Art the game makes at run time (the hint cards), by the name an image uses for it: the texture cache
/// asks here before it looks for a file.
/// </summary>
public static class MadeArt
{
    private static readonly ConcurrentDictionary<string, Func<SvgRasterizer, SKPicture>> Makers = new(StringComparer.Ordinal);

    public static void Register(string name, Func<SvgRasterizer, SKPicture> make) => Makers[name] = make;

    public static Func<SvgRasterizer, SKPicture>? Find(string name) => Makers.TryGetValue(name, out var m) ? m : null;
}
