using Raylib_cs;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Scenes;

namespace WellGarden.Desktop;

/// <summary>
/// The settings panel, behind a gear on the title and on the game screen: music and effects volume,
/// mute, fullscreen, and whether holding Space shows what can be clicked. Its objects are scene data
/// drawn over every screen; this runs them. With the keyboard: Up and Down choose a row, Left and Right
/// turn a volume or flip a switch, Enter flips or closes, Escape closes.
/// </summary>
public sealed class SettingsPanel
{
    public const string Scene = "SettingsPanel";
    private const float Step = 0.1f;

    /// <summary>What the panel changes: the window code's own state.</summary>
    public interface IControls
    {
        float Music { get; set; }
        float Effects { get; set; }
        bool Muted { get; set; }
        bool Fullscreen { get; set; }
        bool ShowClickable { get; set; }
    }

    private readonly Scene _scene;
    private readonly IControls _controls;
    private readonly SceneObject _panel, _titleGear, _gameGear;
    private readonly (SceneObject[] Parts, Action Less, Action More, Action Press)[] _rows;
    private readonly SceneObject _musicValue, _effectsValue, _muteState, _fullState, _clickState;
    private int _focus;
    private (float, float, bool, bool, bool)? _shown;

    public SettingsPanel(Scene scene, IControls controls)
    {
        _scene = scene;
        _controls = controls;
        SceneObject Find(string n) => scene.Find(n) ?? throw new InvalidOperationException($"{Scene}: no object {n}");
        _panel = Find("SettingsPanel");
        _titleGear = Find("TitleGear");
        _gameGear = Find("GameGear");
        _musicValue = Find("MusicValue");
        _effectsValue = Find("EffectsValue");
        _muteState = Find("MuteState");
        _fullState = Find("FullscreenState");
        _clickState = Find("ClickableState");
        void Music(float d) => controls.Music = Math.Clamp(MathF.Round((controls.Music + d) * 10) / 10, 0, 1);
        void Effects(float d) => controls.Effects = Math.Clamp(MathF.Round((controls.Effects + d) * 10) / 10, 0, 1);
        void Mute() => controls.Muted = !controls.Muted;
        void Full() => controls.Fullscreen = !controls.Fullscreen;
        void Click() => controls.ShowClickable = !controls.ShowClickable;
        _rows =
        [
            ([Find("MusicDown"), Find("MusicUp")], () => Music(-Step), () => Music(Step), () => { }),
            ([Find("EffectsDown"), Find("EffectsUp")], () => Effects(-Step), () => Effects(Step), () => { }),
            ([Find("MuteSwitch")], Mute, Mute, Mute),
            ([Find("FullscreenSwitch")], Full, Full, Full),
            ([Find("ClickableSwitch")], Click, Click, Click),
            ([Find("SettingsClose")], () => { }, () => { }, Close),
        ];
        Wire("TitleGear", Open);
        Wire("GameGear", Open);
        Wire("MusicDown", () => Music(-Step));
        Wire("MusicUp", () => Music(Step));
        Wire("EffectsDown", () => Effects(-Step));
        Wire("EffectsUp", () => Effects(Step));
        Wire("MuteSwitch", Mute);
        Wire("FullscreenSwitch", Full);
        Wire("ClickableSwitch", Click);
        Wire("SettingsClose", Close);

        void Wire(string button, Action a)
        {
            if (Find(button) is not Button b) throw new InvalidOperationException($"{Scene}: {button} is not a button");
            // A mouse press also moves the keyboard's focus to its row.
            b.Wire(new WiredOperation($"Settings.{button}", () => { FocusOn(b); a(); }));
        }
    }

    public bool IsOpen => _panel.ActiveSelf;

    public void Open()
    {
        _panel.SetActive(true);
        _focus = 0;
        _shown = null;
        Refresh();
    }

    public void Close() => _panel.SetActive(false);

    private void FocusOn(SceneObject button)
    {
        for (int i = 0; i < _rows.Length; i++)
            if (Array.IndexOf(_rows[i].Parts, button) >= 0) _focus = i;
    }

    /// <summary>
    /// Each frame: the gear of the screen on show (none while a screen fades to black or the ending plays),
    /// and the panel's words brought up to date with the settings.
    /// </summary>
    public void Update(Scene? current)
    {
        bool title = current?.Name == "TitleScene", game = current?.Name == "GameScene";
        bool fading = current?.Find(title ? "Fadewall" : "Clear_fadeout")?.ActiveSelf == true;
        _titleGear.SetActive(title && !fading);
        _gameGear.SetActive(game && !fading);
        if (fading && IsOpen) Close();
        if (IsOpen) Refresh();
    }

    private void Refresh()
    {
        var now = (_controls.Music, _controls.Effects, _controls.Muted, _controls.Fullscreen, _controls.ShowClickable);
        if (_shown == now) return;
        _shown = now;
        _musicValue.Text?.Show("settings.volume", [("percent", Percent(now.Music))]);
        _effectsValue.Text?.Show("settings.volume", [("percent", Percent(now.Effects))]);
        _muteState.Text?.Show(State(now.Muted));
        _fullState.Text?.Show(State(now.Fullscreen));
        _clickState.Text?.Show(State(now.ShowClickable));
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    private static string State(bool on) => on ? "settings.state.on" : "settings.state.off";

    /// <summary>The keyboard while the panel is open; true when it took the keys (nothing else then sees them).</summary>
    public bool HandleKeys()
    {
        if (!IsOpen) return false;
        if (Keys.Pressed(KeyboardKey.Escape) || Keys.Pressed(KeyboardKey.Backspace)) { Close(); return true; }
        if (Keys.Pressed(KeyboardKey.Down) || Keys.Pressed(KeyboardKey.Tab)) _focus = (_focus + 1) % _rows.Length;
        if (Keys.Pressed(KeyboardKey.Up)) _focus = (_focus + _rows.Length - 1) % _rows.Length;
        if (Keys.Pressed(KeyboardKey.Left)) _rows[_focus].Less();
        if (Keys.Pressed(KeyboardKey.Right)) _rows[_focus].More();
        if (!Keys.Alt && (Keys.Pressed(KeyboardKey.Enter) || Keys.Pressed(KeyboardKey.KpEnter) || Keys.Pressed(KeyboardKey.Space))) _rows[_focus].Press();
        return true;
    }

    /// <summary>A highlight ring around the focused row's controls.</summary>
    public void DrawFocus(Canvas canvas)
    {
        if (!IsOpen) return;
        float l = float.MaxValue, b = float.MaxValue, r = float.MinValue, t = float.MinValue;
        foreach (var p in _rows[_focus].Parts)
        {
            var w = p.WorldRect;
            l = MathF.Min(l, w.L); b = MathF.Min(b, w.B); r = MathF.Max(r, w.R); t = MathF.Max(t, w.T);
        }
        float pad = 5 * _panel.WorldScale;
        var rect = canvas.ToScreen((l - pad, b - pad, r + pad, t + pad));
        float thick = MathF.Max(2, 3 * canvas.Scale * _panel.WorldScale);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.5f, 8, thick + 2, new Color(42, 33, 24, 200));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.5f, 8, thick, new Color(255, 215, 102, 255));
    }
}
