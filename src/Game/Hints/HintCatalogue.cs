using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using WellGarden.Art;
using WellGarden.Engine.Content;
using WellGarden.Engine.Text;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Views;

namespace WellGarden.Game.Hints;

/// <summary>One flag of a step's done condition: a public int field of a controller, set (non-zero) once the step is behind the player.</summary>
public sealed record HintFlag(string Controller, FieldInfo Field)
{
    public override string ToString() => $"{Controller}.{Field.Name}";
}

/// <summary>One step of the way through the game, with its three hints from a nudge to the answer.</summary>
public sealed class HintStep
{
    public required string Id { get; init; }
    public required string Title { get; init; }

    /// <summary>All of these set means the step is done.</summary>
    public required IReadOnlyList<HintFlag> Done { get; init; }

    /// <summary>Each tier's words, as the strings file gives them.</summary>
    public required IReadOnlyList<string> Tiers { get; init; }

    /// <summary>Each tier's card: what it says and shows.</summary>
    public required IReadOnlyList<HintCard> Cards { get; init; }

    /// <summary>How many tiers the player has seen, kept beside the game's own keys (never "KEY_…").</summary>
    public string SaveKey => "HINT_" + Id;

    /// <summary>The name the card of tier 1..3 is drawn under (art the game makes, not a file).</summary>
    public string Card(int tier) => HintCatalogue.CardName(Id, tier);
}

/// <summary>
/// content/hints.json: the steps in the order a player meets them, their words from the strings file.
/// Read and checked when the loader is made, so a broken file stops the game before a window opens,
/// like any content; every card is laid out then, so one whose words do not fit stops it too.
/// </summary>
public sealed partial class HintCatalogue
{
    public const string FileName = "hints.json";
    public const int TierCount = 3;
    public const string TierLabel = "hint.tierLabel";

    /// <summary>The controllers whose public fields a condition may name, by their carrier's name.</summary>
    public static readonly IReadOnlyDictionary<string, Type> Controllers = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        ["MoveManager"] = typeof(MoveManager),
        ["ItemManager"] = typeof(ItemManager),
        ["ButtonPassManager"] = typeof(ButtonPassManager),
    };

    /// <summary>The catalogue of the content the last loader was made for; what the game screen's hint button uses.</summary>
    public static HintCatalogue? Shared { get; set; }

    public HintCatalogue(IReadOnlyList<HintStep> steps) => Steps = steps;

    public IReadOnlyList<HintStep> Steps { get; }

    public static string CardName(string id, int tier) => $"hint:{id}:{tier}";

    public static string TitleKey(string id) => $"hint.{id}.title";
    public static string TierKey(string id, int tier) => $"hint.{id}.{tier}";

    // The id becomes a save key and a card's name.
    [GeneratedRegex("^[A-Z][A-Z0-9_]*$")]
    private static partial Regex IdRule();

    [GeneratedRegex("^(lamps:[01]+|arrows:[UD]+|board:[01]{6})$")]
    private static partial Regex ShapeRule();

    /// <summary>Reads content/hints.json with the words of <paramref name="strings"/> (by default the content's own file).</summary>
    public static HintCatalogue Load(string contentRoot, Strings? strings = null)
    {
        var problems = new List<string>();
        strings ??= Strings.Load(contentRoot);
        using var doc = Json.Load(Path.Combine(contentRoot, FileName), FileName, problems);
        if (doc == null) throw new ContentException(problems);
        return Read(doc.RootElement, strings, contentRoot, problems);
    }

    /// <summary>Reads hints from JSON text, with the words of <paramref name="strings"/> and the art and fonts of <paramref name="contentRoot"/>.</summary>
    public static HintCatalogue Parse(string json, Strings strings, string contentRoot)
    {
        var problems = new List<string>();
        JsonDocument doc;
        try { doc = Json.Parse(json); }
        catch (JsonException e) { throw new ContentException([$"{FileName}({(e.LineNumber ?? 0) + 1}): malformed JSON"]); }
        using (doc) return Read(doc.RootElement, strings, contentRoot, problems);
    }

    private static HintCatalogue Read(JsonElement root, Strings strings, string contentRoot, List<string> problems)
    {
        var reader = new Reader(strings, contentRoot, problems);
        var steps = new List<HintStep>();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("steps", out var list) || list.ValueKind != JsonValueKind.Array)
            problems.Add($"{FileName}: needs a \"steps\" list");
        else
        {
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int n = 0;
            foreach (var e in list.EnumerateArray())
            {
                n++;
                var step = reader.Step(e, n);
                if (step == null) continue;
                if (!ids.Add(step.Id)) problems.Add($"{FileName}: {step.Id}: the id is used twice");
                else steps.Add(step);
            }
            if (n == 0) problems.Add($"{FileName}: the steps list is empty");
        }
        if (problems.Count > 0) throw new ContentException(problems);
        // The cards are drawn when first shown, from the SVG laid out here.
        var art = Path.Combine(contentRoot, "art");
        foreach (var (name, svg) in reader.Drawn)
            MadeArt.Register(name, raster =>
            {
                using var parsed = raster.LoadText(svg, art, name);
                return SvgRasterizer.Detach(parsed);
            });
        return new HintCatalogue(steps);
    }

    private sealed class Reader(Strings strings, string contentRoot, List<string> problems)
    {
        private readonly HintCardArt _art = new(Path.Combine(contentRoot, "art"), GameSetup.Fonts(contentRoot));
        private readonly Dictionary<string, List<string>?> _sets = new(StringComparer.Ordinal);
        public readonly List<(string Name, string Svg)> Drawn = new();

        private string? Text(string key, string at, IEnumerable<string>? values = null)
        {
            var p = strings.Use(key, at, values);
            problems.AddRange(p);
            return p.Count == 0 ? strings[key] : null;
        }

        public HintStep? Step(JsonElement e, int n)
        {
            var id = e.Str("id");
            if (string.IsNullOrEmpty(id)) { problems.Add($"{FileName}: step {n}: has no id"); return null; }
            var at = $"{FileName}: {id}";
            int before = problems.Count;
            if (!IdRule().IsMatch(id)) { problems.Add($"{at}: the id must be capitals, digits and '_' (it names a save key and the cards)"); return null; }
            var title = Text(TitleKey(id), at);

            var done = new List<HintFlag>();
            if (!e.TryGetProperty("done", out var d) || d.ValueKind != JsonValueKind.Array || d.GetArrayLength() == 0)
                problems.Add($"{at}: needs a \"done\" list of \"Controller.field\" flags");
            else
                foreach (var x in d.EnumerateArray())
                {
                    var flag = x.ValueKind == JsonValueKind.String ? Flag(x.GetString()!) : null;
                    if (flag == null) problems.Add($"{at}: '{(x.ValueKind == JsonValueKind.String ? x.GetString() : x.ToString())}' names no int field of {string.Join(", ", Controllers.Keys)}");
                    else done.Add(flag);
                }

            var tiers = new List<string>();
            var cards = new List<HintCard>();
            if (!e.TryGetProperty("tiers", out var t) || t.ValueKind != JsonValueKind.Array)
                problems.Add($"{at}: needs three tiers, has none");
            else
            {
                if (t.GetArrayLength() != TierCount) problems.Add($"{at}: needs three tiers, has {t.GetArrayLength()}");
                int k = 0;
                foreach (var x in t.EnumerateArray())
                {
                    k++;
                    if (k > TierCount) break;
                    var body = Text(TierKey(id, k), at);
                    var label = Label(k, at);
                    var pictures = Pictures(x, $"{at}: tier {k}");
                    if (body == null || title == null || label == null || pictures == null) continue;
                    tiers.Add(body);
                    var card = new HintCard(title, label, body, pictures);
                    cards.Add(card);
                    var (svg, why) = _art.Draw(card);
                    foreach (var w in why) problems.Add($"{at}: tier {k}: {w}");
                    if (svg != null) Drawn.Add((CardName(id, k), svg));
                }
            }
            if (problems.Count > before) return null;
            return new HintStep { Id = id, Title = title!, Done = done, Tiers = tiers, Cards = cards };
        }

        private string? Label(int tier, string at)
        {
            var name = Text($"hint.tierName.{tier}", at);
            if (Text(TierLabel, at, ["tier", "tiers", "name"]) == null || name == null) return null;
            return strings.Format(TierLabel, [("tier", tier.ToString()), ("tiers", TierCount.ToString()), ("name", name)]);
        }

        // "picture": art paths, "@Set:i" sprite entries, "gap", the card's diagrams; "entry|key" puts the key's words under it.
        private List<HintPicture>? Pictures(JsonElement tier, string at)
        {
            var list = new List<HintPicture>();
            if (tier.ValueKind != JsonValueKind.Object) { problems.Add($"{at}: must be an object"); return null; }
            if (!tier.TryGetProperty("picture", out var pic)) return list;
            if (pic.ValueKind != JsonValueKind.Array) { problems.Add($"{at}: 'picture' must be a list"); return null; }
            bool ok = true;
            foreach (var x in pic.EnumerateArray())
            {
                var entry = x.ValueKind == JsonValueKind.String ? x.GetString()! : "";
                string? caption = null;
                var bar = entry.IndexOf('|');
                if (bar >= 0)
                {
                    caption = Text(entry[(bar + 1)..], at);
                    if (caption == null) { ok = false; continue; }
                    entry = entry[..bar];
                }
                HintPicture? p = entry switch
                {
                    "gap" => new HintPicture(HintPicture.Kinds.Gap, "", caption),
                    _ when entry.StartsWith('@') => Sprite(entry, caption, at),
                    _ when entry.Contains(':') => Shape(entry, caption, at),
                    _ => new HintPicture(HintPicture.Kinds.Art, entry, caption),
                };
                if (p == null) ok = false;
                else list.Add(p);
            }
            return ok ? list : null;
        }

        private HintPicture? Shape(string entry, string? caption, string at)
        {
            if (!ShapeRule().IsMatch(entry)) { problems.Add($"{at}: '{entry}' is not lamps:0101.., arrows:UD.. or board:010101"); return null; }
            var colon = entry.IndexOf(':');
            var kind = entry[..colon] switch { "lamps" => HintPicture.Kinds.Lamps, "arrows" => HintPicture.Kinds.Arrows, _ => HintPicture.Kinds.Board };
            return new HintPicture(kind, entry[(colon + 1)..], caption);
        }

        private HintPicture? Sprite(string entry, string? caption, string at)
        {
            var colon = entry.LastIndexOf(':');
            if (colon < 0 || !int.TryParse(entry[(colon + 1)..], out var i)) { problems.Add($"{at}: '{entry}' must be @Set:index"); return null; }
            var set = entry[1..colon];
            if (!_sets.TryGetValue(set, out var entries))
            {
                var file = $"sprites/{set}.json";
                var local = new List<string>();
                using var doc = Json.Load(Path.Combine(contentRoot, file), file, local);
                entries = doc != null && doc.RootElement.TryGetProperty("entries", out var en) && en.ValueKind == JsonValueKind.Array
                    ? en.EnumerateArray().Select(v => v.ValueKind == JsonValueKind.String ? v.GetString()! : "").ToList()
                    : null;
                _sets[set] = entries;
            }
            if (entries == null || i < 0 || i >= entries.Count) { problems.Add($"{at}: sprite set '{set}' has no entry {i}"); return null; }
            return new HintPicture(HintPicture.Kinds.Art, entries[i], caption);
        }
    }

    /// <summary>"ItemManager.haveItem2" to its field, or null if no controller has such a public int field.</summary>
    public static HintFlag? Flag(string text)
    {
        var dot = text.IndexOf('.');
        if (dot <= 0 || !Controllers.TryGetValue(text[..dot], out var type)) return null;
        var f = type.GetField(text[(dot + 1)..], BindingFlags.Instance | BindingFlags.Public);
        return f != null && f.FieldType == typeof(int) ? new HintFlag(text[..dot], f) : null;
    }
}
