using System.Text;

namespace WellGarden.Engine.Text;

/// <summary>One laid-out line: its words and where it starts, in the box's units from the box's top-left.</summary>
public readonly record struct TextLine(string Text, float X, float Baseline, float Width);

/// <summary>A text set in its box: the lines to draw, or the reason it does not fit.</summary>
public sealed class TextBlock(string content, TextStyle style, float width, float height, IReadOnlyList<TextLine> lines, string? problem)
{
    public string Content { get; } = content;
    public TextStyle Style { get; } = style;
    public float Width { get; } = width;
    public float Height { get; } = height;
    public IReadOnlyList<TextLine> Lines { get; } = lines;

    /// <summary>Why it does not fit its box (checked layouts only), or null.</summary>
    public string? Problem { get; } = problem;

    /// <summary>The lines as plain strings, for checks and messages.</summary>
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
}

/// <summary>
/// Breaks a text into lines at spaces so that each line fits the box's width, as the font measures it, and
/// places the lines by the style's alignment. A text of the content that does not fit is reported; a text made
/// at run time (a folder's name) is made to fit instead: a word too long is broken, lines past the box are cut.
/// </summary>
public static class TextLayout
{
    private const string Ellipsis = "…";

    public static TextBlock Layout(string text, TextStyle style, float width, float height, ITextMeasure measure, bool strict)
    {
        var lines = new List<string>();
        string? problem = null;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var trial = line.Length == 0 ? word : line + " " + word;
                if (measure.Width(style.Face, style.Size, trial) <= width) { line = trial; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                if (measure.Width(style.Face, style.Size, word) <= width) continue;
                if (strict)
                {
                    problem ??= $"the word '{word}' is wider than its box ({measure.Width(style.Face, style.Size, word):0.#} > {width:0.#})";
                    continue;
                }
                // Broken where it must be: the last piece carries on the line.
                line = BreakWord(word, style, width, measure, lines);
            }
            lines.Add(line);
        }
        float lh = style.LineHeight;
        int room = Math.Max(0, (int)MathF.Floor((height + 0.01f) / lh));
        if (lines.Count > room)
        {
            if (strict)
                problem ??= $"the text needs {lines.Count} lines ({lines.Count * lh:0.#} units), its box holds {room} ({height:0.#} units)";
            else
            {
                lines.RemoveRange(room, lines.Count - room);
                if (room > 0) lines[room - 1] = Shorten(lines[room - 1], style, width, measure);
            }
        }
        return new TextBlock(text, style, width, height, Place(lines, style, width, height, measure), problem);
    }

    private static string BreakWord(string word, TextStyle style, float width, ITextMeasure measure, List<string> lines)
    {
        var piece = new StringBuilder();
        foreach (var ch in word)
        {
            piece.Append(ch);
            if (piece.Length > 1 && measure.Width(style.Face, style.Size, piece.ToString()) > width)
            {
                piece.Length--;
                lines.Add(piece.ToString());
                piece.Clear().Append(ch);
            }
        }
        return piece.ToString();
    }

    private static string Shorten(string line, TextStyle style, float width, ITextMeasure measure)
    {
        var s = line;
        while (s.Length > 0 && measure.Width(style.Face, style.Size, s + Ellipsis) > width) s = s[..^1];
        return s.TrimEnd() + Ellipsis;
    }

    private static TextLine[] Place(List<string> lines, TextStyle style, float width, float height, ITextMeasure measure)
    {
        var (ascent, descent) = measure.Metrics(style.Face, style.Size);
        float lh = style.LineHeight;
        float total = lines.Count * lh;
        float top = style.VAlign switch
        {
            TextVAlign.Top => 0,
            TextVAlign.Bottom => height - total,
            _ => (height - total) / 2,
        };
        // Each line's ink sits in the middle of its line's height.
        float first = top + (lh - (ascent + descent)) / 2 + ascent;
        var placed = new TextLine[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            float w = measure.Width(style.Face, style.Size, lines[i]);
            float x = style.Align switch
            {
                TextAlign.Centre => (width - w) / 2,
                TextAlign.Right => width - w,
                _ => 0,
            };
            placed[i] = new TextLine(lines[i], x, first + i * lh, w);
        }
        return placed;
    }
}
