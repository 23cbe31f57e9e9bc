using System.Reflection;
using WellGarden.Engine.Audio;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;

namespace WellGarden.Tests.Support;

/// <summary>
/// A headless game with a made-up scene: one carrier object per controller, named after its type,
/// and every object, array, sprite set and clip field filled with fresh objects (sets get distinct
/// images, at their created length). Controllers' tests run against the real host: real frames,
/// real delayed calls, a recording sound output and an in-memory store.
/// </summary>
public sealed class Harness
{
    public GameHost Host { get; }
    public MemoryStore Store { get; }
    public RecordingAudio Audio { get; } = new();
    public LocalAdService Ads { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    private readonly Func<Component[]> _make;
    private Scene? _scene;

    /// <summary>The scene name reported when a controller asks to load another scene.</summary>
    public List<string> LoadsRequested { get; } = new();

    public Harness(Func<Component[]> make, MemoryStore? store = null, Settings? settings = null, string sceneName = "GameScene")
    {
        _make = make;
        Store = store ?? new MemoryStore();
        Host = new GameHost(Build, Store, Audio, Ads, Urls, settings ?? new Settings
        {
            PrivacyPolicyAddress = "https://example.org/privacy",
            StorePageAddress = "https://example.org/store",
            AdUnits = new() { ["Android_Banner"] = "banner-id", ["Android_Interstitial"] = "card-id" },
        });
        SceneName = sceneName;
        Host.Start(sceneName);
    }

    public string SceneName { get; }
    public Scene Scene => Host.Current!;

    private Scene Build(string name)
    {
        if (_scene != null && name != SceneName) LoadsRequested.Add(name);
        var scene = new Scene(name);
        var root = new SceneObject("Root");
        scene.AddRoot(root);
        scene.Register(root);
        foreach (var c in _make())
        {
            var carrier = new SceneObject(c.GetType().Name);
            root.AddChild(carrier);
            scene.Register(carrier);
            carrier.AddComponent(c);
            FillFields(c, root, scene);
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (f.FieldType == typeof(string) && Host?.Settings.AdUnits.TryGetValue(f.Name, out var id) == true) f.SetValue(c, id);
        }
        _scene = scene;
        return scene;
    }

    private static void FillFields(Component c, SceneObject root, Scene scene)
    {
        foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.GetCustomAttribute<RuntimeLinkAttribute>() != null) continue;
            if (f.FieldType == typeof(SceneObject))
                f.SetValue(c, Obj(f.Name, root, scene));
            else if (f.FieldType == typeof(SceneObject[]))
            {
                var cur = (SceneObject[]?)f.GetValue(c);
                int n = cur?.Length ?? 1;
                f.SetValue(c, Enumerable.Range(0, n).Select(i => Obj($"{f.Name}[{i}]", root, scene)).ToArray());
            }
            else if (f.FieldType == typeof(SpriteSet))
            {
                var cur = (SpriteSet?)f.GetValue(c);
                int n = cur?.Length ?? 1;
                f.SetValue(c, new SpriteSet(f.Name, Enumerable.Range(0, n).Select(i => new ImageRef($"{f.Name}/{i}.svg", $"{f.Name}[{i}]")).ToArray()));
            }
            else if (f.FieldType == typeof(SoundClip))
                f.SetValue(c, new SoundClip(f.Name));
        }
    }

    private static SceneObject Obj(string name, SceneObject root, Scene scene)
    {
        var existing = scene.Find(name);
        if (existing != null) return existing;
        var o = new SceneObject(name);
        root.AddChild(o);
        scene.Register(o);
        return o;
    }

    public T Get<T>() where T : Component =>
        Scene.AllComponents().OfType<T>().FirstOrDefault() ?? Host.Survivors.SelectMany(s => s.Components).OfType<T>().Last();

    public SceneObject Object(string name) => Scene.Find(name) ?? throw new KeyNotFoundException(name);

    /// <summary>Runs frames of 1/60 s (or the given length) for the given time.</summary>
    public void Run(double seconds, float dt = 1f / 60) => Host.Run(seconds, dt);

    public void Frame(float dt = 1f / 60) => Host.Frame(dt);

    public int Played(string clip) => Audio.Count(clip);
}
