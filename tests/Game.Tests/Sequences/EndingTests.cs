/*
 * Follows the last door from locked to the end panel. The first accepted press sets door to 1 and
 * plays the unlock sound; a later press starts the ending, whose stages run on delayed calls timed
 * from that press. Rig prepares the hidden panels and Unlock performs the first press, so tests of
 * the ending call AApushButton_Door once more themselves. The music switch and the two buttons of
 * the end panel are checked separately.
 */
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Storage;
using WellGarden.Tests.Views;

namespace WellGarden.Tests.Sequences;

public class EndingTests
{
    // The scene data starts the ending's panels hidden.
    private static MoveRig Rig(MemoryStore? store = null)
    {
        var rig = new MoveRig(store);
        var m = rig.M;
        foreach (var o in new[] { m.Clear_fadeout, m.Clear_fadein, m.Congratulation, m.OPENURL_Gamen }) o.SetActive(false);
        // Parked away from its final place, so that the ending's move to (500, 0) can be seen.
        m.Title_Clear.SetLocalPosition(0, 900, 0);
        return rig;
    }

    private static void Unlock(MoveRig rig)
    {
        // Both values must be 1 for the locked door to accept the press.
        rig.Items.haveItem21 = 1;
        rig.Items.item_Flame_Set = 1;
        rig.M.AApushButton_Door();
    }

    [Fact]
    public void The_unlocking_press_only_unlocks()
    {
        var rig = Rig();
        Unlock(rig);

        Assert.Equal(1, rig.M.door);
        Assert.Equal(1, rig.Plays("lastunlock"));
        Assert.Equal(1, rig.AllPlays);
        Assert.False(rig.M.Clear_fadeout.ActiveSelf);
        Assert.Equal(0, rig.Pending("CLEAR_Display"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(1, 2)]
    [InlineData(1, 10)]
    public void The_locked_door_ignores_the_wrong_item_or_slot(int have21, int slot)
    {
        var rig = Rig();
        rig.Items.haveItem21 = have21;
        rig.Items.item_Flame_Set = slot;

        rig.M.AApushButton_Door();

        Assert.Equal(0, rig.M.door);
        Assert.Equal(0, rig.AllPlays);
        Assert.False(rig.M.Clear_fadeout.ActiveSelf);
        Assert.Equal(0, rig.Pending("CLEAR_Display"));
    }

    [Fact]
    public void The_ending_comes_at_4_5_8_5_and_12_5_s()
    {
        var rig = Rig();
        var m = rig.M;
        Unlock(rig);
        // With the slot cleared, the next press shows that an unlocked door no longer looks at the
        // chosen slot.
        rig.Items.item_Flame_Set = 0;
        double press = rig.Now;
        m.AApushButton_Door();
        Assert.True(m.Clear_fadeout.ActiveSelf);

        // Times count from the press, not from the previous stop, so frame rounding does not add
        // up across the stages.
        void RunTo(double t) => rig.H.Run(press + t - rig.Now, 0.005f);

        RunTo(4.48);
        Assert.Equal((0, false, true), (m.BGM_In, m.Clear_fadein.ActiveSelf, m.BGM.ActiveSelf));
        Assert.Equal(0, rig.Plays("clearsong"));
        RunTo(4.52);
        Assert.Equal((1, true, false, true), (m.BGM_In, m.Clear_fadein.ActiveSelf, m.BGM.ActiveSelf, m.BGM2.ActiveSelf));
        Assert.Equal(new Vec2(500, 0), m.Title_Clear.LocalPosition);
        Assert.Equal(1, rig.Plays("clearsong"));

        RunTo(8.48);
        Assert.False(m.Congratulation.ActiveSelf);
        RunTo(8.52);
        Assert.True(m.Congratulation.ActiveSelf);
        RunTo(12.48);
        Assert.False(m.OPENURL_Gamen.ActiveSelf);
        RunTo(12.52);
        Assert.True(m.OPENURL_Gamen.ActiveSelf);
        Assert.True(m.Clear_fadeout.ActiveSelf);
        Assert.Equal(1, rig.Plays("clearsong"));
        Assert.Empty(rig.H.Urls.Opened);
    }

    [Fact]
    public void Every_later_press_starts_its_own_ending()
    {
        var rig = Rig();
        Unlock(rig);
        rig.M.AApushButton_Door();
        rig.RunFor(1);
        rig.Items.item_Flame_Set = 7;
        rig.M.AApushButton_Door();

        Assert.Equal(2, rig.Pending("CLEAR_Display"));
        // The second press came 1 s after the first, so 14 s more covers its last stage at 12.5 s
        // as well.
        rig.H.Run(14, 0.01f);
        Assert.Equal(2, rig.Plays("clearsong"));
        Assert.Equal(1, rig.Plays("lastunlock"));
        Assert.Equal(1, rig.M.door);
    }

    [Fact]
    public void After_a_reload_the_door_is_locked_again_while_item_21_stays_held()
    {
        var first = Rig();
        Unlock(first);
        Assert.Equal(1, first.M.door);

        // Built on the first rig's store, so door reading 0 below means the unlocking was not
        // brought back from it.
        var rig = Rig(first.H.Store);
        rig.Items.haveItem21 = 1;
        Assert.Equal(0, rig.M.door);

        // An unlocked door would start the ending here whatever the slot, so the panel staying
        // hidden proves it is locked.
        rig.Items.item_Flame_Set = 0;
        rig.M.AApushButton_Door();
        Assert.False(rig.M.Clear_fadeout.ActiveSelf);
        Assert.Equal(0, rig.M.door);

        rig.Items.item_Flame_Set = 1;
        rig.M.AApushButton_Door();
        Assert.Equal(1, rig.M.door);
        Assert.Equal(1, rig.Plays("lastunlock"));
    }

    [Fact]
    public void The_music_button_pressed_twice_restores_the_music()
    {
        var rig = Rig();
        rig.M.AABgmOnOff();
        rig.H.Frame();
        Assert.Equal((1, false, true), (rig.M.BGM_In, rig.M.BGM.ActiveSelf, rig.M.BGM2.ActiveSelf));
        rig.M.AABgmOnOff();
        rig.H.Frame();
        Assert.Equal((0, true, false), (rig.M.BGM_In, rig.M.BGM.ActiveSelf, rig.M.BGM2.ActiveSelf));
    }

    [Fact]
    public void The_end_panel_leads_to_the_title_or_the_store_page()
    {
        var rig = Rig();
        rig.M.AAPush_Review();
        Assert.Equal(["https://example.org/store"], rig.H.Urls.Opened);
        Assert.Empty(rig.H.LoadsRequested);

        rig.M.AAPush_Another();
        // The harness records a scene name when the scene is built, so the load gets a frame to
        // happen.
        rig.H.Frame();
        Assert.Equal(["TitleScene"], rig.H.LoadsRequested);
    }
}
