using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Raylib_cs;
using WellGarden.Engine.Audio;
using WellGarden.Engine.Content;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;
using WellGarden.Game;
using WellGarden.Game.Inventory;
using WellGarden.Game.Views;

namespace WellGarden.Desktop;

/// <summary>The window: input to taps, frames to the host, the scene to the screen, the house ads on top.</summary>
public sealed class GameWindow : IDisposable
{
    private const string Title = "The Well Garden";
    // Uploads of art made ahead, per frame: a few textures, well inside a 60 fps frame.
    private const double UploadMsPerFrame = 4;
    private readonly Options _options;
    private MemoryStore _store = null!;
    private Stopwatch _started = null!;
    private GameHost _host = null!;
    private readonly LocalAdService _ads = new();
    private TextureCache? _textures;
    private Renderer _renderer = null!;
    private Prefetcher _prefetch = null!;
    private RaylibAudio? _audio;
    private readonly List<(Vec2 At, double Time)> _smokeTaps = new();
    private readonly List<TextureCache.Want> _wants = new();
    private readonly List<Button> _reach = new();
    private bool _wasFocused = true;
    private bool _debugApplied;
    private int _lastW, _lastH;
    private readonly FrameLog? _frameLog;
    private static readonly FieldInfo? ViewField = typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic);
    private MoveManager? _move;
    private string _viewName = "";
    private string? _lastView, _lastScene;
    private readonly List<SceneObject> _roots = new();
    private SceneLoader _loader = null!;
    private bool _gamePrepared;
    private Task<Scene>? _spareGame;

    /// <summary>
    /// Opens the window hidden, so that start-up can read and check the content meanwhile; it shows with
    /// its first frame, once the content has passed, and broken content never shows a window.
    /// </summary>
    public GameWindow(Options options)
    {
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the picture is all axis-aligned textures, which it would not change, and it doubles the cost of a software-rendered frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(400, 760, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not open");
        FitToMonitor();
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame log paces frames itself, so that the swap is timed apart from the wait.
        if (options.FrameLog != null) _frameLog = new FrameLog(options.FrameLog);
        else Raylib.SetTargetFPS(60);
    }

    /// <summary>Starts the title screen; the first frame's art is being made meanwhile.</summary>
    public void Start(Startup.Content content, MemoryStore store, Stopwatch started)
    {
        _store = store;
        _started = started;
        _textures = content.Textures;
        _renderer = new Renderer(_textures);
        _prefetch = new Prefetcher(_textures, _renderer, content.Links, content.Faces, content.GameCheck);
        if (_options.Fullscreen) { Raylib.ClearWindowState(ConfigFlags.HiddenWindow); Raylib.ToggleFullscreen(); }
        // The first frame's art is made by the workers while the sound device opens and the title starts.
        var canvas = new Canvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (canvas.Scale > 0)
        {
            _renderer.Collect(content.TitleCheck.Roots, canvas, _wants, null);
            _textures.Prefetch(_wants);
            _prefetch.SetTitleScreen(canvas, _wants.ToArray());
            _lastW = Raylib.GetScreenWidth();
            _lastH = Raylib.GetScreenHeight();
        }
        _audio = new RaylibAudio(content.Sounds, content.Settings.SoundVolume, content.Settings.MusicVolume, _options.Mute);
        _host = GameSetup.Host(content.Loader, store, _audio, _ads, new UrlOpener(), content.Settings);
        _loader = content.Loader;
        _host.SceneLoaded += s =>
        {
            _debugApplied = s.Name != "GameScene";
            _move = s.Find("MoveManager")?.GetComponent<MoveManager>();
            if (s.Name == "GameScene")
            {
                // Once running, a game screen no longer shows what a new one opens on.
                _gamePrepared = false;
                _prefetch.GameScene = null;
            }
            // Back on the title: the next game screen is built meanwhile, off the main thread.
            else if (!_gamePrepared && _spareGame == null) _spareGame = Task.Run(() => _loader.Build("GameScene"));
        };
        ParseSmokeTaps();
        // The scenes start-up built and checked are the first ones shown.
        _host.Prepare(content.TitleCheck);
        if (content.GameCheck != null) { _host.Prepare(content.GameCheck); _gamePrepared = true; }
        _host.Start("TitleScene");
        ShowDebugNotice();
    }

    // Developer option: one notice from the start, to look at the strip.
    private void ShowDebugNotice()
    {
        if (_options.DebugNotice == null) return;
        var parts = _options.DebugNotice.Split('|');
        var values = parts.Skip(1).Select(p => p.Split('=', 2)).Select(kv => (kv[0], kv.Length > 1 ? kv[1] : "")).ToArray();
        try { _host.Notices.Show(parts[0], 0, values); }
        catch (ContentException e) { Console.Error.WriteLine($"--notice: {string.Join("; ", e.Problems)}"); }
    }

    private static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(m), mw = Raylib.GetMonitorWidth(m);
        if (mh <= 0 || mw <= 0) return;
        int h = (int)Math.Min(mh * 0.88, 1140);
        int w = (int)(h * 400 / 760.0);
        if (w > mw * 0.95) { w = (int)(mw * 0.95); h = (int)(w * 760 / 400.0); }
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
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
            var canvas = new Canvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (canvas.Scale <= 0) { Raylib.ClearWindowState(ConfigFlags.HiddenWindow); Raylib.BeginDrawing(); Raylib.EndDrawing(); continue; }
            HandleResize();
            HandleInput(canvas);
            TakeSpareGame();
            _host.Frame(dt);
            _frameLog?.Mark(0);
            ApplyDebugOptions();
            _audio!.Update();
            // A hidden window has no focus to lose.
            if (!firstFrame) HandleFocus();
            PrepareArt(canvas, firstFrame);
            // Shown once its first frame is ready to draw, so it never shows empty.
            if (firstFrame) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 17, 15, 255));
            _renderer.Draw(_roots, canvas);
            DrawAds();
            _frameLog?.BeforeSwap();
            Raylib.EndDrawing();
            if (_frameLog != null)
            {
                _frameLog.EndFrame(_host.FrameCount, _host.Time, CurrentView(), _textures!);
                _frameLog.WaitForNextFrame();
            }

            if (firstFrame)
            {
                firstFrame = false;
                Console.WriteLine($"first title frame drawn after {_started.Elapsed.TotalMilliseconds:0} ms");
                _audio.StartMaking();
            }
            if (_options.SmokeShot != null)
            {
                RunSmokeTaps();
                if (_host.Time >= _options.SmokeSeconds)
                {
                    if (_store is FileSaveStore smokeStore) smokeStore.Flush();
                    WriteFrameLog();
                    return FinishSmoke();
                }
            }
        }
        if (signals?.Requested == true) Console.WriteLine("quit signal: the game ends with a final write");
        if (_store is FileSaveStore fs) fs.Flush();
        WriteFrameLog();
        return 0;
    }

    // A second copy on a save another copy holds only says so: it closes after a moment, or at a tap.
    private const double AnotherCopyCloses = 6;
    private bool _tappedToLeave;

    private bool AnotherCopy => _store is FileSaveStore { AnotherCopyRunning: true };

    private bool LeaveNow() => AnotherCopy && (_tappedToLeave || _host.Time >= AnotherCopyCloses);

    private string CurrentView()
    {
        var scene = _host.Current?.Name ?? "";
        var view = _move != null ? ViewField?.GetValue(_move) as string : null;
        // One string per view, not per frame.
        if (!ReferenceEquals(view, _lastView) || !ReferenceEquals(scene, _lastScene))
        {
            _lastView = view;
            _lastScene = scene;
            _viewName = view != null ? $"{scene}/{view}" : scene;
        }
        return _viewName;
    }

    private void WriteFrameLog() => _frameLog?.Write(_textures!.PeakBytes, _textures.BudgetBytes);

    private void HandleResize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != _lastW || h != _lastH) { _textures!.Clear(); _lastW = w; _lastH = h; }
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
        _renderer.Collect(_roots, canvas, _wants, _reach);
        if (_ads.BannerVisible) _wants.Add(Renderer.ArtAt(canvas, "ui/HouseBanner.svg", 0, 350, 400, 60));
        if (_ads.CardShowing != null) _wants.Add(Renderer.ArtAt(canvas, "ui/HouseCard.svg", 0, 0, 400, 760));
        _textures!.Ensure(_wants);
        _frameLog?.Mark(1);
        if (firstFrame) return;
        _prefetch.Update(_host.Current, _roots, canvas, _wants, _reach);
        _frameLog?.Mark(2);
        _textures.Pump(UploadMsPerFrame);
        _frameLog?.Mark(3);
    }

    private void HandleInput(Canvas canvas)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.M)) _audio!.ToggleMute();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Tap(canvas.ToCanvas(Raylib.GetMousePosition()));
        // Keys press the on-screen buttons through the same hit test, so covers stop them too.
        PressKey(KeyboardKey.Left, "LeftArrow");
        PressKey(KeyboardKey.Right, "RightArrow");
        PressKey(KeyboardKey.Backspace, "BackButton");
        PressKey(KeyboardKey.Escape, "BackButton");
        PressKey(KeyboardKey.Enter, "NewGameButton");
        PressKey(KeyboardKey.C, "ContinueButton");
        PressKey(KeyboardKey.L, "ZoomButton");
        for (int k = 1; k <= 10; k++) PressKey(k == 10 ? KeyboardKey.Zero : KeyboardKey.One + (k - 1), SlotNames[k - 1]);
    }

    private static readonly string[] SlotNames = Enumerable.Range(1, 10).Select(k => $"Slot{k}").ToArray();

    private void PressKey(KeyboardKey key, string button)
    {
        if (!Raylib.IsKeyPressed(key)) return;
        var b = _host.FindObject(button);
        if (b != null && b.ActiveInHierarchy) Tap(b.WorldPosition);
    }

    private void Tap(Vec2 at)
    {
        if (AnotherCopy) { _tappedToLeave = true; return; }
        // While the house card shows, taps reach only it.
        if (_ads.CardShowing != null)
        {
            if (Math.Abs(at.X) <= 60 && Math.Abs(at.Y + 300) <= 28) _ads.CloseCard();
            return;
        }
        _host.Tap(at);
    }

    private void DrawAds()
    {
        if (_ads.BannerVisible) _renderer.DrawArt("ui/HouseBanner.svg", 0, 350, 400, 60);
        if (_ads.CardShowing != null) _renderer.DrawArt("ui/HouseCard.svg", 0, 0, 400, 760);
    }

    private void HandleFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused && _store is FileSaveStore fs) fs.Flush();
        _wasFocused = focused;
    }

    // Developer options: open the game screen on a given view or with given items.
    private void ApplyDebugOptions()
    {
        if (_debugApplied || _host.Current?.Name != "GameScene" || _host.FrameCount < 1) return;
        _debugApplied = true;
        var mm = _host.FindObject("MoveManager")?.GetComponent<MoveManager>();
        var im = _host.FindObject("ItemManager")?.GetComponent<ItemManager>();
        if (_options.DebugItems != null && im != null)
            foreach (var n in _options.DebugItems.Split(',', StringSplitOptions.RemoveEmptyEntries))
                typeof(ItemManager).GetField($"haveItem{n.Trim()}")?.SetValue(im, 1);
        if (_options.DebugView != null && mm != null)
        {
            if (!MoveManager.Views.ContainsKey(_options.DebugView)) { Console.Error.WriteLine($"--view: no view named {_options.DebugView}"); return; }
            typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(mm, _options.DebugView);
            typeof(MoveManager).GetMethod("Display", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(mm, null);
        }
    }

    private void ParseSmokeTaps()
    {
        if (_options.SmokeTaps == null) return;
        foreach (var t in _options.SmokeTaps.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = t.Split('@');
            var xy = parts[0].Split(',');
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            _smokeTaps.Add((new Vec2(float.Parse(xy[0], inv), float.Parse(xy[1], inv)), parts.Length > 1 ? double.Parse(parts[1], inv) : 0));
        }
    }

    private void RunSmokeTaps()
    {
        for (int i = 0; i < _smokeTaps.Count; i++)
            if (_smokeTaps[i].Time <= _host.Time)
            {
                // A player closes the house card before going on; the headless walkthrough never sees it.
                if (_ads.CardShowing != null) { Console.WriteLine($"smoke: closing the house card at {_host.Time:0.00} s"); _ads.CloseCard(); }
                Tap(_smokeTaps[i].At);
                _smokeTaps.RemoveAt(i--);
            }
    }

    private unsafe int FinishSmoke()
    {
        var image = Raylib.LoadImageFromScreen();
        var colors = Raylib.LoadImageColors(image);
        int n = image.Width * image.Height;
        // A blank window is one colour; the title has many.
        var seen = new HashSet<int>();
        for (int i = 0; i < n && seen.Count < 64; i += 97) { var c = colors[i]; seen.Add(c.R << 16 | c.G << 8 | c.B); }
        Raylib.UnloadImageColors(colors);
        Raylib.ExportImage(image, _options.SmokeShot!);
        Raylib.UnloadImage(image);
        Console.WriteLine($"smoke: saved {_options.SmokeShot} ({seen.Count} distinct colours sampled)");
        if (seen.Count < 8) { Console.Error.WriteLine("smoke: the screenshot is blank"); return 4; }
        return 0;
    }

    public void Dispose()
    {
        _textures?.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
    }
}
