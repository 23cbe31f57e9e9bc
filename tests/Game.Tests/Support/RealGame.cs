/*
 * Builds a headless game host for tests and gives them ways to advance time, look up scene objects
 * and tap buttons. The constructor wires a store, recording audio, ads and URL opener into the
 * host and starts the scene. Settings and sounds are loaded once and shared by all instances,
 * while the store can be handed from one instance to the next to carry saved progress over.
 */
using WellGarden.Engine.Audio;
using WellGarden.Engine.Audio.Synth;
using WellGarden.Engine.Content;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;
using WellGarden.Game;

namespace WellGarden.Tests.Support;

/// <summary>The real game on the real content, headless: fixed frames, a recording sound output, an in-memory store.</summary>
public sealed class RealGame
{
    public static readonly string Content = GameSetup.FindContent();
    /// <summary>
    /// Loaded on first use; if loading throws, Lazy keeps the exception and rethrows it on each
    /// later access.
    /// </summary>
    private static readonly Lazy<(Settings Settings, SoundBank Sounds)> Shared = new(() =>
        (SettingsLoader.Load(Content), SoundBank.Load(Content)));

    public GameHost Host { get; }
    public MemoryStore Store { get; }
    public RecordingAudio Audio { get; } = new();
    public LocalAdService Ads { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public SceneLoader Loader { get; }

    public RealGame(MemoryStore? store = null, string scene = "TitleScene")
    {
        Store = store ?? new MemoryStore();
        var (settings, sounds) = Shared.Value;
        Loader = GameSetup.Loader(Content, settings, sounds);
        Host = GameSetup.Host(Loader, Store, Audio, Ads, Urls, settings);
        Host.Start(scene);
        // Callers get the scene one frame after its start.
        Host.Frame(1f / 60);
    }

    public static Settings Settings => Shared.Value.Settings;
    public static SoundBank Sounds => Shared.Value.Sounds;

    /// <summary>
    /// Advances in steps of 1/60 s, so 0.5 means about 30 frames.
    /// </summary>
    public void Run(double seconds) => Host.Run(seconds, 1f / 60);

    public SceneObject Find(string name) => Host.FindObject(name) ?? throw new KeyNotFoundException(name);

    /// <summary>
    /// A missing object throws in Find, but a null component passes through to the caller.
    /// </summary>
    public T Controller<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    /// <summary>Taps a button the way a player would: at its centre on screen, only if it is the topmost touchable thing there.</summary>
    public void Tap(string buttonName)
    {
        var b = Find(buttonName) as Button ?? throw new InvalidOperationException($"{buttonName} is not a button");
        var at = b.WorldPosition;
        var hit = HitTest.Topmost(Host.DrawRoots(), at);
        if (!ReferenceEquals(hit, b))
            throw new InvalidOperationException($"tap on {buttonName} at {at} would hit {hit?.Name ?? "nothing"}");
        Host.Tap(at);
        // Only one frame follows the tap; delayed effects need Run.
        Host.Frame(1f / 60);
    }
}
