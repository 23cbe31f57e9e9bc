using System.Globalization;
using System.Text;

namespace WellGarden.Engine.Storage;

/// <summary>
/// The save file's text form: a header line with the format version, then one "KEY=value" line
/// per key, then an "end" line with the number of keys, so a cut-off file is recognised.
/// </summary>
public static class SaveFile
{
    public const int FormatVersion = 1;
    public const string Magic = "wellgarden-save";
    public const int MaxBytes = 1 << 20;

    public static string Write(IReadOnlyDictionary<string, int> values)
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("end ").Append(values.Count).Append('\n');
        return sb.ToString();
    }

    /// <summary>Parses a save file; throws <see cref="SaveFileException"/> saying what is wrong.</summary>
    public static Dictionary<string, int> Read(string text)
    {
        var lines = text.Split('\n');
        if (lines.Length < 2) throw new SaveFileException("the file is empty or cut off");
        var head = lines[0].Split(' ');
        if (head.Length != 2 || head[0] != Magic) throw new SaveFileException("the file is not a save file of this game");
        if (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new SaveFileException("the format version is unreadable");
        if (version > FormatVersion) throw new NewerSaveException(version);
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                if (!int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n != result.Count)
                    throw new SaveFileException("the key count at the end does not match");
                return result;
            }
            int eq = line.IndexOf('=');
            if (eq <= 0) throw new SaveFileException($"line {i + 1} is not KEY=value");
            if (!int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                throw new SaveFileException($"line {i + 1} holds no 32-bit number");
            result[line[..eq]] = value;
        }
        throw new SaveFileException("the file is cut off (no end line)");
    }
}

public class SaveFileException(string message) : Exception(message);

public sealed class NewerSaveException(int version)
    : SaveFileException($"the save was written by a newer version of the game (format {version}, this one knows {SaveFile.FormatVersion})")
{
    public int Version { get; } = version;
}
