/*
 * Checks what MoveManager does by itself, without taps: its state at start, which stored flags it
 * loads, which it saves on each frame, and how its objects follow the view and the flags. The
 * MoveRig constructor already runs one frame, so a test that sets fields or a view afterwards
 * needs another frame before it can read the result. SaveKeys.MoveFields holds field names for the
 * rig, while SaveKeys.Move holds the matching store keys.
 */
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Storage;
using WellGarden.Game.Save;

namespace WellGarden.Tests.Views;

public class FrameTests
{
    [Fact]
    public void A_fresh_game_screen_starts_on_the_front_wall_with_everything_at_rest()
    {
        var rig = new MoveRig();
        var m = rig.M;

        Assert.Equal("WALL_FRONT", rig.View);
        Assert.Equal(new Vec2(0, 0), rig.Canvas);
        Assert.All(SaveKeys.MoveFields, f => Assert.Equal(0, rig.Get(f)));
        Assert.Equal(new Vec2(0, -170), m.LeftRightBack.LocalPosition);
        Assert.True(m.BGM.ActiveSelf);
        Assert.False(m.BGM2.ActiveSelf);
        Assert.False(m.No_Back.ActiveSelf);
        Assert.False(m.Idomizu_Go.ActiveSelf);
        // An x of 2000 is where these two objects are parked while not on offer; in their own
        // views they come to x 0.
        Assert.Equal(new Vec2(2000, 312), m.Plastl_Go.LocalPosition);
        Assert.Equal(new Vec2(2000, 312), m.Pfire_Go.LocalPosition);
        Assert.Same(rig.Items.Owner, m.conect2);
        Assert.Same(rig.Puzzles.Owner, m.conect3);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void Only_a_stored_1_sets_a_flag_on_load(int stored, int loaded)
    {
        // The store has to be filled before the rig is built, because the constructor starts the
        // screen and runs its first frame, which loads the flags and also writes them back.
        var store = new MemoryStore();
        foreach (var k in SaveKeys.Move) store.SetInt(k, stored);
        // These two keys hold 1 in every row, even where the flags hold 0, 2 or -1, so the zeros
        // asserted below show that neither field is loaded from its key.
        store.SetInt(SaveKeys.For("handol_In"), 1);
        store.SetInt(SaveKeys.For("door"), 1);

        var rig = new MoveRig(store);

        Assert.All(SaveKeys.MoveFields, f => Assert.Equal(loaded, rig.Get(f)));
        Assert.Equal(0, rig.M.handol_In);
        Assert.Equal(0, rig.M.door);
    }

    [Fact]
    public void The_28_flags_are_written_every_frame_and_All_clears_them()
    {
        var rig = new MoveRig();
        foreach (var f in SaveKeys.MoveFields) rig.Set(f, 1);
        rig.H.Frame();
        // The fallback of -9 is neither 0 nor 1, so a key that was not written cannot pass for a
        // saved flag.
        Assert.All(SaveKeys.Move, k => Assert.Equal(1, rig.H.Store.GetInt(k, -9)));

        // Unchanged flags are written again, over anything else in the store.
        foreach (var k in SaveKeys.Move) rig.H.Store.SetInt(k, 7);
        rig.H.Frame();
        Assert.All(SaveKeys.Move, k => Assert.Equal(1, rig.H.Store.GetInt(k, -9)));

        rig.Goto("DESK");
        // These fields lie outside the set that All clears. They get non-zero values so that a
        // wider reset would show in the last assertion.
        rig.M.handol_In = 3; rig.M.BGM_In = 1; rig.M.NoBack_In = 1; rig.M.NoBack2_In = 1; rig.M.Back2_In = 1; rig.M.door = 1;
        // Scrambling has to follow Goto, which places the canvas itself. The odd position then
        // proves that All does not show the view again.
        rig.Scramble();
        rig.M.All();
        rig.H.Frame();

        Assert.All(SaveKeys.Move, k => Assert.Equal(0, rig.H.Store.GetInt(k, -9)));
        Assert.False(rig.M.Idomizu_Go.ActiveSelf);
        Assert.Equal("DESK", rig.View);
        Assert.Equal(MoveRig.Scrambled, rig.Canvas);
        Assert.Equal((3, 1, 1, 1, 1, 1), (rig.M.handol_In, rig.M.BGM_In, rig.M.NoBack_In, rig.M.NoBack2_In, rig.M.Back2_In, rig.M.door));
    }

    /// <summary>
    /// Only x depends on the view: 0 on the four walls and -500 elsewhere, with y staying at -170.
    /// The bar is moved by the frame step, not by the change of view, hence the Frame call after
    /// Goto.
    /// </summary>
    [Theory]
    [InlineData("WALL_FRONT", 0)]
    [InlineData("WALL_RIGHT", 0)]
    [InlineData("WALL_BACK", 0)]
    [InlineData("WALL_LEFT", 0)]
    [InlineData("NIWA", -500)]
    [InlineData("DESK", -500)]
    [InlineData("IDOSOKOLIGHT", -500)]
    [InlineData("", -500)]
    public void The_bar_shows_the_turn_arrows_on_walls_and_Back_elsewhere(string view, float x)
    {
        var rig = new MoveRig();
        rig.Goto(view);
        rig.H.Frame();
        Assert.Equal(new Vec2(x, -170), rig.M.LeftRightBack.LocalPosition);
    }

    /// <summary>
    /// Each object needs both its own view and its own item flag at 0. In IDOSOKOLIGHT with
    /// haveItem19 at 0, Plastl_Go sits at x 0 while Pfire_Go stays at 2000; setting haveItem19 to 1
    /// parks both.
    /// </summary>
    [Theory]
    [InlineData("IDOSOKOLIGHT", 0, 0, 0, 2000)]
    [InlineData("IDOSOKOLIGHT", 1, 0, 2000, 2000)]
    [InlineData("LAMP", 0, 0, 2000, 0)]
    [InlineData("LAMP", 0, 1, 2000, 2000)]
    [InlineData("IDOSOKO", 0, 0, 2000, 2000)]
    [InlineData("SOTODESK", 0, 0, 2000, 2000)]
    public void The_lantern_and_the_flame_show_until_taken(string view, int have19, int have20, float plastlX, float pfireX)
    {
        var rig = new MoveRig();
        rig.Goto(view);
        rig.Items.haveItem19 = have19;
        rig.Items.haveItem20 = have20;
        rig.H.Frame();
        Assert.Equal(new Vec2(plastlX, 312), rig.M.Plastl_Go.LocalPosition);
        Assert.Equal(new Vec2(pfireX, 312), rig.M.Pfire_Go.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0, false, 0)]
    [InlineData(1, 0, 0, true, 0)]
    [InlineData(0, 1, 0, true, 1)]
    [InlineData(1, 1, 1, true, 1)]
    [InlineData(0, 0, 1, false, 1)]
    public void Music_back_cover_and_water_follow_their_flags(int noBack, int noBack2, int bgm, bool cover, int water)
    {
        var rig = new MoveRig();
        rig.M.NoBack_In = noBack;
        rig.M.NoBack2_In = noBack2;
        rig.M.BGM_In = bgm;
        rig.M.idomizu_In = water;
        rig.H.Frame();

        // Either flag alone is enough for the cover: the third row has NoBack_In at 0 and still
        // expects it, because NoBack2_In is 1.
        Assert.Equal(cover, rig.M.No_Back.ActiveSelf);
        Assert.Equal(bgm == 0, rig.M.BGM.ActiveSelf);
        Assert.Equal(bgm != 0, rig.M.BGM2.ActiveSelf);
        Assert.Equal(water == 1, rig.M.Idomizu_Go.ActiveSelf);
    }

    [Fact]
    public void The_frame_step_allocates_nothing()
    {
        var rig = new MoveRig();
        rig.Goto("IDOSOKOLIGHT");
        var m = rig.M;
        // The warm-up lets one-time costs, such as compiling and first-use caches, fall outside
        // the measurement. Update is called directly so that the harness's own allocations are not
        // counted.
        for (int i = 0; i < 2000; i++) m.Update(0.016f);
        // The counter covers the current thread only, so tests running in parallel cannot disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) m.Update(0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
