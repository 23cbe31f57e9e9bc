using System.Text.RegularExpressions;

namespace WellGarden.Art;

/// <summary>
/// Inlines art from other files: <c>&lt;image href="inc:sprites/Change3_Sp/1.svg" x y width height/&gt;</c>
/// becomes a nested &lt;svg&gt; holding that file, so a clue and its lock draw the very same picture.
/// </summary>
public static partial class SvgIncludes
{
    [GeneratedRegex("<image\\b[^>]*?href=\"inc:([^\"]+)\"[^>]*?/>", RegexOptions.Singleline)]
    private static partial Regex IncludeTag();

    [GeneratedRegex("\\b(x|y|width|height)=\"([^\"]*)\"")]
    private static partial Regex Attr();

    [GeneratedRegex("<svg\\b([^>]*)>", RegexOptions.Singleline)]
    private static partial Regex SvgOpen();

    [GeneratedRegex("<\\?xml[^>]*\\?>|<!DOCTYPE[^>]*>", RegexOptions.Singleline)]
    private static partial Regex Prolog();

    /// <summary>Returns the SVG text of <paramref name="path"/> with every include expanded; art root is the folder holding "sprites", "objects", "views".</summary>
    public static string Expand(string path, int depth = 0)
    {
        if (depth > 4) throw new ArtException($"{path}: includes nested too deep");
        var text = File.ReadAllText(path);
        if (!text.Contains("inc:")) return text;
        return ExpandText(text, FindArtRoot(path), path, depth);
    }

    /// <summary>Expands the includes of SVG text made at run time; <paramref name="shown"/> names it in messages.</summary>
    public static string ExpandText(string text, string artRoot, string shown, int depth = 0)
    {
        artRoot = Path.GetFullPath(artRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return IncludeTag().Replace(text, m =>
        {
            var rel = m.Groups[1].Value;
            var target = Path.GetFullPath(Path.Combine(artRoot, rel));
            if (!target.StartsWith(artRoot, StringComparison.Ordinal) || !File.Exists(target))
                throw new ArtException($"{shown}: included art '{rel}' does not exist");
            var attrs = Attr().Matches(m.Value).ToDictionary(a => a.Groups[1].Value, a => a.Groups[2].Value);
            var inner = Prolog().Replace(Expand(target, depth + 1), "");
            var open = SvgOpen().Match(inner);
            if (!open.Success) throw new ArtException($"{shown}: included art '{rel}' has no <svg> root");
            var kept = Regex.Replace(open.Groups[1].Value, "\\s(x|y|width|height)=\"[^\"]*\"", "");
            string Get(string k) => attrs.TryGetValue(k, out var v) ? v : "0";
            var newOpen = $"<svg{kept} x=\"{Get("x")}\" y=\"{Get("y")}\" width=\"{Get("width")}\" height=\"{Get("height")}\">";
            return inner[..open.Index] + newOpen + inner[(open.Index + open.Length)..];
        });
    }

    private static string FindArtRoot(string path)
    {
        var d = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(path))!);
        while (d != null && d.Name != "art") d = d.Parent;
        return (d ?? new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(path))!)).FullName + Path.DirectorySeparatorChar;
    }
}
