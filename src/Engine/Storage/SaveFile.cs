using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace WellGarden.Engine.Storage;

/// <summary>
/// The save file's text form: a header line with the format version, one "KEY=value" line per key in
/// key order, then the end line: "end", the number of keys and the SHA-256 of everything before its
/// hash ("end 92 " included), in lower-case hex. Every later format keeps that end line, so a file from
/// a newer game can be told from a damaged one. Format 1 files (no hash) still load.
///
/// Reading is strict, since whatever it accepts becomes the player's game: bytes that are not UTF-8, a
/// repeated key, a number not written the way the writer writes it, anything after the end line, a
/// missing final line break are all damage. A leading byte-order mark and CRLF line ends (a file that
/// went through an editor) are tolerated; the hash is over the text with plain line breaks.
/// </summary>
public static class SaveFile
{
    public const int FormatVersion = 2;
    public const string Magic = "wellgarden-save";
    public const int MaxBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(IReadOnlyDictionary<string, int> values)
    {
        var sb = new StringBuilder(values.Count * 20 + 100);
        sb.Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!IsKey(k)) throw new ArgumentException($"'{k}' cannot be a key of the save file");
            sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        sb.Append("end ").Append(values.Count).Append(' ');
        sb.Append(Hash(sb.ToString())).Append('\n');
        return StrictUtf8.GetBytes(sb.ToString());
    }

    public static Dictionary<string, int> Read(string text) => Read(Encoding.UTF8.GetBytes(text));

    /// <summary>Parses a save file; throws <see cref="SaveFileException"/> saying what is wrong.</summary>
    public static Dictionary<string, int> Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) throw new SaveFileException("the file is empty");
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new SaveFileException("the file holds bytes that are not text"); }
        if (text.Contains('\r')) text = text.Replace("\r\n", "\n");
        if (!text.EndsWith('\n')) throw new SaveFileException("the file is cut off");
        var lines = text[..^1].Split('\n');

        var head = lines[0].Split(' ');
        if (head.Length != 2 || head[0] != Magic) throw new SaveFileException("the file is not a save file of this game");
        if (!TryCanonical(head[1], out int version) || version < 1) throw new SaveFileException("the format version is unreadable");
        if (lines.Length < 2) throw new SaveFileException("the file is cut off");

        var last = lines[^1];
        int endAt = text.Length - 1 - last.Length;
        var end = last.Split(' ');
        if (end[0] != "end") throw new SaveFileException("the file is cut off or has lines after its end");
        if (version >= 2)
        {
            // The hash is checked first: a flipped bit in the version must not pass for a newer game.
            if (end.Length != 3 || !TryCanonical(end[1], out _) || end[2] != Hash(text[..(endAt + 5 + end[1].Length)]))
                throw new SaveFileException("the checksum does not match the content");
            if (version > FormatVersion) throw new NewerSaveException(version);
        }
        else if (end.Length != 2) throw new SaveFileException("the end line is malformed");
        if (!TryCanonical(end[1], out int count)) throw new SaveFileException("the end line is malformed");

        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length - 1; i++)
        {
            var line = lines[i];
            int eq = line.IndexOf('=');
            if (eq <= 0 || !IsKey(line.AsSpan(0, eq))) throw new SaveFileException($"line {i + 1} is not KEY=value");
            if (!TryCanonical(line[(eq + 1)..], out int value, signed: true))
                throw new SaveFileException($"line {i + 1} holds no 32-bit number");
            if (!result.TryAdd(line[..eq], value)) throw new SaveFileException($"the key {line[..eq]} appears twice");
        }
        if (count != result.Count) throw new SaveFileException("the key count at the end does not match");
        return result;
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(StrictUtf8.GetBytes(text)));

    private static bool IsKey(ReadOnlySpan<char> key)
    {
        if (key.IsEmpty) return false;
        foreach (var c in key)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }

    // Numbers only as the writer writes them ("1", "-5", never "+1", "01" or " 1").
    private static bool TryCanonical(string s, out int value, bool signed = false) =>
        int.TryParse(s, signed ? NumberStyles.AllowLeadingSign : NumberStyles.None, CultureInfo.InvariantCulture, out value)
        && s == value.ToString(CultureInfo.InvariantCulture);
}

public class SaveFileException(string message) : Exception(message);

public sealed class NewerSaveException(int version)
    : SaveFileException($"the save was written by a newer version of the game (format {version}, this one knows {SaveFile.FormatVersion})")
{
    public int Version { get; } = version;
}
