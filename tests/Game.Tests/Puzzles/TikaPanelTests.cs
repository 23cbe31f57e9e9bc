/*
 * Checks the four Tika panels, whose buttons flash a look for 0.2 s. Panel 1 follows the order 1,
 * 2, 4, 3, 1 through buttonNo, while presses on panels 2 to 4 set that field to 0. Each test calls
 * press methods on a fresh rig, then advances the clock to see the delayed put-back, TIKA1_MODORU
 * to TIKA4_MODORU, hide the looks again.
 */
namespace WellGarden.Tests.Puzzles;

public class TikaPanelTests
{
    /// <summary>
    /// Hides the looks first, so that an active one can only come from a press or from the test
    /// itself. Six names are used for every panel, though panel 1 is only tested with four buttons.
    /// </summary>
    private static PuzzleRig Rig()
    {
        var rig = new PuzzleRig();
        for (int p = 1; p <= 4; p++)
            for (int i = 0; i < 6; i++) rig.Obj($"Tika{p}_Go[{i}]").SetActive(false);
        return rig;
    }

    [Fact]
    public void Panel_1_is_solved_by_buttons_1_2_4_3_1_each_flashing_for_a_moment()
    {
        var rig = Rig();
        int step = 0;
        foreach (var b in new[] { 1, 2, 4, 3, 1 })
        {
            rig.Press($"APush_Tika1_{b}");
            // The step is raised before comparing, so it runs from 1 to 5 and then doubles as the
            // expected number of sounds so far. Waiting for the put-back must not disturb the step
            // value.
            Assert.Equal(++step, rig.Bpm.buttonNo);
            Assert.True(rig.Obj($"Tika1_Go[{b - 1}]").ActiveSelf);
            Assert.Equal(step, rig.Played("push2"));
            rig.Settle();
            Assert.False(rig.Obj($"Tika1_Go[{b - 1}]").ActiveSelf);
        }
    }

    // Step value before, button, step value after: a wrong press keeps what still begins the order 1, 2, 4, 3, 1.
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(0, 3, 0)]
    [InlineData(0, 4, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 3, 0)]
    [InlineData(1, 4, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 2, 0)]
    [InlineData(3, 4, 0)]
    [InlineData(4, 2, 0)]
    [InlineData(4, 3, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(5, 1, 1)]
    [InlineData(5, 2, 2)]
    [InlineData(6, 4, 0)]
    [InlineData(-1, 1, 1)]
    [InlineData(4, 1, 5)]
    public void A_wrong_press_on_panel_1_keeps_what_still_begins_the_order_and_still_flashes(int before, int button, int after)
    {
        // The new value is the length of the longest start of the order that the presses now end
        // with. At 3 (1, 2, 4 pressed) a 1 gives 1, since it may begin a new try. At 5 the final 1
        // already counts as a beginning, so a 2 gives 2. Values outside the order, 6 and -1, act
        // as no progress.
        var rig = Rig();
        rig.Bpm.buttonNo = before;

        rig.Press($"APush_Tika1_{button}");

        Assert.Equal(after, rig.Bpm.buttonNo);
        Assert.True(rig.Obj($"Tika1_Go[{button - 1}]").ActiveSelf);
        Assert.Equal(1, rig.Played("push2"));
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 3, 0)]
    [InlineData(4, 1, 5)]
    public void An_opened_panel_1_neither_flashes_nor_sounds_but_still_steps(int before, int button, int after)
    {
        var rig = Rig();
        rig.Lock("t2open", 1);
        rig.Bpm.buttonNo = before;

        rig.Press($"APush_Tika1_{button}");

        // The open flag silences only the look, the sound and the put-back; the step logic runs
        // regardless, including the fallback from 1 to 0 on button 3.
        Assert.Equal(after, rig.Bpm.buttonNo);
        Assert.False(rig.Obj($"Tika1_Go[{button - 1}]").ActiveSelf);
        Assert.Equal(0, rig.Played("push2"));
        Assert.False(rig.Pending("TIKA1_MODORU"));
    }

    [Theory]
    [InlineData(2, 1, 0)]
    [InlineData(3, 6, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(2, 6, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(4, 3, 1)]
    public void Panels_2_to_4_write_0_on_every_press_and_flash_only_while_lock_1_is_shut(int panel, int button, int t1open)
    {
        var rig = Rig();
        // Panel 1's flag is set to show that it has no say here: with t1open at 0 these panels
        // still flash.
        rig.Lock("t2open", 1);
        rig.Lock("t1open", t1open);
        rig.Bpm.buttonNo = 5;

        rig.Press($"Push_Tika{panel}_{button}");

        Assert.Equal(0, rig.Bpm.buttonNo);
        bool flashes = t1open == 0;
        Assert.Equal(flashes, rig.Obj($"Tika{panel}_Go[{button - 1}]").ActiveSelf);
        Assert.Equal(flashes ? 1 : 0, rig.Played("push2"));
        Assert.Equal(flashes, rig.Pending($"TIKA{panel}_MODORU"));
    }

    [Theory]
    [InlineData(1, "APush_Tika1_", 4)]
    [InlineData(2, "Push_Tika2_", 6)]
    [InlineData(3, "Push_Tika3_", 6)]
    [InlineData(4, "Push_Tika4_", 6)]
    public void Each_press_flashes_its_own_moment_and_a_put_back_hides_every_other_look(int panel, string op, int looks)
    {
        var rig = Rig();
        // A look no press has asked for, left on to show that a put-back clears the whole panel
        // and not just its own button.
        rig.Obj($"Tika{panel}_Go[{looks - 1}]").SetActive(true);
        rig.Press($"{op}1");
        rig.H.Run(0.1);
        rig.Press($"{op}2");
        Assert.True(rig.Obj($"Tika{panel}_Go[0]").ActiveSelf && rig.Obj($"Tika{panel}_Go[1]").ActiveSelf);

        // 0.2 s after the first press: its look and the stray one go, the second press still shows.
        rig.H.Run(0.12);
        // The clock stands at 0.22 s. Look 2 was pressed at 0.1 s, so it is spared until its own
        // put-back at 0.3 s.
        for (int i = 0; i < looks; i++) Assert.Equal(i == 1, rig.Obj($"Tika{panel}_Go[{i}]").ActiveSelf);

        rig.H.Run(0.1);
        for (int i = 0; i < looks; i++) Assert.False(rig.Obj($"Tika{panel}_Go[{i}]").ActiveSelf);
        Assert.False(rig.Pending($"TIKA{panel}_MODORU"));
    }

    [Fact]
    public void The_same_button_pressed_twice_quickly_stays_lit_until_the_second_moment_ends()
    {
        var rig = Rig();
        rig.Press("APush_Tika1_3");
        rig.H.Run(0.15);
        rig.Press("APush_Tika1_3");
        // The presses fall at 0 and 0.15 s. At 0.25 s the first put-back has run but must spare
        // the look, as its latest press is only 0.1 s old; by 0.35 s the second has hidden it.
        rig.H.Run(0.1);
        Assert.True(rig.Obj("Tika1_Go[2]").ActiveSelf);
        rig.H.Run(0.1);
        Assert.False(rig.Obj("Tika1_Go[2]").ActiveSelf);
        Assert.Equal(2, rig.Played("push2"));
    }
}
