using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using WellGarden.Engine.Content;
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

    public required IReadOnlyList<string> Tiers { get; init; }

    /// <summary>How many tiers the player has seen, kept beside the game's own keys (never "KEY_…").</summary>
    public string SaveKey => "HINT_" + Id;

    /// <summary>The card drawn for tier 1..3, under content/art.</summary>
    public string Card(int tier) => HintCatalogue.CardPath(Id, tier);
}

/// <summary>
/// content/hints.json: the steps in the order a player meets them. Read and checked when the
/// loader is made, so a broken file stops the game before a window opens, like any content.
/// </summary>
public sealed partial class HintCatalogue
{
    public const string FileName = "hints.json";
    public const int TierCount = 3;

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

    public static string CardPath(string id, int tier) => $"hints/{id}_{tier}.svg";

    // The id becomes a save key and a file name.
    [GeneratedRegex("^[A-Z][A-Z0-9_]*$")]
    private static partial Regex IdRule();

    /// <summary>Reads content/hints.json and checks every card exists under content/art.</summary>
    public static HintCatalogue Load(string contentRoot)
    {
        var problems = new List<string>();
        using var doc = Json.Load(Path.Combine(contentRoot, FileName), FileName, problems);
        if (doc == null) throw new ContentException(problems);
        var art = Path.Combine(contentRoot, "art");
        return Read(doc.RootElement, card => File.Exists(Path.Combine(art, card)), problems);
    }

    /// <summary>Reads hints from JSON text; <paramref name="cardExists"/> answers for a path under content/art.</summary>
    public static HintCatalogue Parse(string json, Func<string, bool> cardExists)
    {
        var problems = new List<string>();
        JsonDocument doc;
        try { doc = Json.Parse(json); }
        catch (JsonException e) { throw new ContentException([$"{FileName}({(e.LineNumber ?? 0) + 1}): malformed JSON"]); }
        using (doc) return Read(doc.RootElement, cardExists, problems);
    }

    private static HintCatalogue Read(JsonElement root, Func<string, bool> cardExists, List<string> problems)
    {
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
                var step = ReadStep(e, n, cardExists, problems);
                if (step == null) continue;
                if (!ids.Add(step.Id)) problems.Add($"{FileName}: {step.Id}: the id is used twice");
                else steps.Add(step);
            }
            if (n == 0) problems.Add($"{FileName}: the steps list is empty");
        }
        if (problems.Count > 0) throw new ContentException(problems);
        return new HintCatalogue(steps);
    }

    private static HintStep? ReadStep(JsonElement e, int n, Func<string, bool> cardExists, List<string> problems)
    {
        var id = e.Str("id");
        if (string.IsNullOrEmpty(id)) { problems.Add($"{FileName}: step {n}: has no id"); return null; }
        var at = $"{FileName}: {id}";
        int before = problems.Count;
        if (!IdRule().IsMatch(id)) problems.Add($"{at}: the id must be capitals, digits and '_' (it names a save key and card files)");
        var title = e.Str("title");
        if (string.IsNullOrWhiteSpace(title)) problems.Add($"{at}: has no title");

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
        if (!e.TryGetProperty("tiers", out var t) || t.ValueKind != JsonValueKind.Array)
            problems.Add($"{at}: needs three tiers, has none");
        else
        {
            if (t.GetArrayLength() != TierCount) problems.Add($"{at}: needs three tiers, has {t.GetArrayLength()}");
            int k = 0;
            foreach (var x in t.EnumerateArray())
            {
                k++;
                var text = x.Str("text");
                if (string.IsNullOrWhiteSpace(text)) problems.Add($"{at}: tier {k} has no text");
                else tiers.Add(text);
            }
        }
        if (IdRule().IsMatch(id))
            for (int k = 1; k <= TierCount; k++)
                if (!cardExists(CardPath(id, k))) problems.Add($"{at}: card '{CardPath(id, k)}' is missing");

        if (problems.Count > before) return null;
        return new HintStep { Id = id, Title = title!, Done = done, Tiers = tiers };
    }

    /// <summary>"ItemManager.haveItem2" to its field, or null if no controller has such a public int field.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070",
        Justification = "Every controller is a Component, whose fields a trimmed build keeps.")]
    public static HintFlag? Flag(string text)
    {
        var dot = text.IndexOf('.');
        if (dot <= 0 || !Controllers.TryGetValue(text[..dot], out var type)) return null;
        var f = type.GetField(text[(dot + 1)..], BindingFlags.Instance | BindingFlags.Public);
        return f != null && f.FieldType == typeof(int) ? new HintFlag(text[..dot], f) : null;
    }
}
