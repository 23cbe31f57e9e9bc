using WellGarden.Engine.Scenes;

namespace WellGarden.Engine.Text;

public enum TextAlign { Left, Centre, Right }

public enum TextVAlign { Top, Middle, Bottom }

/// <summary>How a text looks: one of the shipped faces, its size in the units of the box it is set in, colour and alignment.</summary>
public sealed record TextStyle(string Face, float Size, Rgba Color, TextAlign Align = TextAlign.Left, TextVAlign VAlign = TextVAlign.Middle, float Leading = 1.3f)
{
    /// <summary>The faces in content/fonts, by file name.</summary>
    public static readonly IReadOnlyList<string> Faces =
        ["DejaVuSans", "DejaVuSans-Bold", "DejaVuSerif", "DejaVuSerif-Bold", "DejaVuSerif-Italic", "DejaVuSerif-BoldItalic"];

    /// <summary>Distance between baselines.</summary>
    public float LineHeight => Size * Leading;
}

/// <summary>Text measured with the shipped fonts; the desktop, the tools and the tests all measure with the same one.</summary>
public interface ITextMeasure
{
    /// <summary>Advance width of <paramref name="text"/> on one line.</summary>
    float Width(string face, float size, string text);

    /// <summary>Height above and below the baseline, both positive.</summary>
    (float Ascent, float Descent) Metrics(string face, float size);
}
