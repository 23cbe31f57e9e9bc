using WellGarden.Engine.Audio.Synth;
using WellGarden.Engine.Content;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Game;

namespace WellGarden.Desktop;

/// <summary>
/// What start-up reads and checks before the title can show, done on a background thread while the
/// window opens: settings, sounds, both scenes (checked strictly, so broken content is reported before
/// the window shows), and the parsing of the title's art first, then of everything the game screen uses.
/// </summary>
public static partial class Startup
{
    /// <summary>
    /// The checked scenes have not been started: the title's tells what the first frame draws and the game
    /// screen's what it opens on, then the host runs them as the first title and the first game screen.
    /// The sprites' faces are read from them here, off the main thread.
    /// </summary>
    public sealed record Content(Settings Settings, SoundBank Sounds, SceneLoader Loader, Scene TitleCheck, Scene? GameCheck,
        TextureCache Textures, ViewLinks Links, Dictionary<string, string[]> Faces, string Root, Scene SettingsPanel);

    /// <summary>
    /// The SVG library's one-time set-up (some 200 ms, mostly loading its types) takes longer than any title
    /// file and is the longest wait before the first frame: the program starts it before anything else.
    /// </summary>
    public static void WarmUpArt() => new Thread(() =>
    {
        using var svg = new Svg.Skia.SKSvg();
        svg.FromSvg("<svg xmlns='http://www.w3.org/2000/svg' width='2' height='2'><rect width='1' height='1' fill='#000'/></svg>");
    }) { IsBackground = true, Name = "art warm-up" }.Start();

    /// <summary>What the first frame draws, ready before the game screen is built: the title and the settings panel over it.</summary>
    public sealed record Title(Scene Scene, Scene SettingsPanel, TextureCache Textures);

    /// <summary>
    /// Loads and checks the content. Once the title and the settings panel are built they are handed to
    /// <paramref name="titleBuilt"/>, so the window can get the first frame ready while the game screen is
    /// built and the checks finish; from then on the textures are the window's to dispose.
    /// </summary>
    public static Content Load(string content, bool lenient, TaskCompletionSource<Title>? titleBuilt = null)
    {
        var textures = new TextureCache(content);
        bool handedOver = false;
        try
        {
            textures.ParseAhead(ArtAtAGlance(Path.Combine(content, "scenes", "TitleScene.json")));
            var settings = SettingsLoader.Load(content);
            textures.SetBudget(settings.TextureBudgetMB);
            var sounds = SoundBank.Load(content);
            // The hint cards are laid out and the strings file's use is checked while the screens are built.
            var loader = GameSetup.Loader(content, settings, sounds, strict: !lenient, checkInBackground: true);
            // The title and the settings panel over it make the first frame: their art is parsed first.
            var titleScene = loader.Build("TitleScene");
            var panel = loader.Build(SettingsPanel.Scene);
            var title = loader.ArtUsed.ToList();
            textures.ParseAhead(title);
            handedOver = titleBuilt?.TrySetResult(new Title(titleScene, panel, textures)) == true;
            Scene? game = lenient ? null : loader.Build("GameScene");
            loader.FinishChecks();
            textures.ParseAhead(loader.ArtUsed.Except(title).Append("ui/HouseCard.svg").Append("ui/HouseBanner.svg").ToList(), last: true);
            var scenes = game == null ? new[] { titleScene } : new[] { titleScene, game };
            // The controllers' delayed steps are looked up once per type: do it here, not in the frame a scene starts.
            foreach (var scene in scenes)
                foreach (var c in scene.AllComponents()) WellGarden.Engine.Timing.DelayedCalls.OperationsOf(c.GetType());
            return new Content(settings, sounds, loader, titleScene, game, textures, new ViewLinks(), Prefetcher.SpriteFaces(scenes), content, panel);
        }
        catch
        {
            if (!handedOver) textures.Dispose();
            throw;
        }
    }

    /// <summary>The plain art paths a scene file names, by a quick look without any checks (the real load checks them).</summary>
    private static List<string> ArtAtAGlance(string sceneFile)
    {
        try { return ImageField().Matches(File.ReadAllText(sceneFile)).Select(m => m.Groups[1].Value).ToList(); }
        catch (IOException) { return new(); }
    }

    [System.Text.RegularExpressions.GeneratedRegex("\"image\"\\s*:\\s*\"([^\"@][^\"]*)\"")]
    private static partial System.Text.RegularExpressions.Regex ImageField();
}
