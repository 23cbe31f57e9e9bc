using System.Globalization;
using System.Text;

namespace WellGarden.Engine.Storage;

/// <summary>
/// What the player set outside the game itself: the window's place and size, fullscreen, the volumes,
/// mute, and whether holding Space shows what can be clicked. Kept in a small file beside the save,
/// written the save's way (a temporary file flushed to the disk, renamed over the old one, the folder flushed).
/// </summary>
public sealed record WindowSettings
{
    public const string Magic = "wellgarden-settings";
    public const int FormatVersion = 1;

    /// <summary>The windowed place and size in desktop pixels; null until the window has been placed by the player.</summary>
    public (int X, int Y, int W, int H)? Window { get; init; }
    public bool Fullscreen { get; init; }
    public float MusicVolume { get; init; } = 0.7f;
    public float SoundVolume { get; init; } = 1f;
    public bool Muted { get; init; }
    public bool ShowClickable { get; init; } = true;

    /// <summary>The settings file beside a save file.</summary>
    public static string PathBeside(string savePath) => System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(savePath))!, "settings.txt");

    public string Write()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        if (Window is var (x, y, w, h)) lines.Add(string.Create(inv, $"window={x},{y},{w},{h}"));
        lines.Add($"fullscreen={(Fullscreen ? 1 : 0)}");
        lines.Add(string.Create(inv, $"music={MusicVolume:0.###}"));
        lines.Add(string.Create(inv, $"effects={SoundVolume:0.###}"));
        lines.Add($"mute={(Muted ? 1 : 0)}");
        lines.Add($"show-clickable={(ShowClickable ? 1 : 0)}");
        var sb = new StringBuilder().Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        foreach (var l in lines) sb.Append(l).Append('\n');
        return sb.Append("end ").Append(lines.Count).Append('\n').ToString();
    }

    /// <summary>Reads the file's text; throws <see cref="SaveFileException"/> saying what is wrong.</summary>
    public static WindowSettings Read(string text)
    {
        var lines = text.Split('\n');
        if (lines[0] != $"{Magic} {FormatVersion}") throw new SaveFileException("it is not a settings file of this version of the game");
        var s = new WindowSettings();
        var inv = CultureInfo.InvariantCulture;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                if (!int.TryParse(line.AsSpan(4), NumberStyles.None, inv, out int n) || n != i - 1) throw new SaveFileException("the line count at the end does not match");
                return s;
            }
            int eq = line.IndexOf('=');
            if (eq <= 0) throw new SaveFileException($"line {i + 1} is not name=value");
            string key = line[..eq], value = line[(eq + 1)..];
            bool Flag() => value switch { "0" => false, "1" => true, _ => throw new SaveFileException($"line {i + 1}: {key} must be 0 or 1") };
            float Volume() => float.TryParse(value, NumberStyles.Float, inv, out var v) && v is >= 0 and <= 1 ? v
                : throw new SaveFileException($"line {i + 1}: {key} must be a volume from 0 to 1");
            s = key switch
            {
                "window" => s with { Window = Rect(value, i) },
                "fullscreen" => s with { Fullscreen = Flag() },
                "music" => s with { MusicVolume = Volume() },
                "effects" => s with { SoundVolume = Volume() },
                "mute" => s with { Muted = Flag() },
                "show-clickable" => s with { ShowClickable = Flag() },
                // A setting of a later version is passed over, so going back a version keeps the rest.
                _ => s,
            };
        }
        throw new SaveFileException("the file is cut off (no end line)");
    }

    private static (int, int, int, int) Rect(string value, int i)
    {
        var p = value.Split(',');
        var n = new int[4];
        if (p.Length != 4 || !p.Select((x, k) => int.TryParse(x, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[k])).All(ok => ok) || n[2] <= 0 || n[3] <= 0)
            throw new SaveFileException($"line {i + 1}: window must be x,y,width,height");
        return (n[0], n[1], n[2], n[3]);
    }

    /// <summary>The file's settings; the defaults when there is none; the defaults and a message when it cannot be read.</summary>
    public static WindowSettings Load(string path, Action<string> log)
    {
        try
        {
            if (!File.Exists(path)) return new WindowSettings();
            var info = new FileInfo(path);
            if (info.Length > 64 * 1024) throw new SaveFileException("it is far too large");
            return Read(File.ReadAllText(path));
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            log($"settings: {path} was ignored ({e.Message}); the defaults are used and the file is written anew when a setting changes");
            return new WindowSettings();
        }
    }

    /// <summary>Writes the file safely; a failure is reported, never thrown: the game plays on with its settings in memory.</summary>
    public bool Save(string path, Action<string> log, SaveDisk? disk = null)
    {
        disk ??= SaveDisk.Real;
        var tmp = path + ".tmp";
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        try
        {
            disk.CreateFolder(folder);
            // As the save: the whole new file on the disk first, then one rename over the old, then the folder flushed.
            disk.WriteDurably(tmp, Encoding.UTF8.GetBytes(Write()));
            disk.Rename(tmp, path);
            disk.SyncFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings: could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The remembered place, if the window would still be seen there: its title bar's middle on one of the
    /// connected screens (desktop rectangles). Otherwise null, and the window opens where the game puts it.
    /// </summary>
    public (int X, int Y, int W, int H)? PlaceOn(IReadOnlyList<(int X, int Y, int W, int H)> screens)
    {
        if (Window is not var (x, y, w, h)) return null;
        // The middle of the window's top edge, a little inside: where a player grabs it to move it.
        int px = x + w / 2, py = y + Math.Min(16, h / 2);
        foreach (var s in screens)
            if (px >= s.X && px < s.X + s.W && py >= s.Y && py < s.Y + s.H)
                return (x, y, Math.Min(w, s.W), Math.Min(h, s.H));
        return null;
    }
}
