/*
 * Checks where Back and the two turn arrows lead from each view. The expected parents are split
 * into three tables by how Back works: straight to one parent, depending on Back2_In or t12open,
 * or through the fade. A further test joins the tables and compares them with MoveManager.Views,
 * so a new view needs a row in one of them. The Back tests that run from the tables set the
 * puzzles' buttonNo to a non-zero value first, because Back must also reset it to 0.
 */
using WellGarden.Game.Views;

namespace WellGarden.Tests.Views;

public class NavigationTests
{
    // Every view whose Back goes straight to one parent; the walls stay where they are.
    public static readonly TheoryData<string, string> PlainBack = new()
    {
        { "HANA1", "WALL_FRONT" }, { "DOOR", "WALL_FRONT" },
        { "HONDANAPASS", "WALL_RIGHT" }, { "HONDANAPASSOPEN", "WALL_RIGHT" }, { "DESK", "WALL_RIGHT" },
        { "SOFA", "WALL_RIGHT" }, { "TORANKUPASS", "WALL_RIGHT" }, { "TORANKUPASSOPEN", "WALL_RIGHT" },
        { "E", "WALL_BACK" }, { "EPASS", "WALL_BACK" }, { "EPASSOPEN", "WALL_BACK" }, { "HANA2", "WALL_BACK" },
        { "DENKIPASS", "WALL_LEFT" }, { "DENKIPASSOPEN", "WALL_LEFT" }, { "CLOSE", "WALL_LEFT" },
        { "CLOSEOPEN", "WALL_LEFT" }, { "ISU", "WALL_LEFT" },
        { "NIWAUP", "NIWA" }, { "YUNA1", "NIWA" }, { "YUNA2", "NIWA" },
        { "NIWA1", "NIWAUP" }, { "NIWA2", "NIWAUP" }, { "MON", "NIWAUP" },
        { "BENTI", "NIWA2" }, { "IDO", "NIWA2" },
        { "IDOPASS", "NIWA1" }, { "IDOPASSOPEN", "NIWA1" }, { "IDOPASSSOKO", "NIWA1" }, { "SOTODESK", "NIWA1" },
        { "BENTIUP", "BENTI" }, { "IROPASS", "BENTI" }, { "IROPASSOPEN", "BENTI" }, { "NIWABOOK", "BENTI" },
        { "YUNA1UP", "YUNA1" }, { "YUNA1UPOPEN", "YUNA1" },
        { "YUNA2UP", "YUNA2" }, { "YUNA2UPOPEN", "YUNA2" },
        { "NIWABOOKOPEN", "NIWABOOK" }, { "IROPASSUP", "IROPASS" }, { "IDOPASSUP", "IDOPASS" },
        { "HANDLE", "MON" }, { "HANDLEOPEN", "MON" },
        { "CAKE", "SOTODESK" }, { "CAKEUP", "SOTODESK" }, { "LAMP", "SOTODESK" }, { "LAMPNEZI", "LAMP" },
        { "IDOUP1", "IDO" }, { "IDOUP2", "IDO" },
        { "LASTPASS", "IDOSOKOLIGHT" }, { "LASTPASSOPEN", "IDOSOKOLIGHT" }, { "LASTL", "IDOSOKOLIGHT" },
        { "DOORUP1", "DOOR" }, { "DOORUP2", "DOOR" }, { "DOORUP3", "DOOR" },
        { "HONDANAPASSUP", "HONDANAPASS" },
        { "BOOK", "HONDANAPASSOPEN" }, { "KUKIPASS", "HONDANAPASSOPEN" }, { "KUKIPASSOPEN", "HONDANAPASSOPEN" },
        { "XBOOK", "BOOK" }, { "XBOOKOPEN", "BOOK" }, { "BOOKPASSUP", "BOOKPASS" },
        { "KOUTYA1", "DESK" }, { "KOUTYA2", "DESK" }, { "KOUTYA3", "DESK" }, { "KOUTYA4", "DESK" },
        { "KUKI", "DESK" }, { "KUKIOPEN", "DESK" },
        { "KOUTYAPASS", "SOFA" }, { "KOUTYAPASSOPEN", "SOFA" }, { "HANAPASS", "SOFA" }, { "HANAPASSOPEN", "SOFA" },
        { "KOUTYAPASSUP", "KOUTYAPASS" }, { "HANAPASSUP", "HANAPASS" }, { "TORANKUPASSUP", "TORANKUPASS" },
        { "CLOSEUP", "CLOSE" },
        { "TORANKU", "CLOSEOPEN" }, { "PORU", "CLOSEOPEN" }, { "ROPE", "CLOSEOPEN" },
        { "GIZAPASS", "TORANKU" }, { "GIZAPASSOPEN", "TORANKU" },
        { "ISU1", "ISU" }, { "ISU2", "ISU" }, { "ISU3", "ISU" },
        { "EPASSUP", "EPASS" }, { "PORUPASS", "EPASSOPEN" }, { "PORUPASSOPEN", "EPASSOPEN" }, { "PORUPASSUP", "PORUPASS" },
        { "WALL_FRONT", "WALL_FRONT" }, { "WALL_RIGHT", "WALL_RIGHT" }, { "WALL_BACK", "WALL_BACK" }, { "WALL_LEFT", "WALL_LEFT" },
    };

    // (view, Back2_In, t12open) -> where Back leads and what Back2_In is left at.
    public static readonly TheoryData<string, int, int, string, int> ConditionalBack = new()
    {
        { "BOOKPASS", 0, 0, "WALL_BACK", 0 }, { "BOOKPASS", 1, 0, "WALL_LEFT", 0 },
        { "BOOKPASSOPEN", 0, 0, "WALL_BACK", 0 }, { "BOOKPASSOPEN", 1, 0, "WALL_LEFT", 0 },
        { "IDOYUKA", 0, 0, "NIWA2", 0 }, { "IDOYUKA", 1, 0, "IDO", 0 },
        { "IDOYUKAOPEN", 0, 0, "NIWA2", 0 }, { "IDOYUKAOPEN", 1, 0, "IDO", 0 },
        { "HUKU", 0, 0, "EPASS", 0 }, { "HUKU", 0, 1, "EPASSOPEN", 0 },
        // The marker is kept by every other Back.
        { "HUKU", 1, 1, "EPASSOPEN", 1 }, { "DESK", 1, 0, "WALL_RIGHT", 1 },
    };

    /// <summary>
    /// These rows are kept apart because the view is still the old one when PushButtonBack returns,
    /// so the immediate check used for plain parents would fail on them.
    /// </summary>
    public static readonly TheoryData<string, string> FadeBack = new()
    {
        { "NIWA", "WALL_FRONT" }, { "IDOSOKO", "IDO" }, { "IDOSOKOLIGHT", "IDO" },
    };

    [Theory]
    [MemberData(nameof(PlainBack))]
    public void Back_leads_to_the_parent(string from, string to)
    {
        var rig = new MoveRig();
        rig.Goto(from);
        rig.Puzzles.buttonNo = 3;
        // For the four walls the start and the target are the same view, so only the scrambled
        // canvas can show that Back placed it again.
        rig.Scramble();

        rig.M.PushButtonBack();

        Assert.Equal(to, rig.View);
        Assert.Equal(MoveRig.At(to), rig.Canvas);
        Assert.Equal(0, rig.Puzzles.buttonNo);
        // No FADE_1 step may be waiting, which separates these parents from the ones reached
        // through the fade.
        Assert.Equal(0, rig.Pending("FADE_1"));
    }

    /// <summary>
    /// Back2_In works as a marker that the views which consult it use up: BOOKPASS with 1 leads to
    /// WALL_LEFT and leaves 0. HUKU ignores it and goes by t12open, the same flag that makes
    /// AAEpass choose between EPASS and EPASSOPEN, so Back returns to the state the lock is in.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConditionalBack))]
    public void Back_with_a_condition(string from, int back2, int t12, string to, int back2After)
    {
        var rig = new MoveRig();
        rig.Goto(from);
        rig.M.Back2_In = back2;
        rig.M.t12open = t12;
        rig.Puzzles.buttonNo = 1;

        rig.M.PushButtonBack();

        Assert.Equal(to, rig.View);
        Assert.Equal(MoveRig.At(to), rig.Canvas);
        Assert.Equal(back2After, rig.M.Back2_In);
        Assert.Equal(0, rig.Puzzles.buttonNo);
    }

    [Fact]
    public void The_second_way_back_is_taken_once()
    {
        var rig = new MoveRig();
        // AAABack2 sets the marker that the first Back from BOOKPASS uses up. The second Back,
        // from the same view, then finds it cleared and takes the ordinary way to WALL_BACK.
        rig.M.AAABack2();
        rig.Goto("BOOKPASS");
        rig.M.PushButtonBack();
        Assert.Equal("WALL_LEFT", rig.View);

        rig.Goto("BOOKPASS");
        rig.M.PushButtonBack();
        Assert.Equal("WALL_BACK", rig.View);
    }

    [Theory]
    [MemberData(nameof(FadeBack))]
    public void Back_through_the_fade_switches_at_its_darkest_frame(string from, string to)
    {
        var rig = new MoveRig();
        rig.Goto(from);
        rig.Scramble();
        rig.Puzzles.buttonNo = 2;

        rig.M.PushButtonBack();

        // Back shows the current view again at once, which undoes the scramble, although the
        // change of view has yet to come. NoBack2_In is raised in the same call, so Back is
        // covered from the next frame.
        Assert.Equal(from, rig.View);
        Assert.Equal(MoveRig.At(from), rig.Canvas);
        Assert.Equal(0, rig.Puzzles.buttonNo);
        Assert.Equal(1, rig.M.NoBack2_In);

        // Looking at image 12 and then at image 13 pins the switch to a single step of the fade.
        // RunUntil moves in millisecond frames, fine enough to catch both images, and fails if one
        // does not appear within 5 seconds.
        rig.RunUntil(() => rig.FadeFrame == 12);
        Assert.Equal(from, rig.View);
        rig.RunUntil(() => rig.FadeFrame == 13);
        Assert.Equal(to, rig.View);
        Assert.Equal(MoveRig.At(to), rig.Canvas);
    }

    [Fact]
    public void Every_view_has_a_row_in_the_back_map()
    {
        // Only the starting view of each row counts here. A set is used because some views have
        // several rows, such as HUKU, and DESK stands in two tables.
        var covered = PlainBack.Select(r => (string)r[0])
            .Concat(ConditionalBack.Select(r => (string)r[0]))
            .Concat(FadeBack.Select(r => (string)r[0]))
            .ToHashSet();
        // The check runs one way: a view without a row fails, and the message names it.
        Assert.All(MoveManager.Views.Keys, v => Assert.Contains(v, covered));
    }

    [Fact]
    public void Turning_runs_round_the_four_walls_both_ways()
    {
        var rig = new MoveRig();
        var seen = new List<string>();
        // A fresh rig starts on WALL_FRONT, and four turns to the right come back to it, so the
        // loop to the left below starts from the same wall.
        for (int i = 0; i < 4; i++) { rig.M.PushButtonRight(); seen.Add(rig.View); }
        Assert.Equal(["WALL_RIGHT", "WALL_BACK", "WALL_LEFT", "WALL_FRONT"], seen);

        seen.Clear();
        for (int i = 0; i < 4; i++) { rig.M.PushButtonLeft(); seen.Add(rig.View); Assert.Equal(MoveRig.At(rig.View), rig.Canvas); }
        Assert.Equal(["WALL_LEFT", "WALL_BACK", "WALL_RIGHT", "WALL_FRONT"], seen);
    }

    /// <summary>
    /// The three views are taken from the room, the garden and the well. Neither arrow may leave
    /// them or make a sound, but each must still put the canvas back in place.
    /// </summary>
    [Theory]
    [InlineData("DESK")]
    [InlineData("NIWA")]
    [InlineData("IDOSOKOLIGHT")]
    public void Turning_on_a_close_up_only_reshows_it(string view)
    {
        var rig = new MoveRig();
        rig.Goto(view);

        rig.Scramble();
        rig.M.PushButtonRight();
        Assert.Equal(view, rig.View);
        Assert.Equal(MoveRig.At(view), rig.Canvas);

        // The canvas has to be scrambled again, since the turn to the right has already put it
        // back and would hide a left turn that does nothing.
        rig.Scramble();
        rig.M.PushButtonLeft();
        Assert.Equal(view, rig.View);
        Assert.Equal(MoveRig.At(view), rig.Canvas);
        Assert.Equal(0, rig.AllPlays);
    }
}
