/*
 * Saves and loads WindowSettings through real files in a temporary directory and checks what
 * survives. Loading has three outcomes here: the stored values, silent defaults when no file
 * exists, and defaults plus one logged message when the text is rejected. Saving returns a flag
 * and reports failure through the same kind of log callback. PlaceOn is checked apart from the
 * file, with made-up screen rectangles given as x, y, width and height.
 */
using WellGarden.Engine.Storage;

namespace WellGarden.Tests.Save;

/// <summary>The small settings file beside the save: what the window, the sound and the pointer remember.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty directory
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wg-settings-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.txt");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Settings_come_back_as_they_were_written()
    {
        var s = new WindowSettings { Window = (-1700, 40, 1280, 720), Fullscreen = true, MusicVolume = 0.35f, SoundVolume = 0.8f, Muted = true, ShowClickable = false };
        var log = new List<string>();
        Assert.True(s.Save(FilePath, log.Add));
        Assert.Equal(s, WindowSettings.Load(FilePath, log.Add));
        Assert.Empty(log);
        Assert.False(File.Exists(FilePath + ".tmp"));
        // Beside the save, whatever the save is called.
        Assert.Equal(FilePath, WindowSettings.PathBeside(Path.Combine(_dir, "save.txt")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("wellgarden-settings 1\nfullscreen=1\n")]
    [InlineData("wellgarden-settings 1\nmusic=loud\nend 1\n")]
    [InlineData("wellgarden-settings 1\nmusic=7\nend 1\n")]
    [InlineData("wellgarden-settings 1\nwindow=10,20,0,600\nend 1\n")]
    [InlineData("wellgarden-settings 1\nmute=1\nend 2\n")]
    [InlineData("wellgarden-save 1\nKEY_DATE2=1\nend 1\n")]
    [InlineData("\u0000\u00ff\u0013garbage")]
    public void A_broken_file_is_ignored_with_a_message(string text)
    {
        File.WriteAllText(FilePath, text);
        var log = new List<string>();
        // Rejection is all or nothing: the file with mute=1 and end 2 holds one setting but
        // announces two, so its readable mute line is dropped as well and the result equals a
        // fresh object.
        Assert.Equal(new WindowSettings(), WindowSettings.Load(FilePath, log.Add));
        var message = Assert.Single(log);
        Assert.Contains("was ignored", message);
        Assert.Contains(FilePath, message);
    }

    [Fact]
    public void No_file_gives_the_defaults_silently_and_a_later_setting_is_passed_over()
    {
        var log = new List<string>();
        Assert.Equal(new WindowSettings(), WindowSettings.Load(FilePath, log.Add));
        // The count on the end line includes the unknown subtitles setting, so the file is
        // complete and mute still takes effect.
        File.WriteAllText(FilePath, "wellgarden-settings 1\nmute=1\nsubtitles=1\nend 2\n");
        Assert.True(WindowSettings.Load(FilePath, log.Add).Muted);
        Assert.Empty(log);
    }

    [Fact]
    public void A_place_is_restored_only_on_a_connected_screen()
    {
        var screens = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.Equal((100, 50, 800, 600), new WindowSettings { Window = (100, 50, 800, 600) }.PlaceOn(screens));
        // On the second monitor, and larger than it: kept there, cut to the monitor's size.
        Assert.Equal((2000, 10, 1280, 1024), new WindowSettings { Window = (2000, 10, 1600, 1200) }.PlaceOn(screens));
        // The monitor on the left was unplugged; a place below every screen; a window whose grip is off-screen.
        Assert.Null(new WindowSettings { Window = (-1700, 40, 1280, 720) }.PlaceOn(screens));
        Assert.Null(new WindowSettings { Window = (300, 1500, 800, 600) }.PlaceOn(screens));
        // This window spans x from -790 to 10, so only 10 of its 800 pixels reach the first
        // screen.
        Assert.Null(new WindowSettings { Window = (-790, 100, 800, 600) }.PlaceOn(screens));
        Assert.Null(new WindowSettings().PlaceOn(screens));
    }

    [Fact]
    public void A_failed_write_is_reported_and_leaves_the_old_file()
    {
        var old = new WindowSettings { Muted = true };
        old.Save(FilePath, _ => { });
        // A directory occupying the temporary name makes the write fail before the settings file
        // is replaced.
        Directory.CreateDirectory(FilePath + ".tmp");
        var log = new List<string>();
        Assert.False(new WindowSettings { MusicVolume = 0.1f }.Save(FilePath, log.Add));
        Assert.Contains("could not write", Assert.Single(log));
        Assert.Equal(old, WindowSettings.Load(FilePath, _ => { }));
    }
}
