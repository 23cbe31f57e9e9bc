using System.Diagnostics;
using WellGarden.Engine.Content;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Storage;
using WellGarden.Game;

namespace WellGarden.Desktop;

/// <summary>The desktop program: puts the game, its content and the platform pieces together and runs the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var started = Stopwatch.StartNew();
        // From the very start, a logout or Ctrl+C ends the game as closing its window does.
        using var signals = new QuitSignals();
        NativeHeap.Tune();
        Startup.WarmUpArt();
        Options options;
        try { options = Options.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException) { Console.Error.WriteLine(e.Message); return 2; }

        string content;
        try { content = GameSetup.FindContent(options.ContentPath); }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        if (options.Check) return ContentCheck.Run(content);

        // The content is read and checked, and the title's art parsed, while the window opens (hidden).
        var titleBuilt = new TaskCompletionSource<Startup.Title>(TaskCreationOptions.RunContinuationsAsynchronously);
        var loading = Task.Run(() => Startup.Load(content, options.Lenient, titleBuilt));
        // The sound device opens meanwhile too.
        RaylibAudio.OpenAhead();
        GameWindow window;
        var placement = WindowSettingsAtStart(options);
        try { window = new GameWindow(options, options.Fullscreen || placement.Fullscreen); }
        catch (InvalidOperationException)
        {
            // Content problems come first, as they would without a display.
            if (Loaded(loading, out _) is { } code) return code;
            throw;
        }
        using (window)
        {
            // While the game screen is built and the content checked, the window takes its place and the title's first frame gets ready.
            Task.WaitAny(titleBuilt.Task, loading);
            if (titleBuilt.Task.IsCompletedSuccessfully) window.PrepareTitle(titleBuilt.Task.Result, placement);
            if (Loaded(loading, out var loaded) is { } failed) return failed;

            // The save never stops the game: whatever is wrong with it, the store plays on in memory and says why.
            MemoryStore store;
            string? settings = null;
            if (!KeepsSave(options)) store = new MemoryStore();
            else
            {
                var path = options.SavePath ?? FileSaveStore.DefaultPath();
                var file = new FileSaveStore(path);
                Console.WriteLine(file.ReadOnly ? $"save file: {path} (this run does not write it)" : $"save file: {path}");
                store = file;
                // The window's settings live beside the save, and only where a save is kept (and not by a second copy).
                if (!file.AnotherCopyRunning) settings = WindowSettings.PathBeside(path);
            }
            using var _ = store as FileSaveStore;

            window.Start(loaded!, store, started, settings);
            return window.Run(signals);
        }
    }

    // Smoke runs play in memory unless told where the save is.
    private static bool KeepsSave(Options o) => !o.NoSave && (o.SmokeShot == null || o.SavePath != null);

    /// <summary>
    /// The window's place and fullscreen from the settings file beside the save, read quietly before the save
    /// is opened: the game reads the file again with the save, and says there if anything is wrong with it.
    /// </summary>
    private static WindowSettings WindowSettingsAtStart(Options o) =>
        KeepsSave(o) ? WindowSettings.Load(WindowSettings.PathBeside(o.SavePath ?? FileSaveStore.DefaultPath()), _ => { }) : new WindowSettings();

    /// <summary>Waits for start-up's loading; null when it succeeded, else the exit code after reporting why.</summary>
    private static int? Loaded(Task<Startup.Content> loading, out Startup.Content? content)
    {
        content = null;
        try { content = loading.GetAwaiter().GetResult(); return null; }
        catch (ContentException e) { Console.Error.WriteLine(e.Message); return 3; }
        catch (DirectoryNotFoundException e) { Console.Error.WriteLine(e.Message); return 3; }
    }
}
