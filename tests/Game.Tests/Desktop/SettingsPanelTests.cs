/*
 * Lays the settings scene over a running title screen and works it by taps through the game host.
 * Controls stands in for the real settings, so the test can check both the value a button changed
 * and the text the panel then shows. The panel must be updated once before the first tap and again
 * after each one.
 */
using WellGarden.Desktop;
using WellGarden.Engine.Scenes;
using WellGarden.Game;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Desktop;

/// <summary>The settings panel as a player uses it with the mouse: gear, volumes, switches, close, and what it shows.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// Holds the values in memory only. The starting values matter: 0.7 is what the panel first
    /// shows as 70 %.
    /// </summary>
    private sealed class Controls : SettingsPanel.IControls
    {
        public float Music { get; set; } = 0.7f;
        public float Effects { get; set; } = 1f;
        public bool Muted { get; set; }
        public bool Fullscreen { get; set; }
        public bool ShowClickable { get; set; } = true;
    }

    [Fact]
    public void The_gear_opens_the_panel_whose_buttons_change_the_settings_and_show_them()
    {
        var game = new RealGame();
        var scene = GameSetup.Loader(RealGame.Content, RealGame.Settings, RealGame.Sounds).Build(SettingsPanel.Scene);
        game.Host.AddOverlay(scene);
        var controls = new Controls();
        var panel = new SettingsPanel(scene, controls);
        string Shown(string name) => string.Join(" ", scene.Find(name)!.Text!.Block!.Texts);
        // Taps at the object's place as a mouse would, so anything lying over it would take the
        // tap; the update then lets the panel catch up.
        void Tap(string name)
        {
            game.Host.Tap(scene.Find(name)!.WorldPosition);
            panel.Update(game.Host.Current);
        }

        // This first update picks the gear that belongs to the current scene.
        panel.Update(game.Host.Current);
        Assert.True(scene.Find("TitleGear")!.ActiveSelf);
        Assert.False(scene.Find("GameGear")!.ActiveSelf);
        Tap("TitleGear");
        Assert.True(panel.IsOpen);
        Assert.Equal("70 %", Shown("MusicValue"));

        Tap("MusicUp");
        Tap("MusicUp");
        // Two taps take the music from 0.7 to 0.9, a step of 0.1. Twelve steps down from 1 are
        // more than needed, so this also checks that the effects stop at 0.
        for (int i = 0; i < 12; i++) Tap("EffectsDown");
        Tap("MuteSwitch");
        Tap("ClickableSwitch");
        Tap("FullscreenSwitch");
        // Compared to three decimals, because adding float steps need not give exactly 0.9.
        Assert.Equal(0.9f, controls.Music, 3);
        Assert.Equal(0f, controls.Effects);
        Assert.True(controls.Muted);
        Assert.False(controls.ShowClickable);
        Assert.True(controls.Fullscreen);
        Assert.Equal("90 %", Shown("MusicValue"));
        Assert.Equal("0 %", Shown("EffectsValue"));
        Assert.Equal("On", Shown("MuteState"));
        Assert.Equal("Off", Shown("ClickableState"));

        // The veil takes every other tap: the title's buttons beneath do nothing while the panel is open.
        var hit = game.Host.Tap(game.Find("NewGameButton").WorldPosition);
        Assert.Equal("SettingsVeil", hit?.Name);
        // Leaves time for a scene change to happen, so that still being on the title proves the
        // tap did not reach NewGameButton.
        game.Run(6);
        Assert.Equal("TitleScene", game.Host.Current!.Name);
        Tap("SettingsClose");
        Assert.False(panel.IsOpen);
    }
}
