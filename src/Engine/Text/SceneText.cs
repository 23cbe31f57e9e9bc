using System.Collections.Concurrent;

namespace WellGarden.Engine.Text;

/// <summary>
/// The text an object shows instead of an image: a key of the strings file set in the object's box with a
/// style. The words are laid out when the key or its values change, never in a frame; what is drawn is
/// named by <see cref="ArtKey"/>, which stands for exactly these lines in this style and box.
/// </summary>
public sealed class SceneText
{
    private readonly Strings _strings;
    private readonly ITextMeasure _measure;

    public SceneText(Strings strings, ITextMeasure measure, TextStyle style, float width, float height)
    {
        _strings = strings;
        _measure = measure;
        Style = style;
        Width = width;
        Height = height;
    }

    public TextStyle Style { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>The key shown, or null while the object shows no text yet.</summary>
    public string? Key { get; private set; }

    public TextBlock? Block { get; private set; }

    /// <summary>The name the drawing of the current lines is cached under, or null with nothing to draw.</summary>
    public string? ArtKey { get; private set; }

    /// <summary>Shows the key's text with its placeholders filled in (a placeholder without a value is an error).</summary>
    public void Show(string key, IReadOnlyList<(string Name, string Value)> values)
    {
        if (Key == key && values.Count == 0 && Block != null) return;
        var content = _strings.Format(key, values);
        Key = key;
        SetContent(content, strict: false);
    }

    public void Show(string key) => Show(key, []);

    /// <summary>Lays out the content in the box; checked, it reports a text that does not fit instead of cutting it.</summary>
    public TextBlock SetContent(string content, bool strict)
    {
        var block = TextLayout.Layout(content, Style, Width, Height, _measure, strict);
        Block = block;
        ArtKey = TextArt.Register(block);
        return block;
    }

    /// <summary>The art key <see cref="Show(string)"/> of this key would draw, laid out once, without showing it.</summary>
    public string ArtKeyOf(string key)
    {
        if (!_previews.TryGetValue(key, out var art))
            _previews[key] = art = TextArt.Register(TextLayout.Layout(_strings.Format(key, []), Style, Width, Height, _measure, strict: false));
        return art;
    }

    private readonly Dictionary<string, string> _previews = new(StringComparer.Ordinal);

    /// <summary>The lines <paramref name="content"/> would take, checked, without showing it.</summary>
    public TextBlock Try(string content) => TextLayout.Layout(content, Style, Width, Height, _measure, strict: true);

    public void Clear()
    {
        Key = null;
        Block = null;
        ArtKey = null;
    }
}

/// <summary>
/// Every laid-out text that has been shown, by the art key it is drawn under. The same lines in the same
/// style and box get the same key, so a text shown again finds its drawing in the texture cache.
/// </summary>
public static class TextArt
{
    public const string Prefix = "text:";

    private static readonly ConcurrentDictionary<(string, TextStyle, float, float), string> Keys = new();
    private static readonly ConcurrentDictionary<string, TextBlock> Blocks = new(StringComparer.Ordinal);
    private static int _next;

    public static string Register(TextBlock block)
    {
        var key = Keys.GetOrAdd((block.Content, block.Style, block.Width, block.Height),
            _ => Prefix + Interlocked.Increment(ref _next));
        Blocks.TryAdd(key, block);
        return key;
    }

    public static bool IsText(string art) => art.StartsWith(Prefix, StringComparison.Ordinal);

    public static TextBlock? Find(string key) => Blocks.TryGetValue(key, out var b) ? b : null;
}
