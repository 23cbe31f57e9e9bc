/*
 * Reads the settings file into a Settings object, gathering problems in one list so that they are
 * reported together. A file that cannot be loaded ends the work at once. The two maps must be
 * present, while plain numbers quietly fall back to a default when they are absent or not numbers.
 */
using System.Text.Json;
using WellGarden.Engine.Services;

namespace WellGarden.Engine.Content;

/// <summary>Reads content/settings.json and refuses values the game must not run with.</summary>
public static class SettingsLoader
{
    public static Settings Load(string contentRoot)
    {
        var problems = new List<string>();
        const string file = "settings.json";
        using var doc = Json.Load(Path.Combine(contentRoot, file), file, problems);
        if (doc == null) throw new ContentException(problems);
        var r = doc.RootElement;
        string Address(string key)
        {
            var v = r.Str(key) ?? "";
            // A refused address is still returned, so the remaining settings are checked before
            // Load throws.
            if (!SafeAddress.IsWebAddress(v)) problems.Add($"{file}: {key}: '{v}' is not an http or https address");
            return v;
        }
        var s = new Settings
        {
            PrivacyPolicyAddress = Address("privacyPolicyAddress"),
            StorePageAddress = Address("storePageAddress"),
            AdUnits = Map(r, "adUnits", e => e.ValueKind == JsonValueKind.String ? e.GetString()! : null, file, problems),
            FadeTimes = Map(r, "fadeTimes", e => e.ValueKind == JsonValueKind.Number ? (float?)e.GetDouble() : null, file, problems)
                .ToDictionary(p => p.Key, p => p.Value!.Value),
            SoundVolume = Num(r, "soundVolume", 1f),
            MusicVolume = Num(r, "musicVolume", 0.7f),
            TextureBudgetMB = (int)Num(r, "textureBudgetMB", 112),
        };
        // Written as a negation so that NaN is refused too; "v <= 0" would let it through.
        foreach (var (k, v) in s.FadeTimes)
            if (!(v > 0)) problems.Add($"{file}: fadeTimes.{k}: must be greater than 0 (the fade divides by it), is {v}");
        if (problems.Count > 0) throw new ContentException(problems);
        return s;
    }

    private static float Num(JsonElement r, string key, float fallback) =>
        r.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : fallback;

    /// <summary>
    /// The reader signals a wrong type with null. For fade times T is therefore float?, which keeps
    /// a wrong type apart from a real 0, and the caller unwraps the values afterwards.
    /// </summary>
    private static Dictionary<string, T> Map<T>(JsonElement r, string key, Func<JsonElement, T?> read, string file, List<string> problems)
    {
        var d = new Dictionary<string, T>(StringComparer.Ordinal);
        if (!r.TryGetProperty(key, out var m) || m.ValueKind != JsonValueKind.Object) { problems.Add($"{file}: needs an object '{key}'"); return d; }
        foreach (var p in m.EnumerateObject())
        {
            var v = read(p.Value);
            if (v == null) problems.Add($"{file}: {key}.{p.Name}: wrong type");
            else d[p.Name] = v;
        }
        return d;
    }
}
