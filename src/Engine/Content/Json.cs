using System.Text.Json;

namespace WellGarden.Engine.Content;

/// <summary>Reads the content's JSON (comments and trailing commas allowed).</summary>
public static class Json
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    public static JsonDocument Parse(string text) => JsonDocument.Parse(text, Options);

    /// <summary>Parses a file, adding a "file(line): problem" message instead of throwing.</summary>
    public static JsonDocument? Load(string path, string shown, List<string> problems)
    {
        if (!File.Exists(path)) { problems.Add($"{shown}: file does not exist"); return null; }
        try { return Parse(File.ReadAllText(path)); }
        catch (JsonException e) { problems.Add($"{shown}({(e.LineNumber ?? 0) + 1}): malformed JSON: {e.Message.Split(" Path:")[0]}"); return null; }
    }

    public static string? Str(this JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static bool Has(this JsonElement e, string name) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out _);

    public static bool Bool(this JsonElement e, string name, bool fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && (v.ValueKind == JsonValueKind.True || v.ValueKind == JsonValueKind.False) ? v.GetBoolean() : fallback;

    /// <summary>A numeric array of the given length, or null (and a problem) if it is not one.</summary>
    public static float[]? Nums(this JsonElement e, string name, int count, string where, List<string> problems)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            problems.Add($"{where}: '{name}' must be {count} numbers");
            return null;
        }
        return v.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
    }
}
