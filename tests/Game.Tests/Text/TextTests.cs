/*
 * Checks how texts are measured, wrapped, placed and reported, from the bare layout call up to
 * whole scene files. The first tests call TextLayout.Layout directly with the shipped fonts: a
 * strict layout records a misfit in the block's Problem, a loose one cuts the text to fit. The
 * later ones write a strings file and a scene named S into a temporary folder, build a SceneLoader
 * over them, and look at the built text or at the problems in the ContentException. The font
 * measure is shared by the tests, while the folder belongs to one test and is removed by Dispose.
 */
using WellGarden.Art;
using WellGarden.Engine.Content;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Text;
using WellGarden.Game;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Text;

/// <summary>Texts are wrapped as the shipped fonts measure them, and a text that does not fit its box stops the load.</summary>
public sealed class TextTests : IDisposable
{
    private static readonly SkiaTextMeasure Measure = SkiaTextMeasure.For(Path.Combine(RealGame.Content, "fonts"));
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the strings or
    /// the scene that another one wrote.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("wg-text-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private static TextStyle Style(string face, float size, TextAlign align = TextAlign.Left) => new(face, size, Rgba.White, align);

    // Lines are separated by '|'. The first three break as the cards drawn from the font files' own tables did.
    public static TheoryData<string, string, float, float, string> Wraps => new()
    {
        { "The vases on either side of the room are not only decoration.", "DejaVuSans", 20, 312,
          "The vases on either side of the|room are not only decoration." },
        { "Tap the closet, then its rings. Select a knob in the item bar and tap a ring; then the other knob. Back, and tap the doors.", "DejaVuSans", 20, 312,
          "Tap the closet, then its rings.|Select a knob in the item bar|and tap a ring; then the other|knob. Back, and tap the doors." },
        { "Left dials: bloom, bud, bloom (the vase by the door). Right dials: bloom, bloom, bud (the other vase).", "DejaVuSans", 20, 312,
          "Left dials: bloom, bud, bloom|(the vase by the door). Right|dials: bloom, bloom, bud (the|other vase)." },
        { "Brass knob with an oak leaf", "DejaVuSerif-Bold", 19, 300, "Brass knob with an oak leaf" },
        { "Brass knob with an oak leaf", "DejaVuSerif-Bold", 19, 200, "Brass knob with|an oak leaf" },
        { "Brass knob with an oak leaf", "DejaVuSerif-Bold", 38, 200, "Brass|knob|with an|oak leaf" },
        { "One line\nand   the next", "DejaVuSans-Bold", 14, 400, "One line|and the next" },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Lines_break_where_the_font_says(string text, string face, float size, float width, string expected)
    {
        // The box is 1000 high, so height cannot cause a problem here and the width alone decides
        // the breaks.
        var block = TextLayout.Layout(text, Style(face, size), width, 1000, Measure, strict: true);
        Assert.Null(block.Problem);
        Assert.Equal(expected, string.Join("|", block.Texts));
        // The lower bound of 1 rejects an empty line, the upper one a line that sticks out of the
        // box.
        Assert.All(block.Lines, l => Assert.InRange(l.Width, 1, width));
    }

    [Fact]
    public void Lines_are_placed_by_alignment_and_centred_in_the_box()
    {
        var style = Style("DejaVuSans", 20, TextAlign.Centre);
        var block = TextLayout.Layout("a wide first line|x".Replace('|', '\n'), style, 300, 100, Measure, strict: true);
        var (first, second) = (block.Lines[0], block.Lines[1]);
        // X is a line's left edge, so adding half the width gives its middle, which must be the
        // middle of a box 300 wide. The two lines differ in width, so each has to be centred by
        // its own.
        Assert.Equal(150, first.X + first.Width / 2, 0.01);
        Assert.Equal(150, second.X + second.Width / 2, 0.01);
        Assert.Equal(style.LineHeight, second.Baseline - first.Baseline, 0.01);
        // Two lines of 26 in a box of 100: 24 above and below the pair.
        var (ascent, descent) = Measure.Metrics("DejaVuSans", 20);
        // The height that ascent and descent leave over in a line of 26 is split evenly above and
        // below the letters, so the first baseline lies at the top margin, plus half that rest,
        // plus the ascent.
        Assert.Equal(24 + (26 - ascent - descent) / 2 + ascent, first.Baseline, 0.01);
    }

    /// <summary>
    /// Each case breaks one limit. The long word fails on width, though a box of 200 has room for
    /// more lines. The other text wraps into 4 lines of 26, which is 104 units, while a box of 60
    /// holds only 2 (52 units; a third would need 78).
    /// </summary>
    [Theory]
    [InlineData("A word far too wide: Wellgardenwellgarden.", 20, 150, 200, "the word 'Wellgardenwellgarden.' is wider than its box")]
    [InlineData("Four lines of words will not fit into a box that holds only two of them.", 20, 200, 60, "the text needs 4 lines (104 units), its box holds 2 (60 units)")]
    public void A_checked_text_that_does_not_fit_says_why(string text, float size, float width, float height, string problem)
    {
        var block = TextLayout.Layout(text, Style("DejaVuSans", size), width, height, Measure, strict: true);
        Assert.StartsWith(problem, block.Problem);
    }

    // The name made ahead for the zoom card is the drawing the card shows once the key is shown.
    [Fact]
    public void A_text_laid_out_ahead_is_drawn_under_the_key_showing_it_gives()
    {
        var strings = Strings.Parse("""{ "item.1": "Brass knob with an oak leaf", "item.2": "Well rope" }""");
        var style = Style("DejaVuSerif-Bold", 19, TextAlign.Centre);
        var card = new SceneText(strings, Measure, style, 200, 60);
        // Asking for the key must leave the card as it was, so the card's own Key is still null
        // afterwards.
        string ahead = card.ArtKeyOf("item.1");
        Assert.Null(card.Key);

        card.Show("item.1");
        Assert.Equal(ahead, card.ArtKey);
        // The block is looked up by the key obtained before Show, which proves that the early key
        // leads to the wrapped lines and is not merely an equal string.
        Assert.Equal(new[] { "Brass knob with", "an oak leaf" }, TextArt.Find(ahead)!.Texts);
        Assert.NotEqual(ahead, card.ArtKeyOf("item.2"));
    }

    [Fact]
    public void A_text_made_at_run_time_is_made_to_fit()
    {
        // A folder's name may be any length: it is broken, and what the box cannot hold ends in an ellipsis.
        var block = TextLayout.Layout("Saved in /home/player/.local/share/the-well-garden/saves/backups today", Style("DejaVuSans", 15), 160, 40, Measure, strict: false);
        Assert.Null(block.Problem);
        Assert.Equal(2, block.Lines.Count);
        // The path is wider than the box, so it cannot share a line with the words before it. It
        // starts the second line, the last one the box holds, and is cut there.
        Assert.StartsWith("/home/player", block.Lines[1].Text);
        Assert.EndsWith("…", block.Lines[1].Text);
        // The width includes the ellipsis, so room for it must be made by dropping letters.
        Assert.All(block.Lines, l => Assert.True(l.Width <= 160));
    }

    // ---- texts in scene files and the strings file ----

    private void Write(string rel, string text)
    {
        // WriteAllText does not create folders, so the strings or scenes folder has to exist
        // first.
        var p = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    /// <summary>
    /// Both files are written before the loader is made, because Strings.Load reads the folder
    /// while the initializer runs. The scene's file is S.json, so tests must build it under the
    /// name S.
    /// </summary>
    private SceneLoader Loader(string strings, string scene)
    {
        Write("strings/en.json", strings);
        Write("scenes/S.json", scene);
        return new SceneLoader(_root, GameSetup.Components(), null, new Settings(), new HashSet<string>())
        {
            Strings = Strings.Load(_root),
            Measure = Measure,
        };
    }

    /// <summary>
    /// With two dollar signs only double braces are filled in, so single braces stay plain JSON.
    /// The text and size arguments are inserted as they are and must be valid JSON themselves, an
    /// object and an array.
    /// </summary>
    private static string Text(string name, string text, string size = "[200, 60]") =>
        $$"""{ "objects": [ { "name": "{{name}}", "pos": [0, 0], "size": {{size}}, "text": {{text}} } ] }""";

    /// <summary>
    /// Each row holds the strings file, the scene and the start of the expected problem. In the
    /// "item." row the prefix covers two strings, and the problem must name item.2, the one that
    /// does not fit. In the last row TrimEnd strips the closing brace of the whole scene and stops
    /// at the bracket of the object list, so that a layouts section can be added; the added piece
    /// closes the scene again.
    /// </summary>
    public static TheoryData<string, string, string> BadTexts => new()
    {
        { """{ "long": "A Wellgardenwellgardenwellgarden word" }""", Text("t", """{ "key": "long", "size": 20 }"""),
          "scenes/S.json: t: long: the word 'Wellgardenwellgardenwellgarden' is wider than its box" },
        { """{ "tall": "Four lines of words will not fit into a box that holds only two of them." }""", Text("t", """{ "key": "tall", "size": 20 }"""),
          "scenes/S.json: t: tall: the text needs 4 lines" },
        { """{ "item.1": "Fine", "item.2": "A name too long to sit on one line of this box" }""", Text("n", """{ "keys": "item.", "size": 20 }""", "[200, 30]"),
          "scenes/S.json: n: item.2: the text needs 3 lines" },
        { """{ "a": "x" }""", Text("t", """{ "key": "nope", "size": 20 }"""),
          "strings/en.json: nope: missing (shown by scenes/S.json: t)" },
        { """{ "count": "{n} of {m}" }""", Text("t", """{ "key": "count", "size": 20, "values": { "n": "1" } }"""),
          "strings/en.json: count: placeholder {m} has no value (shown by scenes/S.json: t)" },
        { """{ "a": "x" }""", Text("t", """{ "key": "a", "size": 20, "font": "Comic" }"""),
          "scenes/S.json: t: font 'Comic' is not one of" },
        { """{ "a": "x" }""", Text("t", """{ "key": "a", "size": 20 }""", "[0, 0]"),
          "scenes/S.json: t: a text needs a box" },
        { """{ "a": "x" }""", Text("t", """{ "key": "a", "size": 20 }""").TrimEnd('}', ' ') + """, "layouts": { "landscape": { "size": [800, 400], "objects": { "t": { "size": [100, 20] } } } } }""",
          "scenes/S.json: layout landscape: t: a text keeps its box" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_fault_is_a_load_error_with_its_place(string strings, string scene, string expected)
    {
        // Build gathers its faults in Problems, so the expected one may stand among others; one
        // match by its start is enough.
        var e = Assert.Throws<ContentException>(() => Loader(strings, scene).Build("S"));
        Assert.Contains(e.Problems, p => p.StartsWith(expected));
    }

    [Fact]
    public void A_text_shows_its_key_with_values_filled_in()
    {
        var loader = Loader("""{ "count": "{n} of {m} found" }""", Text("t", """{ "key": "count", "size": 20, "values": { "n": "2", "m": "3" } }"""));
        var t = loader.Build("S").Find("t")!.Text!;
        Assert.Equal("2 of 3 found", t.Block!.Content);
        var key = t.ArtKey;
        // Values given to Show take the place of those in the scene file, so n goes from 2 to 3.
        t.Show("count", [("n", "3"), ("m", "3")]);
        Assert.Equal("3 of 3 found", t.Block.Content);
        Assert.NotEqual(key, t.ArtKey);
        // The same words again are the same drawing.
        t.Show("count", [("n", "2"), ("m", "3")]);
        // The key follows the finished words, not where the values came from: 2 and 3 came from
        // the scene file the first time and from Show this time.
        Assert.Equal(key, t.ArtKey);
    }

    [Fact]
    public void A_key_nobody_shows_is_reported()
    {
        var loader = Loader("""{ "shown": "x", "spare": "y", "item.1": "z" }""",
            """{ "objects": [ { "name": "a", "size": [100, 40], "text": { "key": "shown", "size": 12 } }, { "name": "b", "size": [100, 40], "text": { "keys": "item.", "size": 12 } } ] }""");
        // Marking needs no Build. The scene uses "shown" by its key and "item.1" through the
        // prefix "item.", which leaves "spare" as the one string to report.
        loader.MarkTextsUsed();
        Assert.Equal(["strings/en.json: spare: used nowhere"], loader.Strings!.Unused());
    }

    [Fact]
    public void A_placeholder_left_without_a_value_at_run_time_names_the_key()
    {
        var strings = Strings.Parse("""{ "notice.saveFailed": "Not saved in {folder}: {reason}" }""");
        Assert.Equal("Not saved in /x: full", strings.Format("notice.saveFailed", [("folder", "/x"), ("reason", "full")]));
        // Format is called without a scene, so the problem names the file, key and placeholder but
        // has no "shown by" part, unlike the same fault found at load.
        var e = Assert.Throws<ContentException>(() => strings.Format("notice.saveFailed", [("folder", "/x")]));
        Assert.Equal(["strings/en.json: notice.saveFailed: placeholder {reason} has no value"], e.Problems);
    }
}
