/*
 * Loads each .ttf in a folder under its file name without the extension, and answers the SVG
 * renderer's font requests by building such a name from family, weight and slant, so the files
 * must keep the names spelled out in FromFamilyName.
 */
using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace WellGarden.Art;

/// <summary>Resolves the two families the art may name to the fonts shipped in content/fonts, never to a system font.</summary>
public sealed class ShippedFonts : ITypefaceProvider
{
    private readonly Dictionary<string, SKTypeface> _faces = new();

    public ShippedFonts(string fontDir)
    {
        foreach (var file in Directory.GetFiles(fontDir, "*.ttf"))
        {
            var face = SKTypeface.FromFile(file);
            if (face != null) _faces[Path.GetFileNameWithoutExtension(file)] = face;
        }
    }

    public static readonly string[] Families = ["DejaVu Sans", "DejaVu Serif"];

    public SKTypeface? FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle)
    {
        // Only the first family of a list counts: "'DejaVu Serif', serif" becomes DejaVu Serif.
        var family = fontFamily.Split(',')[0].Trim().Trim('\'', '"');
        bool serif = family.Equals("DejaVu Serif", StringComparison.OrdinalIgnoreCase) || family.Equals("serif", StringComparison.OrdinalIgnoreCase);
        bool bold = fontWeight >= SKFontStyleWeight.SemiBold;
        bool italic = fontStyle != SKFontStyleSlant.Upright;
        // Any family that is not serif gets the sans face, where a slant is ignored.
        string name = serif
            ? (bold && italic ? "DejaVuSerif-BoldItalic" : bold ? "DejaVuSerif-Bold" : italic ? "DejaVuSerif-Italic" : "DejaVuSerif")
            : (bold ? "DejaVuSans-Bold" : "DejaVuSans");
        if (_faces.TryGetValue(name, out var face)) return face;
        // If that face was not loaded, any loaded one serves; null means none were.
        return _faces.Values.FirstOrDefault();
    }
}
