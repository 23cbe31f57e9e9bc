using WellGarden.Engine.Storage;

namespace WellGarden.Desktop;

/// <summary>
/// The player's settings while the game runs: read from the settings file beside the save at start, kept
/// up to date from the window, the sound and the settings panel, and written back when they changed (at
/// most every two seconds while the window is being dragged, and on focus loss and exit). Without a save
/// file (--no-save, smoke runs) they live in memory only.
/// </summary>
public sealed class PlayerSettings
{
    private const double MinInterval = 2;
    private readonly string? _path;
    private WindowSettings _saved;
    private double _lastWrite = double.NegativeInfinity;

    public PlayerSettings(string? path, float soundVolume, float musicVolume)
    {
        _path = path;
        // Without a file yet, the game's own volumes are the starting point.
        var fallback = new WindowSettings { SoundVolume = soundVolume, MusicVolume = musicVolume };
        Now = path == null || !File.Exists(path) ? fallback : WindowSettings.Load(path, Console.Error.WriteLine);
        _saved = Now;
        if (path != null) Console.WriteLine($"settings file: {path}");
    }

    public WindowSettings Now { get; set; }

    /// <summary>Writes the file if something changed and the last write is long enough ago (or <paramref name="now"/> is null: at once).</summary>
    public void Keep(double? now)
    {
        if (Now == _saved) return;
        if (now is { } t && t - _lastWrite < MinInterval) return;
        _lastWrite = now ?? _lastWrite;
        // A failed write is reported once per change, not every two seconds.
        if (_path != null) Now.Save(_path, Console.Error.WriteLine);
        _saved = Now;
    }
}
