/*
 * Exercises the title screen's buttons, its timing and the rule for when a saved game exists. Most
 * tests build a Harness around a TitleManager through Title, optionally with a MemoryStore filled
 * by Saved, press buttons by calling the manager's methods, then read object states, sounds, the
 * store and the requested loads. The stored Date2 value ties the flow together: 1 means there is a
 * game to continue, and starting a new game sets it. The Continue button's look is checked in a
 * RealGame instead.
 */
using WellGarden.Engine.Storage;
using WellGarden.Game.Ads;
using WellGarden.Game.Save;
using WellGarden.Game.Title;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Title;

public class TitleFlowTests
{
    /// <summary>
    /// The wall and the confirmation panel are hidden before the first frame, so a test that finds
    /// one active knows that a press has shown it.
    /// </summary>
    private static Harness Title(MemoryStore? store = null)
    {
        var h = new Harness(() => [new TitleManager()], store, sceneName: "TitleScene");
        h.Object("Fadewall").SetActive(false);
        h.Object("NewGameCheck").SetActive(false);
        h.Frame();
        return h;
    }

    /// <summary>
    /// The default date2 of 1 makes a store that counts as a saved game; further keys stand for
    /// progress that a test expects to be kept or wiped.
    /// </summary>
    private static MemoryStore Saved(int date2 = 1, params (string Key, int Value)[] more)
    {
        var s = new MemoryStore();
        s.SetInt(SaveKeys.Date2, date2);
        foreach (var (k, v) in more) s.SetInt(k, v);
        return s;
    }

    [Fact]
    public void First_launch_continue_is_silent_and_new_game_starts_without_the_panel()
    {
        var h = Title();
        var tm = h.Get<TitleManager>();
        tm.PushLoadGame();
        Assert.Empty(h.Audio.Played);
        Assert.False(h.Object("Fadewall").ActiveSelf);

        tm.PushNewGame();
        Assert.False(h.Object("NewGameCheck").ActiveSelf);
        Assert.True(h.Object("Fadewall").ActiveSelf);
        Assert.Equal(1, h.Played("GAME"));
        Assert.Equal(1, tm.Date2);
        // Starting a game on an empty store writes the marker and no other key.
        Assert.Equal([SaveKeys.Date2], h.Store.Snapshot().Keys);
    }

    /// <summary>
    /// The middle case has a progress key but a Date2 of 0: the marker alone decides, not whether
    /// the store holds anything.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    public void Continue_shows_faded_words_and_all_until_there_is_a_game_to_continue(bool anySave, int date2)
    {
        var g = new RealGame(anySave ? Saved(date2, ("KEY_NIWA", 1)) : null);
        g.Run(0.1);
        var faces = new[] { g.Find("ContinueButton"), g.Find("ContinueButtonText") };
        bool available = date2 == 1;
        // Comparing the two booleans covers both ways: full alpha when a game is available,
        // anything else when it is not.
        Assert.All(faces, o => Assert.Equal(available, o.Color.A == 1f));
        Assert.All(faces, o => Assert.InRange(o.Color.A, 0.3f, 1f));

        if (available) return;
        // A tap on the faded button still does nothing; starting a game makes one to continue.
        g.Tap("ContinueButton");
        g.Run(1);
        Assert.Equal(0, g.Audio.Played.Count);
        g.Tap("NewGameButton");
        Assert.All(faces, o => Assert.Equal(1f, o.Color.A));
    }

    [Fact]
    public void Saved_game_new_game_asks_first_no_closes_yes_wipes_and_marks()
    {
        var h = Title(Saved(1, ("KEY_NIWA", 1), ("KEY_HAVEITEM5", 1)));
        var tm = h.Get<TitleManager>();
        Assert.Equal(1, tm.Date2);

        tm.PushNewGame();
        Assert.True(h.Object("NewGameCheck").ActiveSelf);
        Assert.Equal(1, h.Played("push2"));
        Assert.False(h.Object("Fadewall").ActiveSelf);
        // Opening the question must not touch the store; progress is wiped only by Yes.
        Assert.Equal(1, h.Store.GetInt("KEY_NIWA", 0));

        tm.NewGameCheck_No();
        Assert.False(h.Object("NewGameCheck").ActiveSelf);
        Assert.Equal(2, h.Played("push2"));

        tm.PushNewGame();
        tm.NewGameCheck_Yes();
        Assert.False(h.Object("NewGameCheck").ActiveSelf);
        Assert.True(h.Object("Fadewall").ActiveSelf);
        // Both progress keys are gone, and Date2 is there again after the wipe, so the new game
        // can be continued.
        var left = h.Store.Snapshot();
        Assert.Single(left);
        Assert.Equal(1, left[SaveKeys.Date2]);
    }

    [Fact]
    public void Continue_keeps_the_store_and_hides_the_panel()
    {
        var h = Title(Saved(1, ("KEY_T3OPEN", 1)));
        var tm = h.Get<TitleManager>();
        // New Game opens the panel first, so that Continue has one to close.
        tm.PushNewGame();
        tm.PushLoadGame();
        Assert.False(h.Object("NewGameCheck").ActiveSelf);
        Assert.True(h.Object("Fadewall").ActiveSelf);
        Assert.Equal(1, h.Played("GAME"));
        Assert.Equal(1, h.Store.GetInt("KEY_T3OPEN", 0));
    }

    /// <summary>
    /// Any value but exactly 1 is read as 0, so Continue stays silent and New Game starts without
    /// asking.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_date_other_than_one_is_no_saved_game(int stored)
    {
        var h = Title(Saved(stored));
        var tm = h.Get<TitleManager>();
        Assert.Equal(0, tm.Date2);
        tm.PushLoadGame();
        Assert.Empty(h.Audio.Played);
        tm.PushNewGame();
        Assert.False(h.Object("NewGameCheck").ActiveSelf);
        Assert.True(h.Object("Fadewall").ActiveSelf);
    }

    [Fact]
    public void The_overlay_goes_at_2_5_s_and_the_game_screen_loads_5_s_after_the_press()
    {
        var h = Title();
        // The checks stand on both sides of the limit: still there after 2.45 s, gone after 2.55
        // s. The load is checked the same way below, at 4.9 s and 5.1 s.
        h.Run(2.45, 0.05f);
        Assert.True(h.Object("Fadeinwall").ActiveSelf);
        h.Run(0.1, 0.05f);
        Assert.False(h.Object("Fadeinwall").ActiveSelf);

        h.Get<TitleManager>().PushNewGame();
        // A second press during the wait asks for confirmation: a game now exists.
        h.Get<TitleManager>().PushNewGame();
        Assert.True(h.Object("NewGameCheck").ActiveSelf);
        h.Run(4.9, 0.05f);
        Assert.Empty(h.LoadsRequested);
        h.Run(0.2, 0.05f);
        h.Frame();
        // New Game was pressed twice, yet only one load may be requested.
        Assert.Equal(["GameScene"], h.LoadsRequested);
    }

    /// <summary>
    /// Alpha moves by elapsed time over fadetime. The fadein has 2 s: 1 - 1/2 = 0.5 after 1 s and 1
    /// - 3/2 = -0.5 after 3 s. The fadeout has 4 s and counts only from when it is activated: 2/4 =
    /// 0.5, then 6/4 = 1.5.
    /// </summary>
    [Fact]
    public void Fades_move_alpha_linearly_from_first_shown_and_never_clamp()
    {
        var h = new Harness(() => [new TitleManager(), new fadein { fadetime = 2f }, new fadeout { fadetime = 4f }], sceneName: "TitleScene");
        var inObj = h.Object(nameof(fadein));
        var outObj = h.Object(nameof(fadeout));
        outObj.SetActive(false);
        h.Run(1.0, 0.25f);
        Assert.Equal(0.5f, inObj.Color.A, 3);
        Assert.Equal(1f, outObj.Color.A, 3);

        outObj.SetActive(true);
        h.Run(2.0, 0.25f);
        Assert.Equal(-0.5f, inObj.Color.A, 3);
        Assert.Equal(0.5f, outObj.Color.A, 3);
        h.Run(4.0, 0.25f);
        Assert.Equal(1.5f, outObj.Color.A, 3);
    }

    [Fact]
    public void Privacy_button_opens_only_the_configured_web_address()
    {
        var h = Title();
        h.Get<TitleManager>().AAPush_Puraibasi();
        Assert.Equal(["https://example.org/privacy"], h.Urls.Opened);
    }
}
