/*
 * Turns a HintCard into SVG text from the top down: title and tier label at fixed heights, then
 * the wrapped body, then a picture row or an emblem in the height the body leaves. Draw passes one
 * StringBuilder and one problem list to PictureRow, which takes art proportions from ArtSize and
 * hands diagrams to Shape. A problem is noted and the work goes on where it can, but Draw returns
 * no SVG unless the list is empty. Art is written as "inc:" references, so the text has to go
 * through SvgIncludes, as SvgRasterizer.LoadText does, before it is drawn.
 */
using System.Globalization;
using System.Security;
using System.Text;
using System.Text.RegularExpressions;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Text;

namespace WellGarden.Art;

/// <summary>One picture of a hint card's row: an art file, a space, or one of the card's own small diagrams.</summary>
public sealed record HintPicture(HintPicture.Kinds Kind, string Arg = "", string? Caption = null)
{
    /// <summary>
    /// The kind decides how Arg is read: a path under the art root for Art, one character a lamp
    /// for Lamps and Board ('1' is lit), one character an arrow for Arrows ('U' is up, anything
    /// else down).
    /// </summary>
    public enum Kinds { Art, Gap, Lamps, Arrows, Board }
}

/// <summary>What one hint card says and shows.</summary>
public sealed record HintCard(string Title, string TierLabel, string Body, IReadOnlyList<HintPicture> Pictures);

/// <summary>
/// Draws a hint card, 360x352: a brass-rimmed paper card with the step's heading, the tier's label, its
/// words wrapped as the shipped font measures them, and a row of pictures under the words (or a faint seal
/// when there is room and no picture). A card whose words or pictures do not fit is refused with the reason.
/// </summary>
public sealed partial class HintCardArt(string artRoot, ITextMeasure measure)
{
    public const float W = 360, H = 352;
    /// <summary>
    /// TextW is 360 - 2 * 24 = 312 units, the limit for the title, the label, the body and the
    /// picture row alike.
    /// </summary>
    private const float Margin = 24, TextW = W - 2 * Margin;
    private const float TitleSize = 26, TitleY = 46, TierSize = 16, TierY = 72;
    private const float BodySize = 20, BodyFirst = 112, BodyStep = 26;
    /// <summary>
    /// PicBottom is 352 - 22 = 330, the lowest line that body text or pictures may reach.
    /// </summary>
    private const float PicMax = 150, PicMin = 64, PicBottom = H - 22, CaptionSize = 14;
    private const string Ink = "#2A2118", Paper = "#F7F0DE", Brass = "#B8893A", Wood = "#6B4A2F", Shade = "#D9C9A6";
    private const string Lantern = "#F3C650", Halo = "#FFE49C";

    /// <summary>
    /// The leading is 26 / 20 = 1.3, the same pitch at which Draw places the lines. The face
    /// measured here and the "DejaVu Sans" named in the SVG must stay the same font, or lines that
    /// measured as fitting could be drawn wider.
    /// </summary>
    public static readonly TextStyle Body = new("DejaVuSans", BodySize, Rgba.Parse(Ink), Leading: BodyStep / BodySize);

    /// <summary>
    /// Width must come before height in the svg tag, and both must be bare numbers: "120" matches,
    /// "120px" does not.
    /// </summary>
    [GeneratedRegex("<svg\\b[^>]*?\\bwidth=\"([\\d.]+)\"[^>]*?\\bheight=\"([\\d.]+)\"", RegexOptions.Singleline)]
    private static partial Regex SvgSize();

    /// <summary>
    /// Fractions go through here because a culture with a decimal comma would write 12,5 and break
    /// the SVG. Constants put in directly are whole numbers, which have no separator.
    /// </summary>
    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
    private static string X(string s) => SecurityElement.Escape(s);

    /// <summary>The card as SVG (its pictures included by reference), or the problems that keep it from fitting.</summary>
    public (string? Svg, List<string> Problems) Draw(HintCard card)
    {
        // Problems are gathered, not thrown, so one call reports several faults of a card.
        var problems = new List<string>();
        if (measure.Width("DejaVuSerif-Bold", TitleSize, card.Title) > TextW) problems.Add($"the title '{card.Title}' is wider than the card");
        if (measure.Width("DejaVuSans-Bold", TierSize, card.TierLabel) > TextW) problems.Add($"the label '{card.TierLabel}' is wider than the card");
        // Only the text of each line is used below; its position comes from BodyFirst and
        // BodyStep.
        var block = TextLayout.Layout(card.Body, Body, TextW, PicBottom, measure, strict: true);
        if (block.Problem != null) problems.Add(block.Problem);
        int n = block.Lines.Count;
        // Baseline of the last line: three lines give 112 + 26 * 2 = 164. Nine lines end at 320
        // and pass the check, ten end at 346 and fail it.
        float last = BodyFirst + BodyStep * (n - 1);
        if (last > PicBottom) problems.Add("the text runs off the card");
        var sb = new StringBuilder();
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{W}\" height=\"{H}\" viewBox=\"0 0 {W} {H}\">\n");
        // SVG paints in document order, so the paper laid over the brass leaves a rim 5 units
        // wide.
        sb.Append($"<rect x=\"1\" y=\"1\" width=\"{W - 2}\" height=\"{H - 2}\" rx=\"14\" fill=\"{Brass}\" stroke=\"{Ink}\" stroke-width=\"2\"/>\n");
        sb.Append($"<rect x=\"6\" y=\"6\" width=\"{W - 12}\" height=\"{H - 12}\" rx=\"10\" fill=\"{Paper}\"/>\n");
        sb.Append($"<rect x=\"7\" y=\"7\" width=\"{W - 14}\" height=\"{H - 14}\" rx=\"9\" fill=\"none\" stroke=\"{Ink}\" stroke-width=\"2\"/>\n");
        foreach (var (cx, cy) in new[] { (18f, 18f), (W - 18, 18f), (18f, H - 18), (W - 18, H - 18) })
            sb.Append($"<circle cx=\"{cx}\" cy=\"{cy}\" r=\"3.5\" fill=\"{Brass}\" stroke=\"{Ink}\" stroke-width=\"2\"/>\n");
        sb.Append($"<text x=\"{Margin}\" y=\"{TitleY}\" font-family=\"DejaVu Serif\" font-weight=\"bold\" font-size=\"{TitleSize}\" fill=\"{Ink}\">{X(card.Title)}</text>\n");
        sb.Append($"<text x=\"{Margin}\" y=\"{TierY}\" font-family=\"DejaVu Sans\" font-weight=\"bold\" font-size=\"{TierSize}\" fill=\"{Wood}\">{X(card.TierLabel)}</text>\n");
        sb.Append($"<path d=\"M{Margin} 86H{W - Margin}\" stroke=\"{Shade}\" stroke-width=\"2\" stroke-linecap=\"round\"/>\n");
        for (int i = 0; i < n; i++)
            sb.Append($"<text x=\"{Margin}\" y=\"{BodyFirst + BodyStep * i}\" font-family=\"DejaVu Sans\" font-size=\"{BodySize}\" fill=\"{Ink}\">{X(block.Lines[i].Text)}</text>\n");
        // Five lines end at 216 and leave 330 - 234 = 96 units, enough for the emblem, centred at
        // 282. Six leave 70, which is too little for it but still above PicMin for a picture row.
        if (card.Pictures.Count > 0) PictureRow(card.Pictures, last + 18, sb, problems);
        else if (PicBottom - (last + 18) >= 90) Emblem((last + 18 + PicBottom) / 2, sb);
        sb.Append("</svg>\n");
        return (problems.Count == 0 ? sb.ToString() : null, problems);
    }

    /// <summary>
    /// Reads just the first 2000 characters, so the svg tag's width and height must lie within
    /// them. Returns null after noting the problem.
    /// </summary>
    private (float W, float H)? ArtSize(string rel, List<string> problems)
    {
        var path = Path.Combine(artRoot, rel);
        if (!File.Exists(path)) { problems.Add($"picture '{rel}' does not exist"); return null; }
        using var reader = new StreamReader(path);
        var head = new char[2000];
        int read = reader.Read(head, 0, head.Length);
        var m = SvgSize().Match(new string(head, 0, read));
        if (!m.Success) { problems.Add($"picture '{rel}' has no width and height"); return null; }
        return (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Width over height of a diagram: four lamps give 4 / 1.35 = 2.96, five arrows give 6.
    /// PictureRow sends neither Art nor Gap here, so the default is Board.
    /// </summary>
    private static float ShapeAspect(HintPicture p) => p.Kind switch
    {
        HintPicture.Kinds.Lamps => p.Arg.Length / 1.35f,
        HintPicture.Kinds.Arrows => p.Arg.Length * 1.2f,
        _ => 1.55f,
    };

    private void PictureRow(IReadOnlyList<HintPicture> items, float top, StringBuilder sb, List<string> problems)
    {
        float room = PicBottom - top;
        if (room < PicMin) { problems.Add($"no room for the picture ({room:0} units left, {PicMin} needed): shorten the text"); return; }
        const float gap = 8, spacer = 16;
        // One caption is enough to reserve 20 units under the whole row, which keeps the pictures
        // level.
        float capH = items.Any(p => p.Caption != null) ? CaptionSize + 6 : 0;
        float ph = Math.Min(PicMax, room - capH);
        int gaps = items.Count(p => p.Kind == HintPicture.Kinds.Gap);
        var shown = items.Where(p => p.Kind != HintPicture.Kinds.Gap).ToList();
        var aspects = new List<float>();
        foreach (var p in shown)
        {
            if (p.Kind != HintPicture.Kinds.Art) { aspects.Add(ShapeAspect(p)); continue; }
            var size = ArtSize(p.Arg, problems);
            // A picture without a size counts as square, so the rest of the row is still checked;
            // the card is already refused by then.
            aspects.Add(size is { } s ? s.W / s.H : 1);
        }
        float avail = TextW - gap * (shown.Count - 1) - spacer * gaps;
        // All pictures share one height, cut when the row is too wide. With aspects 1 and 1.5 and
        // a height of 148, 370 exceeds the 304 available, so the height becomes 304 / 2.5 = 121.6.
        if (aspects.Sum() * ph > avail) ph = avail / aspects.Sum();
        float total = aspects.Sum() * ph + gap * (shown.Count - 1) + spacer * gaps;
        float x = (W - total) / 2;
        // Centres a shrunken row in the height it could have had: (148 - 121.6) / 2 puts it 13.2
        // below top.
        float y = top + (Math.Min(PicMax, room - capH) - ph) / 2;
        int k = 0;
        foreach (var p in items)
        {
            if (p.Caption != null)
            {
                // k has not moved on yet, so it points at this item's own picture. The bound
                // covers a captioned Gap after the last picture, where k equals the count.
                float cw = k < aspects.Count ? aspects[k] * ph : 0;
                sb.Append($"<text x=\"{F(x + cw / 2)}\" y=\"{F(y + ph + CaptionSize + 2)}\" font-family=\"DejaVu Sans\" font-weight=\"bold\" font-size=\"{CaptionSize}\" text-anchor=\"middle\" fill=\"{Ink}\">{X(p.Caption)}</text>\n");
                // A caption may overhang its picture by 4 units a side, half the gap, so
                // neighbouring captions do not run into each other.
                if (measure.Width("DejaVuSans-Bold", CaptionSize, p.Caption) > cw + gap) problems.Add($"the caption '{p.Caption}' is wider than its picture");
            }
            // The picture before has already moved x on by 8, so adding 8 more makes the space 16.
            // k stays, since a Gap has no aspect.
            if (p.Kind == HintPicture.Kinds.Gap) { x += spacer - gap; continue; }
            float w = aspects[k] * ph;
            k++;
            if (p.Kind == HintPicture.Kinds.Art)
            {
                sb.Append($"<image href=\"inc:{X(p.Arg)}\" x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(w)}\" height=\"{F(ph)}\"/>\n");
                // Views get an ink frame, drawn after the image so that it lies on top.
                if (p.Arg.StartsWith("views/", StringComparison.Ordinal))
                    sb.Append($"<rect x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(w)}\" height=\"{F(ph)}\" fill=\"none\" stroke=\"{Ink}\" stroke-width=\"2\"/>\n");
            }
            else Shape(p, x, y, w, ph, sb);
            x += w + gap;
        }
    }

    /// <summary>
    /// Draws one diagram inside the box PictureRow gives it. An empty Arg draws nothing for Lamps
    /// and Arrows, but Board still draws its panel.
    /// </summary>
    private static void Shape(HintPicture p, float x, float y, float w, float h, StringBuilder sb)
    {
        var arg = p.Arg;
        switch (p.Kind)
        {
            case HintPicture.Kinds.Lamps:
            {
                // At a height of 100 a cell is 74 wide and the radius 28; centred 36 down, the
                // lamp ends at 64 and leaves room for its number below.
                float cell = w / arg.Length, r = Math.Min(cell * 0.38f, h * 0.28f), cy = y + h * 0.36f;
                for (int i = 0; i < arg.Length; i++)
                {
                    float cx = x + cell * (i + 0.5f);
                    if (arg[i] == '1')
                    {
                        // The halo comes first so that the lamp covers its middle.
                        sb.Append($"<circle cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r * 1.45f)}\" fill=\"{Halo}\" fill-opacity=\"0.7\"/>\n");
                        sb.Append($"<circle cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\" fill=\"{Lantern}\" stroke=\"{Ink}\" stroke-width=\"2.5\"/>\n");
                    }
                    else sb.Append($"<circle cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\" fill=\"#5E4A30\" stroke=\"{Ink}\" stroke-width=\"2.5\"/>\n");
                    sb.Append($"<text x=\"{F(cx)}\" y=\"{F(y + h - 4)}\" font-family=\"DejaVu Sans\" font-weight=\"bold\" font-size=\"16\" text-anchor=\"middle\" fill=\"{Ink}\">{i + 1}</text>\n");
                }
                break;
            }
            case HintPicture.Kinds.Arrows:
            {
                // Taking 10 from the cell keeps at least that much space between tiles when the
                // row is small.
                float cell = w / arg.Length, s = Math.Min(cell - 10, h);
                for (int i = 0; i < arg.Length; i++)
                {
                    float cx = x + cell * (i + 0.5f), cy = y + h / 2;
                    sb.Append($"<rect x=\"{F(cx - s / 2)}\" y=\"{F(cy - s / 2)}\" width=\"{F(s)}\" height=\"{F(s)}\" rx=\"8\" fill=\"{Brass}\" stroke=\"{Ink}\" stroke-width=\"2\"/>\n");
                    // SVG's y grows downwards, so up is -1. For 'U' with s = 100 and cy = 50, the
                    // tip is at 18, the head's base at 55 and the shaft's end at 82.
                    float d = arg[i] == 'U' ? -1 : 1;
                    float tip = cy + d * s * 0.32f, bas = cy - d * s * 0.05f;
                    sb.Append($"<path d=\"M{F(cx - s * 0.28f)} {F(bas)}L{F(cx)} {F(tip)}L{F(cx + s * 0.28f)} {F(bas)}Z\" fill=\"{Ink}\" stroke=\"{Ink}\" stroke-width=\"2\" stroke-linejoin=\"round\"/>\n");
                    sb.Append($"<path d=\"M{F(cx)} {F(bas)}V{F(cy - d * s * 0.32f)}\" stroke=\"{Ink}\" stroke-width=\"{F(s * 0.14f)}\" stroke-linecap=\"round\"/>\n");
                }
                break;
            }
            default:
            {
                sb.Append($"<rect x=\"{F(x + 2)}\" y=\"{F(y + 2)}\" width=\"{F(w - 4)}\" height=\"{F(h - 4)}\" rx=\"10\" fill=\"#C9C2B2\" stroke=\"{Ink}\" stroke-width=\"2.5\"/>\n");
                // The panel has three columns and two rows, so Arg holds up to six lamps; a
                // seventh would land below it.
                float cw = (w - 4) / 3, ch = (h - 4) / 2, r = Math.Min(cw, ch) * 0.3f;
                for (int i = 0; i < arg.Length; i++)
                {
                    // Cells fill row by row: index 4 is column 1, row 1, and is labelled 5.
                    float left = x + 2 + cw * (i % 3), top = y + 2 + ch * (i / 3);
                    // The lamp sits a little right of and below the cell's centre to clear the
                    // number in the corner.
                    float cx = left + cw * 0.5f + 6, cy = top + ch * 0.5f + 3;
                    sb.Append($"<text x=\"{F(left + 7)}\" y=\"{F(top + 19)}\" font-family=\"DejaVu Sans\" font-weight=\"bold\" font-size=\"16\" fill=\"{Ink}\">{i + 1}</text>\n");
                    if (arg[i] == '1')
                    {
                        sb.Append($"<circle cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\" fill=\"{Lantern}\" stroke=\"{Ink}\" stroke-width=\"2.5\"/>\n");
                        sb.Append($"<circle cx=\"{F(cx - r * 0.35f)}\" cy=\"{F(cy - r * 0.35f)}\" r=\"{F(r * 0.25f)}\" fill=\"#FFFFFF\" fill-opacity=\"0.8\"/>\n");
                    }
                    else sb.Append($"<circle cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\" fill=\"#6F6A62\" stroke=\"{Ink}\" stroke-width=\"2.5\"/>\n");
                }
                break;
            }
        }
    }

    // A faint seal with a question mark, so a card of words alone does not look unfinished.
    private static void Emblem(float cy, StringBuilder sb)
    {
        float cx = W / 2;
        sb.Append($"<circle cx=\"{cx}\" cy=\"{F(cy)}\" r=\"34\" fill=\"#EFE3C8\" stroke=\"{Shade}\" stroke-width=\"3\"/>\n");
        sb.Append($"<circle cx=\"{cx}\" cy=\"{F(cy)}\" r=\"27\" fill=\"none\" stroke=\"{Shade}\" stroke-width=\"2\"/>\n");
        // y is the text's baseline, so it lies 15 below the centre to make the mark look centred.
        sb.Append($"<text x=\"{cx}\" y=\"{F(cy + 15)}\" font-family=\"DejaVu Serif\" font-weight=\"bold\" font-size=\"42\" text-anchor=\"middle\" fill=\"{Shade}\">?</text>\n");
    }
}
