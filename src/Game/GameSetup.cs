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

    /// <summary>A loader for the real content, with the clips the sound bank defines.</summary>
    public static SceneLoader Loader(string contentRoot, Settings settings, ISoundBank sounds, bool strict = true)
    {
        var names = new HashSet<string>(sounds.Clips.Concat(sounds.Music), StringComparer.Ordinal);
        var strings = Strings.Load(contentRoot);
        var loader = new SceneLoader(contentRoot, Components(), Grid(), settings, names)
        {
            Strict = strict,
            Strings = strings,
            Measure = Fonts(contentRoot),
        };
        // The hints are content too: checked here, before a window opens; lenient loading plays without them.
        try { HintCatalogue.Shared = HintCatalogue.Load(contentRoot, strings); }
        catch (ContentException e) when (!strict) { loader.Warnings.AddRange(e.Problems); HintCatalogue.Shared = null; }
        // Every key is shown by someone: the screens' texts, the items' names, the notices the code gives.
        var problems = new List<string>();
        loader.MarkTextsUsed();
        problems.AddRange(ItemNames(contentRoot, strings));
        foreach (var (key, values) in NoticeTexts.Keys) problems.AddRange(strings.Use(key, "the game's notices", values));
        problems.AddRange(strings.Unused());
        if (problems.Count > 0)
        {
            if (strict) throw new ContentException(problems);
            loader.Warnings.AddRange(problems);
        }
        return loader;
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
