/*
 * Checks the hint catalogue from its JSON to the panel on the game screen. Small fixtures go
 * through HintCatalogue.Parse with their own words but the real game content, so sprite sets and
 * flags are looked up for real. The shipped hints go through HintCatalogue.Load, and their cards
 * are then measured and, for one step, drawn and compared with a stored picture. The last test
 * opens the panel in a running game and taps through its tiers.
 */
using SkiaSharp;
using WellGarden.Art;
using WellGarden.Engine.Content;
using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Text;
using WellGarden.Game;
using WellGarden.Game.Hints;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Hints;

/// <summary>
/// A step has an id, a list of flags that mark it done, and three tiers whose words live in the
/// strings file under the step's id.
/// </summary>
public class HintContentTests
{
    [Fact]
    public void The_real_hints_pass_the_load_check()
    {
        // The exception is caught only to list all its problems in the failure message.
        try
        {
            var cat = HintCatalogue.Load(RealGame.Content);
            Assert.All(cat.Steps, s => Assert.Equal(HintCatalogue.TierCount, s.Tiers.Count));
        }
        catch (ContentException e) { Assert.Fail(string.Join("\n", e.Problems)); }
    }

    /// <summary>
    /// A valid step whose last tier has one picture of each of three kinds: a sprite, a gap and a
    /// row of lamps. Empty tiers are valid, as the words come from the strings. It is also used
    /// twice in one file below, to provoke the repeated id.
    /// </summary>
    private const string Good = """
        { "id": "KNOBS", "done": ["ItemManager.haveItem2"], "tiers": [{ }, { }, { "picture": ["@about_Item:2", "gap", "lamps:0110"] }] }
        """;

    // The words of the fixtures' steps; ROPE has no second tier.
    private static Strings Words() => Strings.Parse("""
        { "hint.tierLabel": "HINT {tier} OF {tiers} · {name}", "hint.tierName.1": "A NUDGE", "hint.tierName.2": "WHERE TO LOOK", "hint.tierName.3": "THE ANSWER",
          "hint.KNOBS.title": "Two vases", "hint.KNOBS.1": "a", "hint.KNOBS.2": "b", "hint.KNOBS.3": "c",
          "hint.ROPE.title": "The rope", "hint.ROPE.1": "a", "hint.ROPE.3": "c",
          "hint.LONG.title": "A title far too long to fit on the card", "hint.LONG.1": "a", "hint.LONG.2": "b", "hint.LONG.3": "c",
          "hint.caption.big": "A caption wider than its picture" }
        """);

    /// <summary>
    /// A file of one step in which the default tiers and done list are valid, so a fixture is
    /// broken only where it says so. With two dollar signs a single brace is plain JSON and a
    /// double one inserts a value.
    /// </summary>
    private static string Step(string id, string tiers = """[{ }, { }, { }]""", string done = """["ItemManager.haveItem2"]""") =>
        $$"""{ "steps": [{ "id": "{{id}}", "done": {{done}}, "tiers": {{tiers}} }] }""";

    // A fixture of one bad step (or file) and the problem it must be reported with.
    public static readonly TheoryData<string, string> Bad = new()
    {
        { Step("KNOBS", "[{ }, { }]"), "hints.json: KNOBS: needs three tiers, has 2" },
        { """{ "steps": [{ "id": "KNOBS", "done": ["ItemManager.haveItem2"] }] }""", "hints.json: KNOBS: needs three tiers, has none" },
        { Step("ROPE"), "strings/en.json: hint.ROPE.2: missing (shown by hints.json: ROPE)" },
        { Step("KNOBS", done: """["ItemManager.haveItem99"]"""), "hints.json: KNOBS: 'ItemManager.haveItem99' names no int field" },
        { Step("KNOBS", done: """["ClockManager.t1open"]"""), "hints.json: KNOBS: 'ClockManager.t1open' names no int field" },
        { Step("KNOBS", done: """["ItemManager.OrbSet_In"]"""), "hints.json: KNOBS: 'ItemManager.OrbSet_In' names no int field" },
        { Step("KNOBS", done: "[]"), "hints.json: KNOBS: needs a \"done\" list" },
        { Step("knobs"), "hints.json: knobs: the id must be capitals" },
        { Step("LONG"), "hints.json: LONG: tier 1: the title 'A title far too long to fit on the card' is wider than the card" },
        { Step("KNOBS", """[{ }, { "picture": ["views/NOWHERE.svg"] }, { }]"""), "hints.json: KNOBS: tier 2: picture 'views/NOWHERE.svg' does not exist" },
        { Step("KNOBS", """[{ }, { "picture": ["@about_Item:99"] }, { }]"""), "hints.json: KNOBS: tier 2: sprite set 'about_Item' has no entry 99" },
        { Step("KNOBS", """[{ }, { "picture": ["lamps:0120"] }, { }]"""), "hints.json: KNOBS: tier 2: 'lamps:0120' is not" },
        { Step("KNOBS", """[{ }, { }, { "picture": ["@item1:2|hint.caption.big"] }]"""), "hints.json: KNOBS: tier 3: the caption 'A caption wider than its picture' is wider than its picture" },
        { "{ \"steps\": [" + Good + "," + Good + "] }", "hints.json: KNOBS: the id is used twice" },
        { """{ "steps": [{ "done": [] }] }""", "hints.json: step 1: has no id" },
        { """{ "hints": [] }""", "hints.json: needs a \"steps\" list" },
        { """{ "steps": [ """, "hints.json(1): malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_broken_hints_file_is_refused_with_the_step_and_the_problem(string json, string problem)
    {
        // Words() stands in for the strings file, while flags and pictures are checked against the
        // real content.
        var e = Assert.Throws<ContentException>(() => HintCatalogue.Parse(json, Words(), RealGame.Content));
        // Only the start of the message is compared, and other problems may be reported beside it.
        Assert.Contains(e.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_step_reads_with_its_flags_bound_and_its_words_from_the_strings()
    {
        var cat = HintCatalogue.Parse("{ \"steps\": [" + Good + "] }", Words(), RealGame.Content);
        var step = Assert.Single(cat.Steps);
        Assert.Equal("ItemManager.haveItem2", Assert.Single(step.Done).ToString());
        Assert.Equal(["a", "b", "c"], step.Tiers);
        Assert.Equal("Two vases", step.Title);
        // The label template filled in: tier 3 of 3, with the name from hint.tierName.3.
        Assert.Equal("HINT 3 OF 3 · THE ANSWER", step.Cards[2].TierLabel);
        Assert.Equal([HintPicture.Kinds.Art, HintPicture.Kinds.Gap, HintPicture.Kinds.Lamps], step.Cards[2].Pictures.Select(p => p.Kind));
        Assert.Equal("sprites/about_Item/2.svg", step.Cards[2].Pictures[0].Arg);
        // Card takes the tier counted from 1, while the Cards list is indexed from 0, so Card(3)
        // belongs to Cards[2].
        Assert.Equal("hint:KNOBS:3", step.Card(3));
    }

    [Fact]
    public void Every_steps_three_tiers_fit_their_cards_in_legible_type()
    {
        // Loading lays out every card and refuses one that does not fit; here each body is also checked to keep
        // to the card's paper and to leave room for its picture row.
        var cat = HintCatalogue.Load(RealGame.Content);
        var measure = GameSetup.Fonts(RealGame.Content);
        // Misfits are collected over all steps, so one run names every card that needs work.
        var bad = new List<string>();
        foreach (var step in cat.Steps)
            for (int t = 1; t <= HintCatalogue.TierCount; t++)
            {
                var card = step.Cards[t - 1];
                Assert.Equal(step.Tiers[t - 1], card.Body);
                // The height of 1000 is generous, so the width, the card's less 48, decides where
                // lines break.
                var block = TextLayout.Layout(card.Body, HintCardArt.Body, HintCardArt.W - 48, 1000, measure, strict: true);
                if (block.Lines.Any(l => l.Width > HintCardArt.W - 48)) bad.Add($"{step.Id} {t}: a line runs off the card");
                // Each line after the first adds 26. Three lines give 112 + 52 + 18 + 64 = 246,
                // which may not exceed the card's height less 22.
                if (card.Pictures.Count > 0 && 112 + 26 * (block.Lines.Count - 1) + 18 + 64 > HintCardArt.H - 22) bad.Add($"{step.Id} {t}: no room for its picture");
                // Without a drawing under this key the panel would have no picture to show for the
                // tier.
                if (MadeArt.Find(step.Card(t)) == null) bad.Add($"{step.Id} {t}: no card drawn");
            }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void A_card_drawn_at_run_time_looks_as_its_reference_render()
    {
        // The reference is the flower box's answer as the cards used to be drawn ahead, into files: words,
        // a row of dial faces with a space between the two vases' dials.
        var cat = HintCatalogue.Load(RealGame.Content);
        // Uses the game's own fonts folder, so the result does not hang on the fonts of the
        // machine.
        var raster = new SvgRasterizer(Path.Combine(RealGame.Content, "fonts"));
        var step = cat.Steps.Single(s => s.Id == "FLOWERBOX");
        // Find gives a function that draws the card with the rasterizer passed to it; the size
        // must be that of the reference, which is checked before any pixel is compared.
        using var made = SvgRasterizer.Render(MadeArt.Find(step.Card(3))!(raster), 360, 352);
        // Read from beside the test binaries, so the picture must be copied there by the build.
        var file = Path.Combine(AppContext.BaseDirectory, "Hints", "Reference", "FLOWERBOX_3.png");
        using var reference = SKBitmap.Decode(file);
        Assert.Equal((reference.Width, reference.Height), (made.Width, made.Height));
        // Two measures: off counts pixels that clearly differ and catches a local change, while
        // sum catches a faint change spread over the whole card. At 360 by 352 the limit is 126720
        // / 500 = 253, so 252 pixels may differ.
        int off = 0;
        double sum = 0;
        for (int y = 0; y < made.Height; y++)
            for (int x = 0; x < made.Width; x++)
            {
                SKColor a = made.GetPixel(x, y), b = reference.GetPixel(x, y);
                // The differences of the four channels are added: red off by 20 and green by 30
                // gives 50, just enough to count as a differing pixel.
                int d = Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) + Math.Abs(a.Alpha - b.Alpha);
                sum += d;
                if (d > 48) off++;
            }
        // Anti-aliasing may shift a little; a moved word, a lost picture or another colour would not pass.
        Assert.True(off < made.Width * made.Height / 500, $"{off} pixels differ");
        Assert.True(sum / (made.Width * made.Height) < 1.5, $"mean difference {sum / (made.Width * made.Height):0.00}");
    }

    [Fact]
    public void On_the_game_screen_the_hint_button_opens_a_panel_that_covers_the_view_and_sill()
    {
        // Starts straight in the game scene, without going through the title.
        var game = new RealGame(scene: "GameScene");
        game.Host.Frame(1f / 60);
        var button = game.Find("HintButton");
        var plaque = game.Find("SillPlaque");
        var music = game.Find("MusicButton");
        // The plaque lies between the two round buttons, touching neither.
        Assert.True(button.WorldRect.R < plaque.WorldRect.L && plaque.WorldRect.R < music.WorldRect.L);

        game.Tap("HintButton");
        Assert.True(game.Find("HintPanel").ActiveInHierarchy);
        Assert.NotNull(game.Find("HintCard").Image);
        // Points spread over the view and the sill. The veil must be the topmost thing touched at
        // each, or a tap beside the card would reach the game behind it.
        foreach (var (x, y) in new[] { (0f, 148.57f), (-180f, 300f), (160f, -75f), (-160f, -75f) })
            Assert.Equal("HintPanelVeil", HitTest.Topmost(game.Host.DrawRoots(), new Vec2(x, y))?.Name);
        // The panel opens on the first tier, so two taps lead to the third and last.
        game.Tap("HintMore");
        game.Tap("HintMore");
        // The answer is the last tier: MORE goes and CLOSE moves to the middle, still on top.
        Assert.False(game.Find("HintMore").ActiveInHierarchy);
        Assert.Equal(0, game.Find("HintClose").WorldPosition.X);
        game.Tap("HintClose");
        Assert.False(game.Find("HintPanel").ActiveInHierarchy);
        // With the panel closed its veil must no longer catch touches, so the hint button can be
        // reached again at its own place.
        Assert.Equal("HintButton", HitTest.Topmost(game.Host.DrawRoots(), button.WorldPosition)?.Name);
    }
}
