using System.Text.Json;
using WellGarden.Art;
using WellGarden.Engine.Audio;
using WellGarden.Engine.Content;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;
using WellGarden.Engine.Text;
using WellGarden.Game.Ads;
using WellGarden.Game.Hints;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Title;
using WellGarden.Game.Views;

namespace WellGarden.Game;

/// <summary>Puts the game together from its content: the component types, the view grid, the settings, the scenes.</summary>
public static class GameSetup
{
    public static ComponentRegistry Components() => new ComponentRegistry()
        .Add<TitleManager>().Add<fadein>().Add<fadeout>().Add<AdMobinterstitial>()
        .Add<MoveManager>().Add<ItemManager>().Add<ButtonPassManager>().Add<ReviewManager>().Add<AdMobBanner>()
        .Add<HintManager>().Add<Feedback.Feedback>();

    /// <summary>Each view's cell centre on the view canvas: the opposite of where the canvas goes to show it.</summary>
    public static ViewGrid Grid() => new(MoveManager.Views
        .OrderBy(v => v.Value.Row).ThenBy(v => v.Value.Col)
        .Select(v => { var (x, y) = MoveManager.CellCentre(v.Key); return (v.Key, x, y); })
        .ToList());

    /// <summary>Finds the content folder: an explicit path, else next to the program or up from it, else up from the working folder.</summary>
    public static string FindContent(string? given = null)
    {
        if (given != null) return Path.GetFullPath(given);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(c, "scenes", "GameScene.json"))) return c;
            }
        }
        throw new DirectoryNotFoundException("the game's content folder was not found; pass --content PATH");
    }

    /// <summary>
    /// A loader for the real content, with the clips the sound bank defines. The hints and the strings file are
    /// checked before it is returned, or with <paramref name="checkInBackground"/> while the first screens are
    /// built, until <see cref="SceneLoader.FinishChecks"/>.
    /// </summary>
    public static SceneLoader Loader(string contentRoot, Settings settings, ISoundBank sounds, bool strict = true, bool checkInBackground = false)
    {
        var names = new HashSet<string>(sounds.Clips.Concat(sounds.Music), StringComparer.Ordinal);
        var strings = Strings.Load(contentRoot);
        var loader = new SceneLoader(contentRoot, Components(), Grid(), settings, names)
        {
            Strict = strict,
            Strings = strings,
            Measure = Fonts(contentRoot),
        };
        loader.Checking = checkInBackground ? Task.Run(() => Check(loader, contentRoot, strings)) : Task.FromResult(Check(loader, contentRoot, strings));
        if (!checkInBackground) loader.FinishChecks();
        return loader;
    }

    // What it finds stops a strict load and is warned of in a lenient one (which then plays without hints).
    private static List<string> Check(SceneLoader loader, string contentRoot, Strings strings)
    {
        var problems = new List<string>();
        try { HintCatalogue.Shared = HintCatalogue.Load(contentRoot, strings); }
        catch (ContentException e)
        {
            HintCatalogue.Shared = null;
            problems.AddRange(e.Problems);
        }
        // Every key is shown by someone: the screens' texts, the hints, the items' names, the notices the code gives.
        loader.MarkTextsUsed();
        problems.AddRange(ItemNames(contentRoot, strings));
        foreach (var (key, values) in NoticeTexts.Keys) problems.AddRange(strings.Use(key, "the game's notices", values));
        problems.AddRange(strings.Unused());
        return problems;
    }

    /// <summary>The measure of the shipped fonts; a font that does not load is a content problem.</summary>
    public static SkiaTextMeasure Fonts(string contentRoot)
    {
        try { return SkiaTextMeasure.For(Path.Combine(contentRoot, "fonts")); }
        catch (ArtException e) { throw new ContentException([e.Message]); }
    }

    /// <summary>Every item the zoom panel can show (an entry of its sprite set other than the bare card) has a name, "item.N".</summary>
    private static List<string> ItemNames(string contentRoot, Strings strings)
    {
        var problems = new List<string>();
        var file = "sprites/about_Item.json";
        using var doc = Json.Load(Path.Combine(contentRoot, file), file, problems);
        if (doc == null || !doc.RootElement.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array) return problems;
        var list = entries.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString() : null).ToList();
        for (int n = 1; n < list.Count; n++)
            if (list[n] != list[0]) problems.AddRange(strings.Use(ItemManager.NameKey(n), $"{file}: entry {n}"));
        return problems;
    }

    /// <summary>The running game on the given platform pieces, on the title screen.</summary>
    public static GameHost Host(SceneLoader loader, ISaveStore store, IAudioOutput audio, IAdService ads, IUrlOpener urls, Settings settings)
    {
        var host = new GameHost(loader.Build, store, audio, ads, urls, settings);
        var strip = loader.Build(NoticeTexts.Scene);
        host.AddOverlay(strip);
        host.Notices.Attach(strip.Find("NoticeStrip")!, (Button)strip.Find("NoticePanel")!, strip.Find("NoticeText")!);
        return host;
    }
}
