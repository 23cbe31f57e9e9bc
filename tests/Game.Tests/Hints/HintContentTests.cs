using System.Net;
using System.Text.RegularExpressions;
using SkiaSharp;
using WellGarden.Engine.Content;
using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Hints;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Hints;

public class HintContentTests
{
    [Fact]
    public void The_real_hints_pass_the_load_check()
    {
        try
        {
            var cat = HintCatalogue.Load(RealGame.Content);
            Assert.All(cat.Steps, s => Assert.Equal(HintCatalogue.TierCount, s.Tiers.Count));
        }
        catch (ContentException e) { Assert.Fail(string.Join("\n", e.Problems)); }
    }

    private const string Good = """
        { "id": "KNOBS", "title": "Two vases", "done": ["ItemManager.haveItem2"],
          "tiers": [{ "text": "a" }, { "text": "b" }, { "text": "c" }] }
        """;

    // A fixture of one bad step (or file) and the problem it must be reported with.
    public static readonly TheoryData<string, string> Bad = new()
    {
        { """{ "steps": [{ "id": "KNOBS", "title": "T", "done": ["ItemManager.haveItem2"], "tiers": [{ "text": "a" }, { "text": "b" }] }] }""",
          "hints.json: KNOBS: needs three tiers, has 2" },
        { """{ "steps": [{ "id": "KNOBS", "title": "T", "done": ["ItemManager.haveItem2"] }] }""",
          "hints.json: KNOBS: needs three tiers, has none" },
        { """{ "steps": [{ "id": "KNOBS", "title": "T", "done": ["ItemManager.haveItem2"], "tiers": [{ "text": "a" }, { "text": "" }, { "text": "c" }] }] }""",
          "hints.json: KNOBS: tier 2 has no text" },
        { """{ "steps": [{ "id": "KNOBS", "title": "T", "done": ["ItemManager.haveItem99"], "tiers": [{ "text": "a" }, { "text": "b" }, { "text": "c" }] }] }""",
          "hints.json: KNOBS: 'ItemManager.haveItem99' names no int field" },
        { """{ "steps": [{ "id": "KNOBS", "title": "T", "done": ["ClockManager.t1open"], "tiers": [{ "text": "a" }, { "text": "b" }, { "text": "c" }] }] }""",
          "hints.json: KNOBS: 'ClockManager.t1open' names no int field" },
        { """{ "steps": [{ "id": "KNOBS", "title": "T", "done": ["ItemManager.OrbSet_In"], "tiers": [{ "text": "a" }, { "text": "b" }, { "text": "c" }] }] }""",
          "hints.json: KNOBS: 'ItemManager.OrbSet_In' names no int field" },
        { """{ "steps": [{ "id": "KNOBS", "title": "T", "done": [], "tiers": [{ "text": "a" }, { "text": "b" }, { "text": "c" }] }] }""",
          "hints.json: KNOBS: needs a \"done\" list" },
        { """{ "steps": [{ "id": "ROPE", "title": "T", "done": ["ItemManager.haveItem17"], "tiers": [{ "text": "a" }, { "text": "b" }, { "text": "c" }] }] }""",
          "hints.json: ROPE: card 'hints/ROPE_2.svg' is missing" },
        { """{ "steps": [{ "id": "knobs", "title": "T", "done": ["ItemManager.haveItem2"], "tiers": [{ "text": "a" }, { "text": "b" }, { "text": "c" }] }] }""",
          "hints.json: knobs: the id must be capitals" },
        { "{ \"steps\": [" + Good + "," + Good + "] }", "hints.json: KNOBS: the id is used twice" },
        { """{ "steps": [{ "title": "T" }] }""", "hints.json: step 1: has no id" },
        { """{ "hints": [] }""", "hints.json: needs a \"steps\" list" },
        { """{ "steps": [ """, "hints.json(1): malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_broken_hints_file_is_refused_with_the_step_and_the_problem(string json, string problem)
    {
        // Every card exists but ROPE's second, so each fixture shows only its own fault.
        var e = Assert.Throws<ContentException>(() => HintCatalogue.Parse(json, card => card != "hints/ROPE_2.svg"));
        Assert.Contains(e.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_step_reads_with_its_flags_bound_to_the_controllers_fields()
    {
        var cat = HintCatalogue.Parse("{ \"steps\": [" + Good + "] }", _ => true);
        var step = Assert.Single(cat.Steps);
        Assert.Equal("ItemManager.haveItem2", Assert.Single(step.Done).ToString());
        Assert.Equal(["a", "b", "c"], step.Tiers);
        Assert.Equal("hints/KNOBS_3.svg", step.Card(3));
    }

    private static readonly Regex TextTag = new("<text\\b([^>]*)>([^<]*)</text>");
    private static readonly Regex Attr = new("([a-z-]+)=\"([^\"]*)\"");

    private static readonly Dictionary<string, SKTypeface> Faces = new();

    private static SKTypeface Face(string family, bool bold)
    {
        var file = family == "DejaVu Serif" ? (bold ? "DejaVuSerif-Bold.ttf" : "DejaVuSerif.ttf") : (bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        lock (Faces)
        {
            if (!Faces.TryGetValue(file, out var f)) Faces[file] = f = SKTypeface.FromFile(Path.Combine(RealGame.Content, "fonts", file));
            return f;
        }
    }

    [Fact]
    public void Every_card_says_its_tier_text_in_legible_type_inside_the_card()
    {
        const float cardW = 360, paper = 7, bodySize = 20, titleSize = 26;
        var cat = HintCatalogue.Load(RealGame.Content);
        var bad = new List<string>();
        foreach (var step in cat.Steps)
            for (int t = 1; t <= HintCatalogue.TierCount; t++)
            {
                var file = Path.Combine(RealGame.Content, "art", step.Card(t));
                var svg = File.ReadAllText(file);
                Assert.Contains($"width=\"{cardW}\"", svg);
                var body = new List<string>();
                string? title = null;
                foreach (Match m in TextTag.Matches(svg))
                {
                    var a = Attr.Matches(m.Groups[1].Value).ToDictionary(x => x.Groups[1].Value, x => x.Groups[2].Value);
                    var text = WebUtility.HtmlDecode(m.Groups[2].Value);
                    float size = float.Parse(a["font-size"], System.Globalization.CultureInfo.InvariantCulture);
                    float x = float.Parse(a["x"], System.Globalization.CultureInfo.InvariantCulture);
                    using var font = new SKFont(Face(a["font-family"], a.GetValueOrDefault("font-weight") == "bold"), size);
                    float w = font.MeasureText(text);
                    float left = a.GetValueOrDefault("text-anchor") switch { "middle" => x - w / 2, "end" => x - w, _ => x };
                    // Captions under pictures may be 14; every other word on the card at least 16.
                    if (size < 14 || size < 16 && text.Any(char.IsLower)) bad.Add($"{step.Card(t)}: '{text}' is set at {size}");
                    if (left < paper + 4 || left + w > cardW - paper - 4) bad.Add($"{step.Card(t)}: '{text}' runs out of the card ({left:0}..{left + w:0})");
                    if (size == bodySize) body.Add(text);
                    if (size == titleSize) title = text;
                }
                if (string.Join(' ', body) != step.Tiers[t - 1]) bad.Add($"{step.Card(t)}: says '{string.Join(' ', body)}', hints.json '{step.Tiers[t - 1]}' (run tools/HintCards)");
                if (title != step.Title) bad.Add($"{step.Card(t)}: titled '{title}', hints.json '{step.Title}'");
            }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void On_the_game_screen_the_hint_button_opens_a_panel_that_covers_the_view_and_sill()
    {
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
        foreach (var (x, y) in new[] { (0f, 148.57f), (-180f, 300f), (160f, -75f), (-160f, -75f) })
            Assert.Equal("HintPanelVeil", HitTest.Topmost(game.Host.DrawRoots(), new Vec2(x, y))?.Name);
        game.Tap("HintMore");
        game.Tap("HintMore");
        // The answer is the last tier: MORE goes and CLOSE moves to the middle, still on top.
        Assert.False(game.Find("HintMore").ActiveInHierarchy);
        Assert.Equal(0, game.Find("HintClose").WorldPosition.X);
        game.Tap("HintClose");
        Assert.False(game.Find("HintPanel").ActiveInHierarchy);
        Assert.Equal("HintButton", HitTest.Topmost(game.Host.DrawRoots(), button.WorldPosition)?.Name);
    }
}
