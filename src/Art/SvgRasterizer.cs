using SkiaSharp;
using Svg.Skia;

namespace WellGarden.Art;

/// <summary>Turns SVG art into RGBA pixels at any size, with the shipped fonts.</summary>
public sealed class SvgRasterizer
{
    private readonly ShippedFonts _fonts;

    public SvgRasterizer(string fontDir) => _fonts = new ShippedFonts(fontDir);

    /// <summary>Parses an SVG file; throws <see cref="ArtException"/> naming the file when it does not parse.</summary>
    public SKSvg Load(string path)
    {
        if (!File.Exists(path)) throw new ArtException($"{path}: art file does not exist");
        var svg = new SKSvg();
        svg.Settings.TypefaceProviders = [_fonts];
        try
        {
            var text = SvgIncludes.Expand(path);
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
            if (svg.Load(stream) == null || svg.Picture == null)
                throw new ArtException($"{path}: not a drawable SVG");
        }
        catch (ArtException) { throw; }
        catch (Exception e) { throw new ArtException($"{path}: SVG does not parse: {e.Message}"); }
        return svg;
    }

    /// <summary>Parses SVG text made at run time (a hint card), its includes taken from <paramref name="artRoot"/>.</summary>
    public SKSvg LoadText(string text, string artRoot, string shown)
    {
        var svg = new SKSvg();
        svg.Settings.TypefaceProviders = [_fonts];
        try
        {
            var expanded = SvgIncludes.ExpandText(text, artRoot, shown);
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(expanded));
            if (svg.Load(stream) == null || svg.Picture == null)
                throw new ArtException($"{shown}: not a drawable SVG");
        }
        catch (ArtException) { svg.Dispose(); throw; }
        catch (Exception e) { svg.Dispose(); throw new ArtException($"{shown}: SVG does not parse: {e.Message}"); }
        return svg;
    }

    /// <summary>Renders the SVG stretched to width x height pixels, unpremultiplied RGBA.</summary>
    public SKBitmap Render(string path, int width, int height)
    {
        using var svg = Load(path);
        return Render(svg, width, height);
    }

    public static SKBitmap Render(SKSvg svg, int width, int height) => Render(svg.Picture!, width, height);

    /// <summary>A copy of the parsed picture that holds only its drawing, not the SVG document it came from.</summary>
    public static SKPicture Detach(SKSvg svg)
    {
        var pic = svg.Picture!;
        using var recorder = new SKPictureRecorder();
        recorder.BeginRecording(pic.CullRect).DrawPicture(pic);
        return recorder.EndRecording();
    }

    /// <summary>Renders the picture stretched to width x height pixels, unpremultiplied RGBA.</summary>
    public static SKBitmap Render(SKPicture pic, int width, int height)
    {
        var bmp = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var bounds = pic.CullRect;
        if (bounds.Width > 0 && bounds.Height > 0)
            canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(pic);
        canvas.Flush();
        return bmp;
    }

    public static void SavePng(SKBitmap bmp, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Png(bmp));
    }

    public static byte[] Png(SKBitmap bmp)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }
}

public sealed class ArtException(string message) : Exception(message);
