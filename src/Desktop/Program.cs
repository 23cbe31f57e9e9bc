using System.Diagnostics;
using Raylib_cs;
using WellGarden.Engine.Audio.Synth;
using WellGarden.Engine.Content;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;
using WellGarden.Game;

namespace WellGarden.Desktop;

/// <summary>The desktop program: puts the game, its content and the platform pieces together and runs the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var started = Stopwatch.StartNew();
        Options options;
        try { options = Options.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException) { Console.Error.WriteLine(e.Message); return 2; }

        string content;
        Settings settings;
        SoundBank sounds;
        SceneLoader loader;
        try
        {
            content = GameSetup.FindContent(options.ContentPath);
            settings = SettingsLoader.Load(content);
            sounds = SoundBank.Load(content);
            loader = GameSetup.Loader(content, settings, sounds, strict: !options.Lenient);
            // Check both scenes before a window opens, so broken content is reported at once.
            loader.Build("TitleScene");
            if (!options.Lenient) loader.Build("GameScene");
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }

        MemoryStore store;
        if (options.NoSave || options.SmokeShot != null && options.SavePath == null) store = new MemoryStore();
        else
        {
            var path = options.SavePath ?? FileSaveStore.DefaultPath();
            store = new FileSaveStore(path);
            Console.WriteLine($"save file: {path}");
        }

        using var window = new GameWindow(options, content, settings, sounds, loader, store, started);
        return window.Run();
    }

}
