using WellGarden.Engine.Audio;
using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;
using WellGarden.Engine.Timing;

namespace WellGarden.Engine.Hosting;

/// <summary>
/// Runs the game: loads scenes by name, calls components on creation, scene start and every
/// frame, runs delayed calls, routes taps. It draws nothing: the desktop program and the
/// headless tests both drive it.
/// </summary>
public sealed class GameHost : IGameContext
{
    private readonly Func<string, Scene> _sceneFactory;
    private readonly List<SceneObject> _survivors = new();
    private readonly List<Component> _frameComponents = new();
    private readonly Dictionary<SceneObject, SoundPlayer> _players = new();
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _musicNow = new(StringComparer.Ordinal);
    private readonly List<string> _musicList = new();
    private string? _pendingLoad;
    private readonly Dictionary<string, Scene> _prepared = new(StringComparer.Ordinal);
    private int _nextSceneId = 1;

    public GameHost(Func<string, Scene> sceneFactory, ISaveStore store, IAudioOutput audio, IAdService ads, IUrlOpener urls, Settings settings)
    {
        _sceneFactory = sceneFactory;
        Store = store;
        Audio = audio;
        Ads = ads;
        Urls = urls;
        Settings = settings;
    }

    public double Time { get; private set; }
    public long FrameCount { get; private set; }
    public ISaveStore Store { get; }
    public IAudioOutput Audio { get; }
    public IAdService Ads { get; }
    public IUrlOpener Urls { get; }
    public Settings Settings { get; }
    public DelayedCalls Calls { get; } = new();
    public Scene? Current { get; private set; }
    public IReadOnlyList<SceneObject> Survivors => _survivors;

    /// <summary>The notice strip, over every screen.</summary>
    public Notices Notices { get; } = new();

    /// <summary>What is drawn over every screen (the notice strip), last and topmost; its own taps only.</summary>
    public IReadOnlyList<SceneObject> Overlays => _overlays;

    private readonly List<SceneObject> _overlays = new();
    private readonly List<Scene> _overlayScenes = new();

    /// <summary>The scenes the overlays come from (each follows the window's layout).</summary>
    public IReadOnlyList<Scene> OverlayScenes => _overlayScenes;

    /// <summary>Adds a scene's roots to the overlays (built once, never started: it has no controllers).</summary>
    public void AddOverlay(Scene scene)
    {
        _overlayScenes.Add(scene);
        foreach (var r in scene.Roots) _overlays.Add(r);
    }

    /// <summary>Called after a scene has been built and started its components' creation step.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Called with every tap before it is routed, so a tool can record a session's taps.</summary>
    public event Action<Vec2>? Tapped;

    public void RegisterClip(SoundClip clip) => _clips[clip.Name] = clip;
    public SoundClip? FindClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Loads the first scene at once (start of the program).</summary>
    public void Start(string sceneName)
    {
        _pendingLoad = sceneName;
        ApplyPendingLoad();
    }

    public void LoadScene(string name) => _pendingLoad = name;

    /// <summary>The scene the next frame will load, if one was asked for.</summary>
    public string? PendingLoad => _pendingLoad;

    /// <summary>
    /// A scene built ahead (off the main thread, while something else shows) and never started: the next
    /// load of its name takes it instead of building the scene then.
    /// </summary>
    public void Prepare(Scene scene) => _prepared[scene.Name] = scene;

    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        if (!ReferenceEquals(root, obj)) obj.Detach();
        if (_survivors.Contains(obj)) return;
        foreach (var o in obj.SelfAndDescendants()) o.SceneId = 0;
        _survivors.Add(obj);
    }

    public void Schedule(Component target, string operation, float delay) => Calls.Schedule(Time, target, operation, delay);

    public SceneObject? FindObject(string name)
    {
        var o = Current?.Find(name);
        if (o != null) return o;
        foreach (var s in _survivors)
            foreach (var d in s.SelfAndDescendants())
                if (d.Name == name) return d;
        foreach (var s in _overlays)
            foreach (var d in s.SelfAndDescendants())
                if (d.Name == name) return d;
        return null;
    }

    public SoundPlayer SoundPlayerFor(SceneObject owner)
    {
        if (!_players.TryGetValue(owner, out var p))
            _players[owner] = p = new SoundPlayer(Audio, owner.Name);
        return p;
    }

    /// <summary>Draw order: the scene's roots, then the objects kept across loads, then the overlays.</summary>
    public IEnumerable<SceneObject> DrawRoots()
    {
        if (Current != null) foreach (var r in Current.Roots) yield return r;
        foreach (var s in _survivors) yield return s;
        foreach (var o in _overlays) yield return o;
    }

    /// <summary>One frame: a pending scene load, scene starts, updates, due delayed calls, music.</summary>
    public void Frame(float dt)
    {
        ApplyPendingLoad();
        Time += dt;
        FrameCount++;
        _frameComponents.Clear();
        // Index loops here: the frame must not allocate, and a foreach over an IReadOnlyList boxes its enumerator.
        if (Current != null)
        {
            var roots = Current.Roots;
            for (int i = 0; i < roots.Count; i++) CollectActive(roots[i], _frameComponents);
        }
        for (int i = 0; i < _survivors.Count; i++) CollectActive(_survivors[i], _frameComponents);
        foreach (var c in _frameComponents)
            if (!c.Started) { c.Started = true; c.Start(); }
        foreach (var c in _frameComponents) c.Update(dt);
        Calls.RunDue(Time);
        // The overlays are arranged as the screen under them is, for the window's shape.
        if (Current != null)
            for (int i = 0; i < _overlayScenes.Count; i++)
                if (_overlayScenes[i].LayoutName != Current.LayoutName) _overlayScenes[i].UseLayout(Current.LayoutName);
        Current?.ApplyFollowers();
        Notices.Update(dt);
        SyncMusic();
        if (Store is FileSaveStore fs)
        {
            fs.Tick(Time);
            if (fs.Notices.Count > 0 && Notices.Current == null) ShowSaveNotice(fs.TakeFirstNotice());
        }
    }

    /// <summary>What the save store has to say, one notice at a time; those the player must not miss stay until tapped away.</summary>
    private void ShowSaveNotice(SaveNotice n)
    {
        var values = new (string, string)[n.Values.Count];
        int i = 0;
        foreach (var (k, v) in n.Values) values[i++] = (k, v);
        Notices.Show(n.Key, n.Key == SaveNotice.SavingAgain ? Notices.DefaultSeconds : 0, values);
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, float dt = 1f / 60)
    {
        double end = Time + seconds - 1e-9;
        while (Time < end) Frame(dt);
    }

    /// <summary>A tap at a canvas point: the topmost touchable button there is pressed. Returns it, or null.</summary>
    public Button? Tap(Vec2 point)
    {
        Tapped?.Invoke(point);
        var hit = HitTest.Topmost(DrawRoots(), point);
        if (hit != null) Press(hit);
        return hit;
    }

    public Button? PressedButton { get; private set; }

    public void Press(Button button)
    {
        var outer = PressedButton;
        PressedButton = button;
        try { button.Press(); }
        finally { PressedButton = outer; }
    }

    public Button? Tap(float x, float y) => Tap(new Vec2(x, y));

    private static void CollectActive(SceneObject o, List<Component> into)
    {
        if (!o.ActiveSelf) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) into.Add(components[i]);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectActive(children[i], into);
    }

    private void ApplyPendingLoad()
    {
        if (_pendingLoad == null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        if (Current != null)
        {
            Calls.DropScene(Current.Id);
            foreach (var o in Current.AllObjects()) _players.Remove(o);
        }
        if (!_prepared.Remove(name, out var scene)) scene = _sceneFactory(name);
        scene.Id = _nextSceneId++;
        foreach (var o in scene.AllObjects()) o.SceneId = scene.Id;
        Current = scene;
        foreach (var c in scene.AllComponents().ToList())
        {
            c.Game = this;
            c.Awake();
        }
        SceneLoaded?.Invoke(scene);
    }

    private void SyncMusic()
    {
        _musicList.Clear();
        if (Current != null)
        {
            var roots = Current.Roots;
            for (int i = 0; i < roots.Count; i++) CollectMusic(roots[i], _musicList);
        }
        for (int i = 0; i < _survivors.Count; i++) CollectMusic(_survivors[i], _musicList);
        bool changed = _musicList.Count != _musicNow.Count;
        if (!changed)
            foreach (var m in _musicList)
                if (!_musicNow.Contains(m)) { changed = true; break; }
        if (!changed) return;
        _musicNow.Clear();
        foreach (var m in _musicList) _musicNow.Add(m);
        Audio.SetMusic(_musicList.ToArray());
    }

    private static void CollectMusic(SceneObject o, List<string> into)
    {
        if (!o.ActiveSelf) return;
        if (o.Music != null && !into.Contains(o.Music)) into.Add(o.Music);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectMusic(children[i], into);
    }
}
