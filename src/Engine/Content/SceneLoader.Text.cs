using System.Text.Json;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Text;

namespace WellGarden.Engine.Content;

public sealed partial class SceneLoader
{
    /// <summary>The strings file the texts of the scenes come from.</summary>
    public Strings? Strings { get; set; }

    /// <summary>How the texts are measured (the shipped fonts).</summary>
    public ITextMeasure? Measure { get; set; }

    /// <summary>
    /// Checks of the content that run beside the building of the first screens (the hint cards, the strings
    /// file's use); <see cref="FinishChecks"/> waits for them. Null when nothing is running.
    /// </summary>
    public Task<List<string>>? Checking { get; set; }

    /// <summary>Waits for <see cref="Checking"/>: its problems stop a strict load, or are warnings.</summary>
    public void FinishChecks()
    {
        if (Checking == null) return;
        var problems = Checking.GetAwaiter().GetResult();
        Checking = null;
        if (problems.Count == 0) return;
        if (Strict) throw new ContentException(problems);
        Warnings.AddRange(problems);
    }

    /// <summary>
    /// Marks the keys the scene and view files' texts name as used, by a quick read of every file, so that a key
    /// no screen shows is found before any screen is built. The build itself checks each text properly.
    /// </summary>
    public void MarkTextsUsed()
    {
        if (Strings == null) return;
        var files = Directory.GetFiles(Path.Combine(_root, "scenes"), "*.json")
            .Concat(Directory.Exists(Path.Combine(_root, "views")) ? Directory.GetFiles(Path.Combine(_root, "views"), "*.json") : []);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            if (!text.Contains("\"text\"")) continue;
            try
            {
                using var doc = Json.Parse(text);
                Mark(doc.RootElement);
            }
            catch (JsonException) { /* reported when the file is built */ }
        }

        void Mark(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array) { foreach (var x in e.EnumerateArray()) Mark(x); return; }
            if (e.ValueKind != JsonValueKind.Object) return;
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "text" && p.Value.ValueKind == JsonValueKind.Object)
                {
                    if (p.Value.Str("key") is { } key) Strings.Use(key, "");
                    if (p.Value.Str("keys") is { } prefix) Strings.UsePrefix(prefix);
                }
                else Mark(p.Value);
            }
        }
    }

    private sealed partial class Builder
    {
        // "text": { "key": "…" or "keys": "prefix.", "font", "size", "color", "align", "valign", "leading", "values": { "name": "…" } }
        private void ReadText(SceneObject obj, JsonElement t, string where)
        {
            if (t.ValueKind != JsonValueKind.Object) { _problems.Add($"{where}: 'text' must be an object"); return; }
            if (_l.Strings == null || _l.Measure == null) { _problems.Add($"{where}: this loader has no strings file to take texts from"); return; }
            if (obj.Size.X <= 0 || obj.Size.Y <= 0) { _problems.Add($"{where}: a text needs a box (a size or rect)"); return; }
            var face = t.Str("font") ?? "DejaVuSans";
            if (!TextStyle.Faces.Contains(face)) _problems.Add($"{where}: font '{face}' is not one of {string.Join(", ", TextStyle.Faces)}");
            float size = 0;
            if (!t.TryGetProperty("size", out var sz) || sz.ValueKind != JsonValueKind.Number || (size = (float)sz.GetDouble()) <= 0)
                _problems.Add($"{where}: a text needs a 'size' above 0");
            var color = Rgba.White;
            var c = t.Str("color");
            if (c != null)
            {
                try { color = Rgba.Parse(c); }
                catch (FormatException x) { _problems.Add($"{where}: {x.Message}"); }
            }
            var align = Pick<TextAlign>(t.Str("align") ?? "left", where, "align", new() { ["left"] = TextAlign.Left, ["centre"] = TextAlign.Centre, ["right"] = TextAlign.Right });
            var valign = Pick<TextVAlign>(t.Str("valign") ?? "middle", where, "valign", new() { ["top"] = TextVAlign.Top, ["middle"] = TextVAlign.Middle, ["bottom"] = TextVAlign.Bottom });
            float leading = 1.3f;
            if (t.TryGetProperty("leading", out var ld) && ld.ValueKind == JsonValueKind.Number) leading = (float)ld.GetDouble();
            if (size <= 0 || !TextStyle.Faces.Contains(face)) return;

            var text = new SceneText(_l.Strings, _l.Measure, new TextStyle(face, size, color, align, valign, leading), obj.Size.X, obj.Size.Y);
            obj.Text = text;
            var values = new List<(string, string)>();
            if (t.TryGetProperty("values", out var vs))
            {
                if (vs.ValueKind != JsonValueKind.Object) _problems.Add($"{where}: 'values' must be an object of \"name\": \"value\"");
                else foreach (var p in vs.EnumerateObject()) values.Add((p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.ToString()));
            }
            var key = t.Str("key");
            var prefix = t.Str("keys");
            if ((key == null) == (prefix == null)) { _problems.Add($"{where}: a text names either one 'key' or the 'keys' prefix the game picks from"); return; }
            if (key != null)
            {
                var problems = _l.Strings.Use(key, where, values.Select(v => v.Item1));
                _problems.AddRange(problems);
                if (problems.Count > 0) return;
                Fits(text, _l.Strings.Format(key, values), key, where);
                text.Show(key, values);
            }
            else
            {
                _l.Strings.UsePrefix(prefix!);
                int n = 0;
                // The game fills these in at run time, where a long value is made to fit: checked here as written.
                foreach (var k in _l.Strings.KeysStarting(prefix!)) { n++; Fits(text, _l.Strings[k], k, where); }
                if (n == 0) _problems.Add($"{where}: {Strings.FileName} has no key starting '{prefix}'");
            }
        }

        private void Fits(SceneText text, string content, string key, string where)
        {
            var block = text.Try(content);
            if (block.Problem != null) _problems.Add($"{where}: {key}: {block.Problem}");
        }

        private T Pick<T>(string value, string where, string field, Dictionary<string, T> choices) where T : struct
        {
            if (choices.TryGetValue(value, out var v)) return v;
            _problems.Add($"{where}: '{field}' must be one of {string.Join(", ", choices.Keys)}");
            return default;
        }
    }
}
