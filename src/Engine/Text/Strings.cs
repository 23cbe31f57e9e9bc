using System.Text.Json;
using System.Text.RegularExpressions;
using WellGarden.Engine.Content;

namespace WellGarden.Engine.Text;

/// <summary>
/// content/strings/en.json: every word the game itself shows, by key. A text may hold placeholders,
/// <c>{folder}</c>, filled in with values when it is shown. Whoever shows a key says so
/// (<see cref="Use"/>), so a key nobody shows and a key the file lacks are both found at load.
/// </summary>
public sealed partial class Strings
{
    public const string FileName = "strings/en.json";

    private readonly Dictionary<string, string> _texts;
    private readonly HashSet<string> _uses = new(StringComparer.Ordinal);
    private readonly List<string> _prefixes = new();

    private Strings(Dictionary<string, string> texts) => _texts = texts;

    [GeneratedRegex("\\{([A-Za-z][A-Za-z0-9_]*)\\}")]
    private static partial Regex PlaceholderRule();

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z0-9_]+)*$")]
    private static partial Regex KeyRule();

    public IReadOnlyCollection<string> Keys => _texts.Keys;

    public static Strings Load(string contentRoot)
    {
        var problems = new List<string>();
        using var doc = Json.Load(Path.Combine(contentRoot, FileName), FileName, problems);
        if (doc == null) throw new ContentException(problems);
        return Read(doc.RootElement, problems);
    }

    public static Strings Parse(string json)
    {
        JsonDocument doc;
        try { doc = Json.Parse(json); }
        catch (JsonException e) { throw new ContentException([$"{FileName}({(e.LineNumber ?? 0) + 1}): malformed JSON"]); }
        using (doc) return Read(doc.RootElement, new List<string>());
    }

    private static Strings Read(JsonElement root, List<string> problems)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object) problems.Add($"{FileName}: must be an object of \"key\": \"text\" pairs");
        else
            foreach (var p in root.EnumerateObject())
            {
                if (!KeyRule().IsMatch(p.Name)) problems.Add($"{FileName}: {p.Name}: a key is words and digits joined by '.'");
                else if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                    problems.Add($"{FileName}: {p.Name}: the text must be a string that is not empty");
                else if (!texts.TryAdd(p.Name, p.Value.GetString()!)) problems.Add($"{FileName}: {p.Name}: the key is given twice");
            }
        if (problems.Count > 0) throw new ContentException(problems);
        return new Strings(texts);
    }

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The text as written, placeholders and all.</summary>
    public string this[string key] =>
        _texts.TryGetValue(key, out var t) ? t : throw new ContentException([$"{FileName}: {key}: no such key"]);

    /// <summary>The placeholders a text holds, in order, each once.</summary>
    public static IReadOnlyList<string> Placeholders(string text) =>
        PlaceholderRule().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToList();

    /// <summary>The key's text with every placeholder filled in; a placeholder without a value is an error naming the key.</summary>
    public string Format(string key, IReadOnlyList<(string Name, string Value)> values)
    {
        var text = this[key];
        if (text.IndexOf('{') < 0) return text;
        var missing = new List<string>();
        var result = PlaceholderRule().Replace(text, m =>
        {
            var name = m.Groups[1].Value;
            foreach (var (n, v) in values)
                if (n == name) return v;
            missing.Add(name);
            return m.Value;
        });
        if (missing.Count > 0) throw new ContentException([.. missing.Select(n => NoValue(key, n))]);
        return result;
    }

    public string Format(string key) => Format(key, []);

    private static string NoValue(string key, string name) => $"{FileName}: {key}: placeholder {{{name}}} has no value";

    /// <summary>
    /// Someone shows <paramref name="key"/> (<paramref name="where"/> names them), filling in the placeholders
    /// <paramref name="values"/>. Returns the problems: the key missing, a placeholder left without a value.
    /// </summary>
    public List<string> Use(string key, string where, IEnumerable<string>? values = null)
    {
        var problems = new List<string>();
        lock (_uses) _uses.Add(key);
        if (!_texts.TryGetValue(key, out var text)) { problems.Add($"{FileName}: {key}: missing (shown by {where})"); return problems; }
        var given = values?.ToHashSet(StringComparer.Ordinal) ?? [];
        foreach (var p in Placeholders(text))
            if (!given.Contains(p)) problems.Add($"{NoValue(key, p)} (shown by {where})");
        return problems;
    }

    /// <summary>Someone may show any key that starts with <paramref name="prefix"/>, each picked at run time.</summary>
    public void UsePrefix(string prefix)
    {
        lock (_uses) _prefixes.Add(prefix);
    }

    /// <summary>The keys of the file that start with <paramref name="prefix"/>, in the file's order.</summary>
    public IEnumerable<string> KeysStarting(string prefix) => _texts.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Every key the file holds that nobody shows, as problems.</summary>
    public List<string> Unused()
    {
        lock (_uses)
            return _texts.Keys
                .Where(key => !_uses.Contains(key) && !_prefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal)))
                .Select(key => $"{FileName}: {key}: used nowhere").ToList();
    }

    public override string ToString() => $"{FileName} ({_texts.Count} keys)";
}
