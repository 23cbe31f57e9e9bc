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
    private readonly Options _options;
    private readonly MemoryStore _store;
    private readonly Stopwatch _started;
    private readonly GameHost _host;
    private readonly LocalAdService _ads = new();
    private readonly TextureCache _textures;
    private readonly Renderer _renderer;
    private readonly RaylibAudio _audio;
    private readonly List<(Vec2 At, double Time)> _smokeTaps = new();
    private bool _wasFocused = true;
    private bool _debugApplied;
    private int _lastW, _lastH;

    public GameWindow(Options options, string content, Settings settings, ISoundBank sounds, SceneLoader loader, MemoryStore store, Stopwatch started)
    {
        _options = options;
        _store = store;
        _started = started;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(400, 760, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not open");
        FitToMonitor();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (options.Fullscreen) Raylib.ToggleFullscreen();
        _textures = new TextureCache(content, settings.TextureBudgetMB);
        _renderer = new Renderer(_textures);
        _audio = new RaylibAudio(sounds, settings.SoundVolume, settings.MusicVolume, options.Mute);
        _host = GameSetup.Host(loader, store, _audio, _ads, new UrlOpener(), settings);
        _host.SceneLoaded += s => _debugApplied = s.Name != "GameScene";
        ParseSmokeTaps();
        _host.Start("TitleScene");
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

    public int Run()
    {
        bool firstFrame = true;
        while (!Raylib.WindowShouldClose())
        {
            float dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            if (firstFrame) dt = 0;
            var canvas = new Canvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (canvas.Scale <= 0) { Raylib.BeginDrawing(); Raylib.EndDrawing(); continue; }
            HandleResize();
            HandleInput(canvas);
            _host.Frame(dt);
            ApplyDebugOptions();
            _audio.Update();
            HandleFocus();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 17, 15, 255));
            _renderer.Draw(_host.DrawRoots(), canvas);
            DrawAds();
            Raylib.EndDrawing();

            if (firstFrame)
            {
                firstFrame = false;
                Console.WriteLine($"first title frame drawn after {_started.Elapsed.TotalMilliseconds:0} ms");
            }
            if (_options.SmokeShot != null)
            {
                RunSmokeTaps();
                if (_host.Time >= _options.SmokeSeconds)
                {
                    if (_store is FileSaveStore smokeStore) smokeStore.Flush();
                    return FinishSmoke();
                }
            }
        }
        if (_store is FileSaveStore fs) fs.Flush();
        return 0;
    }

    private void HandleResize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != _lastW || h != _lastH) { _textures.Clear(); _lastW = w; _lastH = h; }
    }

    private void HandleInput(Canvas canvas)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.M)) _audio.ToggleMute();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Tap(canvas.ToCanvas(Raylib.GetMousePosition()));
        // Keys press the on-screen buttons through the same hit test, so covers stop them too.
        PressKey(KeyboardKey.Left, "LeftArrow");
        PressKey(KeyboardKey.Right, "RightArrow");
        PressKey(KeyboardKey.Backspace, "BackButton");
        PressKey(KeyboardKey.Escape, "BackButton");
        PressKey(KeyboardKey.Enter, "NewGameButton");
        PressKey(KeyboardKey.C, "ContinueButton");
        PressKey(KeyboardKey.L, "ZoomButton");
        for (int k = 1; k <= 10; k++) PressKey(k == 10 ? KeyboardKey.Zero : KeyboardKey.One + (k - 1), $"Slot{k}");
    }

    private void PressKey(KeyboardKey key, string button)
    {
        if (!Raylib.IsKeyPressed(key)) return;
        var b = _host.FindObject(button);
        if (b != null && b.ActiveInHierarchy) Tap(b.WorldPosition);
    }

    private void Tap(Vec2 at)
    {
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
        foreach (var t in _options.SmokeTaps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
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
        _textures.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
