using System.Diagnostics;
using Raylib_cs;
using WellGarden.Engine.Content;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;
using WellGarden.Game;
using WellGarden.Game.Views;

namespace WellGarden.Desktop;

/// <summary>
/// The window's frame loop: input to taps, frames to the host, the scene to the screen in the layout the
/// window's shape asks for, the house ads and the pointer's outlines on top. The window's size and
/// fullscreen are <see cref="WindowShape"/>'s, the pointer <see cref="Pointer"/>'s, the player's settings
/// <see cref="PlayerSettings"/>'.
/// </summary>
public sealed class GameWindow : IDisposable, SettingsPanel.IControls
{
    public const string Title = "The Well Garden";
    // Uploads of art made ahead, per frame: a few textures, well inside a 60 fps frame.
    private const double UploadMsPerFrame = 4;
    private readonly Options _options;
    private readonly WindowShape _shape = new();
    private readonly Pointer _pointer = new();
    private readonly DevOptions _dev;
    private readonly SmokeRun _smoke;
    private readonly HouseAds _ads = new(new LocalAdService());
    private MemoryStore _store = null!;
    private PlayerSettings _settings = null!;
    private Stopwatch _started = null!;
    private GameHost _host = null!;
    private TextureCache? _textures;
    private Renderer _renderer = null!;
    private Prefetcher _prefetch = null!;
    private RaylibAudio? _audio;
    private WindowIcon? _icon;
    private SettingsPanel _panel = null!;
    private readonly List<TextureCache.Want> _wants = new();
    private readonly List<Button> _reach = new();
    private bool _wasFocused = true;
    private int _lastW, _lastH;
    private string _lastLayout = "";
    private Scene? _reported;
    private readonly FrameLog? _frameLog;
    private MoveManager? _move;
    private SceneObject? _views;
    private string _viewName = "";
    private string? _lastView, _lastScene;
    private readonly List<SceneObject> _roots = new();
    private Action? _drawBanner;
    private SceneLoader _loader = null!;
    private bool _gamePrepared;
    private Task<Scene>? _spareGame;

    /// <summary>
    /// Opens the window hidden, so that start-up can read and check the content meanwhile; it shows with
    /// its first frame, once the content has passed, and broken content never shows a window.
    /// </summary>
    public GameWindow(Options options, bool fullscreen = false)
    {
        _options = options;
        _dev = new DevOptions(options);
        _smoke = new SmokeRun(options.SmokeTaps);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the picture is all axis-aligned textures, which it would not change, and it doubles the cost of a software-rendered frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        // Going fullscreen, the window opens at the monitor's size (0 x 0 asks for it), so that going borderless
        // over it later does not resize it again.
        if (fullscreen) Raylib.InitWindow(0, 0, Title);
        else Raylib.InitWindow(400, 760, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not open");
        MousePresses.Install();
        // Small enough for any screen, large enough that every button stays a comfortable target.
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame log paces frames itself, so that the swap is timed apart from the wait; otherwise frames are
        // paced at 60 a second from the second frame on (see Run).
        if (options.FrameLog != null) _frameLog = new FrameLog(options.FrameLog);
    }

    /// <summary>The smallest window the game allows: a portrait canvas at 0.8 of its units.</summary>
    public const int MinWidth = 320, MinHeight = 608;

    // What PrepareTitle placed the window for, and the title's canvas it laid out.
    private ((int X, int Y, int W, int H)? Window, bool Fullscreen)? _placedFor;
    private Canvas _titleCanvas;

    /// <summary>
    /// Places the (still hidden) window and gets the title's first frame ready: the title and the settings
    /// panel laid out for the window, the copies of their pictures kept on disk read back and uploaded. Called
    /// as soon as the title is built, while the game screen is built and the content checked, with the window's
    /// settings as the file beside the save has them; <see cref="Start"/> places it again only if the settings it
    /// reads say otherwise.
    /// </summary>
    public void PrepareTitle(Startup.Title title, WindowSettings placement)
    {
        _textures = title.Textures;
        _renderer ??= new Renderer(_textures);
        bool fullscreen = _options.Fullscreen || placement.Fullscreen;
        if (_placedFor != null) _shape.SetFullscreen(false);
        _shape.Place(placement, _options.WindowSize, fullscreen);
        _placedFor = (placement.Window, placement.Fullscreen);
        int w = WindowShape.Width, h = WindowShape.Height;
        var layout = title.Scene.LayoutFor(w, h);
        title.Scene.UseLayout(layout);
        title.SettingsPanel.UseLayout(layout);
        _titleCanvas = new Canvas(w, h, title.Scene.CanvasSize);
        _wants.Clear();
        if (_titleCanvas.Scale <= 0) return;
        // The title and the settings panel's gear over it (shown from the first frame on).
        _renderer.CollectFrame(title.Scene.Roots, _titleCanvas, _wants, null);
        if (title.SettingsPanel.Find("TitleGear") is { } gear) _renderer.Collect([gear], _titleCanvas, _wants, null, hidden: true);
        // What the last start at this size drew is read back rather than drawn again; what the fade's black wall
        // hides in the first frame is uploaded with the second.
        _textures.ReadFromDisk(TextureCache.DiskFolder(), _wants, uploadFrom: _renderer.CoveredWants);
    }

    /// <summary>Starts the title screen; what the first frame still lacks is being made meanwhile.</summary>
    public void Start(Startup.Content content, MemoryStore store, Stopwatch started, string? settingsPath)
    {
        _store = store;
        _started = started;
        _settings = new PlayerSettings(settingsPath, content.Settings.SoundVolume, content.Settings.MusicVolume);
        _pointer.OutlinesOn = _settings.Now.ShowClickable;
        if (_placedFor != (_settings.Now.Window, _settings.Now.Fullscreen))
            PrepareTitle(new Startup.Title(content.TitleCheck, content.SettingsPanel, content.Textures), _settings.Now);
        _textures = content.Textures;
        _prefetch = new Prefetcher(_textures, _renderer, content.Links, content.Faces, content.GameCheck);
        _icon = new WindowIcon(content.Root);
        _icon.StartMaking();

        // The first frame's art is made by the workers while the sound device opens and the title starts.
        content.GameCheck?.UseLayout(content.TitleCheck.LayoutName);
        if (_titleCanvas.Scale > 0)
        {
            _textures.Prefetch(_wants);
            _prefetch.SetTitleScreen(_titleCanvas, _wants.ToArray());
        }
        _prefetch.Overlays = c => _ads.All(_host.Current, c);
        var s = _settings.Now;
        _audio = new RaylibAudio(content.Sounds, s.SoundVolume, s.MusicVolume, _options.Mute || s.Muted);
        _host = GameSetup.Host(content.Loader, store, _audio, _ads.Service, new UrlOpener(), content.Settings);
        _loader = content.Loader;
        _host.AddOverlay(content.SettingsPanel);
        _panel = new SettingsPanel(content.SettingsPanel, this);
        _drawBanner = () => _ads.DrawBanner(_renderer, _host.Current);
        _host.SceneLoaded += scene =>
        {
            _dev.SceneChanged(scene.Name == "GameScene");
            _move = scene.Find("MoveManager")?.GetComponent<MoveManager>();
            _views = MoveManager.Views.Keys.Select(v => scene.Find("View_" + v)?.Parent).FirstOrDefault(p => p != null);
            // A new screen opens in the layout of the window as it is.
            scene.UseLayout(scene.LayoutFor(WindowShape.Width, WindowShape.Height));
            if (scene.Name == "GameScene")
            {
                // Once running, a game screen no longer shows what a new one opens on.
                _gamePrepared = false;
                _prefetch.GameScene = null;
            }
            // Back on the title: the next game screen is built meanwhile, off the main thread.
            else if (!_gamePrepared && _spareGame == null) _spareGame = Task.Run(() => _loader.Build("GameScene"));
        };
        // The scenes start-up built and checked are the first ones shown.
        _host.Prepare(content.TitleCheck);
        if (content.GameCheck != null) { _host.Prepare(content.GameCheck); _gamePrepared = true; }
        _host.Start("TitleScene");
        ShowDebugNotice();
    }

    // The screen a collection last ran for, and the screen the program started on (the title).
    private Scene? _collectedFor;
    private string? _startScene;

    // Developer option: one notice from the start, to look at the strip.
    private void ShowDebugNotice()
    {
        if (_options.DebugNotice == null) return;
        var parts = _options.DebugNotice.Split('|');
        var values = parts.Skip(1).Select(p => p.Split('=', 2)).Select(kv => (kv[0], kv.Length > 1 ? kv[1] : "")).ToArray();
        try { _host.Notices.Show(parts[0], 0, values); }
        catch (ContentException e) { Console.Error.WriteLine($"--notice: {string.Join("; ", e.Problems)}"); }
    }

    public int Run(QuitSignals? signals = null)
    {
        bool firstFrame = true;
        while (!Raylib.WindowShouldClose() && signals?.Requested != true && !LeaveNow())
        {
            _frameLog?.BeginFrame();
            _textures!.BeginFrame();
            float dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            if (firstFrame) dt = 0;
            if (_options.FixedStep) dt = 1f / 60;
            var canvas = FollowWindow();
            if (canvas.Scale <= 0) { Raylib.ClearWindowState(ConfigFlags.HiddenWindow); Raylib.BeginDrawing(); Raylib.EndDrawing(); continue; }
            HandleInput(canvas);
            TakeSpareGame();
            _host.Frame(dt);
            _frameLog?.Mark(0);
            _dev.Apply(_host);
            _audio!.Update();
            // A hidden window has no focus to lose.
            if (!firstFrame) HandleFocus();
            // A tap may have changed the layout's screen (the title's to the game's): draw what it shows now.
            canvas = FollowWindow();
            _panel.Update(_host.Current);
            PrepareArt(canvas, firstFrame);
            _pointer.Update(!_ads.Covering && Pointer.Clickable(Pointer.Under(_roots, canvas.ToCanvas(Raylib.GetMousePosition()))), dt);
            // Shown once its first frame is ready to draw, so it never shows empty.
            if (firstFrame) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 17, 15, 255));
            // The banner lies over the game and under the host's own panels (settings), which must stay whole.
            _renderer.Draw(_roots, canvas, _roots.Count - _host.Overlays.Count, _drawBanner);
            _pointer.DrawOutlines(canvas, _roots, _reach, _ads.Covering ? null : _views);
            _panel.DrawFocus(canvas);
            _ads.DrawCard(_renderer, canvas);
            // A game screen that opens leaves the title's garbage and its own start behind: collected now, on a frame
            // that is already the new screen's first (a few ms), not by the runtime at some later tap (10-19 ms).
            // The title coming back is a screen seen before, and its frame has no time to spare.
            if (!ReferenceEquals(_host.Current, _collectedFor))
            {
                _collectedFor = _host.Current;
                if (firstFrame) _startScene = _host.Current?.Name;
                else if (_host.Current?.Name != _startScene) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            }
            _frameLog?.BeforeSwap();
            Raylib.EndDrawing();
            if (_frameLog != null)
            {
                _frameLog.EndFrame(_host.FrameCount, _host.Time, CurrentView(), _textures!);
                _frameLog.WaitForNextFrame();
            }
            KeepSettings(_host.Time);

            if (firstFrame)
            {
                firstFrame = false;
                Console.WriteLine($"first title frame drawn after {_started.Elapsed.TotalMilliseconds:0} ms");
                // The first frame is shown as soon as it is drawn, not held back to a 60 fps beat after its swap.
                if (_frameLog == null) Raylib.SetTargetFPS(60);
                _audio.StartMaking();
                _textures.KeepOnDisk();
            }
            _icon?.Apply();
            if (_options.SmokeShot != null)
            {
                _smoke.Run(_host, _ads, Tap);
                if (_host.Time >= _options.SmokeSeconds)
                {
                    Finish();
                    Console.WriteLine($"smoke: showing {CurrentView()}");
                    return SmokeRun.Finish(_options.SmokeShot);
                }
            }
        }
        if (signals?.Requested == true) Console.WriteLine("quit signal: the game ends with a final write");
        Finish();
        return 0;
    }

    // A second copy on a save another copy holds only says so: it closes after a moment, or at a tap.
    private const double AnotherCopyCloses = 6;
    private bool _tappedToLeave;

    private bool AnotherCopy => _store is FileSaveStore { AnotherCopyRunning: true };

    private bool LeaveNow() => AnotherCopy && (_tappedToLeave || _host.Time >= AnotherCopyCloses);

    private void Finish()
    {
        if (_store is FileSaveStore fs) fs.Flush();
        KeepSettings(null);
        _frameLog?.Write(_textures!.PeakBytes, _textures.BudgetBytes);
    }

    /// <summary>
    /// The canvas for the window as it is now. A new size or shape puts the screens in the layout it asks
    /// for (only containers move, so nothing of the game changes) and drops the textures made for the old size.
    /// </summary>
    private Canvas FollowWindow()
    {
        int w = WindowShape.Width, h = WindowShape.Height;
        var scene = _host.Current;
        var layout = scene?.LayoutFor(w, h) ?? SceneLayout.Portrait;
        if (scene != null && scene.LayoutName != layout) scene.UseLayout(layout);
        foreach (var overlay in _host.OverlayScenes) overlay.UseLayout(layout);
        _prefetch.GameScene?.UseLayout(layout);
        var canvas = new Canvas(w, h, scene?.CanvasSize ?? new Vec2(400, 760));
        if (w != _lastW || h != _lastH || layout != _lastLayout || !ReferenceEquals(scene, _reported))
        {
            _reported = scene;
            if (_lastW != 0 && (w != _lastW || h != _lastH || layout != _lastLayout)) _textures!.Clear();
            _textures!.FitWindow(w, h);
            _lastW = w;
            _lastH = h;
            _lastLayout = layout;
            ReportLayout(canvas, layout, scene);
        }
        return canvas;
    }

    // One line a change, for the player's bug reports and the window tests: where the canvas and the view lie in pixels.
    private static void ReportLayout(Canvas c, string layout, Scene? scene)
    {
        var line = $"window: {WindowShape.Width}x{WindowShape.Height} {layout} {scene?.Name}, canvas {c.Width:0.#}x{c.Height:0.#} at {c.OffsetX:0},{c.OffsetY:0} scale {c.Scale:0.####}";
        if (scene?.Find("ViewWindow") is { } view)
        {
            var r = c.ToScreen(view.WorldRect);
            line += $"; view {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";
        }
        Console.WriteLine(line);
    }

    private string CurrentView()
    {
        var scene = _host.Current?.Name ?? "";
        var view = _move?.CurrentView;
        // One string per view, not per frame.
        if (!ReferenceEquals(view, _lastView) || !ReferenceEquals(scene, _lastScene))
        {
            _lastView = view;
            _lastScene = scene;
            _viewName = view != null ? $"{scene}/{view}" : scene;
        }
        return _viewName;
    }

    // The game screen built in the background is handed to the host once done, or waited for if the game
    // screen is due now: the loader must not build on two threads at once.
    private void TakeSpareGame()
    {
        if (_spareGame == null || !_spareGame.IsCompleted && _host.PendingLoad != "GameScene") return;
        try
        {
            var scene = _spareGame.GetAwaiter().GetResult();
            _host.Prepare(scene);
            _prefetch.GameScene = scene;
            _gamePrepared = true;
        }
        catch (ContentException)
        {
            // The host builds it itself then, and reports the problem as it always has.
        }
        _spareGame = null;
    }

    // Everything this frame draws is made (in parallel, if missing) before drawing starts; then the plan
    // of what to make ahead is brought up to date and some of what was made ahead is uploaded.
    private void PrepareArt(Canvas canvas, bool firstFrame)
    {
        // The host's draw order, kept in a list reused every frame.
        _roots.Clear();
        if (_host.Current != null) _roots.AddRange(_host.Current.Roots);
        _roots.AddRange(_host.Survivors);
        _roots.AddRange(_host.Overlays);
        _wants.Clear();
        _reach.Clear();
        _renderer.CollectFrame(_roots, canvas, _wants, _reach);
        _ads.Showing(_host.Current, canvas, _wants);
        if (firstFrame)
        {
            // The first frame shows only what the fade's black wall does not hide: the rest is made for the second.
            _textures!.Ensure(_wants.GetRange(_renderer.CoveredWants, _wants.Count - _renderer.CoveredWants));
            _frameLog?.Mark(1);
            return;
        }
        _textures!.Ensure(_wants);
        _frameLog?.Mark(1);
        _prefetch.Update(_host.Current, _roots, canvas, _wants, _reach);
        _frameLog?.Mark(2);
        _textures.Pump(UploadMsPerFrame);
        _frameLog?.Mark(3);
    }

    private void HandleInput(Canvas canvas)
    {
        Keys.Poll();
        bool alt = Keys.Alt;
        if (Keys.Pressed(KeyboardKey.F11) || alt && Keys.Pressed(KeyboardKey.Enter)) _shape.ToggleFullscreen();
        if (Keys.Pressed(KeyboardKey.M)) { _audio!.ToggleMute(); _settings.Now = _settings.Now with { Muted = _audio.Muted }; }
        // Every press counts, also one released again before this frame began. Right-click goes back, as
        // Back would: through the back button, so its cover stops it too; over the settings it closes them.
        if (MousePresses.Hooked)
        {
            while (MousePresses.TryTake(out int button, out var at))
                if (button == 0) Tap(canvas.ToCanvas(at));
                else RightClick();
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Tap(canvas.ToCanvas(Raylib.GetMousePosition()));
            if (Raylib.IsMouseButtonPressed(MouseButton.Right)) RightClick();
        }
        // The open settings panel has the keyboard to itself.
        if (_panel.HandleKeys()) return;
        // Keys press the on-screen buttons through the same hit test, so covers stop them too.
        PressKey(KeyboardKey.Left, "LeftArrow");
        PressKey(KeyboardKey.Right, "RightArrow");
        PressKey(KeyboardKey.Backspace, "BackButton");
        PressKey(KeyboardKey.Escape, "BackButton");
        if (!alt) PressKey(KeyboardKey.Enter, "NewGameButton");
        PressKey(KeyboardKey.C, "ContinueButton");
        PressKey(KeyboardKey.L, "ZoomButton");
        for (int k = 1; k <= 10; k++) PressKey(k == 10 ? KeyboardKey.Zero : KeyboardKey.One + (k - 1), SlotNames[k - 1]);
    }

    private static readonly string[] SlotNames = Enumerable.Range(1, 10).Select(k => $"Slot{k}").ToArray();

    private void RightClick()
    {
        if (_panel.IsOpen) _panel.Close();
        else Press("BackButton");
    }

    private void PressKey(KeyboardKey key, string button)
    {
        if (Keys.Pressed(key)) Press(button);
    }

    private void Press(string button)
    {
        var b = _host.FindObject(button);
        if (b != null && b.ActiveInHierarchy) Tap(b.WorldPosition);
    }

    private void Tap(Vec2 at)
    {
        if (AnotherCopy) { _tappedToLeave = true; return; }
        // While the house card shows, taps reach only it.
        if (_ads.TakeTap(at)) return;
        _host.Tap(at);
    }

    private void HandleFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused)
        {
            if (_store is FileSaveStore fs) fs.Flush();
            KeepSettings(null);
        }
        _wasFocused = focused;
    }

    // The window's size, place and fullscreen as they are now; written when changed.
    private void KeepSettings(double? now)
    {
        _settings.Now = _settings.Now with { Window = _shape.Windowed, Fullscreen = _shape.Fullscreen };
        _settings.Keep(now);
    }

    // What the settings panel changes; each change is kept in the settings file.
    float SettingsPanel.IControls.Music
    {
        get => _audio!.MusicVolume;
        set { _audio!.SetVolumes(_audio.SoundVolume, value); _settings.Now = _settings.Now with { MusicVolume = _audio.MusicVolume }; }
    }

    float SettingsPanel.IControls.Effects
    {
        get => _audio!.SoundVolume;
        set { _audio!.SetVolumes(value, _audio.MusicVolume); _settings.Now = _settings.Now with { SoundVolume = _audio.SoundVolume }; }
    }

    bool SettingsPanel.IControls.Muted
    {
        get => _audio!.Muted;
        set { _audio!.SetMuted(value); _settings.Now = _settings.Now with { Muted = value }; }
    }

    bool SettingsPanel.IControls.Fullscreen
    {
        get => _shape.Fullscreen;
        set => _shape.SetFullscreen(value);
    }

    bool SettingsPanel.IControls.ShowClickable
    {
        get => _pointer.OutlinesOn;
        set { _pointer.OutlinesOn = value; _settings.Now = _settings.Now with { ShowClickable = value }; }
    }

    public void Dispose()
    {
        _textures?.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
    }
}
