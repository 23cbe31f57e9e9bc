/*
 * Checks the operations that hotspots call on MoveManager, by the view they lead to, where the
 * canvas rests and which sounds play. Three tables hold the regular cases: operations that go
 * ahead regardless of state, those that choose between a closed and an open view, and those that
 * one field can stop. The tests after them take the operations that need two conditions, a delay
 * or the fade. Where a test scrambles the canvas first, finding it back at a view's position
 * proves that the operation showed the view, even if its name did not change.
 */
namespace WellGarden.Tests.Views;

public class HotspotTests
{
    /// <summary>
    /// The first column is a method name that MoveRig.Press looks up by reflection, so renaming an
    /// operation breaks its row only at run time, with a MissingMethodException. The second must be
    /// a key of MoveManager.Views, or MoveRig.At has no position for it.
    /// </summary>
    public static readonly TheoryData<string, string> Plain = new()
    {
        { "ANiwaup", "NIWAUP" }, { "ANiwa1", "NIWA1" }, { "ANiwa2", "NIWA2" }, { "AMon", "MON" },
        { "AYuna1", "YUNA1" }, { "AYuna2", "YUNA2" }, { "ABenti", "BENTI" }, { "ABentiup", "BENTIUP" },
        { "AIroPassup", "IROPASSUP" }, { "AHandleopen", "HANDLEOPEN" }, { "AIdopassup", "IDOPASSUP" },
        { "AIdopasssoko", "IDOPASSSOKO" }, { "AIdo", "IDO" }, { "AIdoyuka", "IDOYUKA" },
        { "AIdoyukaopen", "IDOYUKAOPEN" }, { "ASotodesk", "SOTODESK" }, { "ACake", "CAKE" },
        { "ACakeup", "CAKEUP" }, { "ALamp", "LAMP" }, { "ALampnezi", "LAMPNEZI" },
        { "ALastpass", "LASTPASS" }, { "ALastpassopen", "LASTPASSOPEN" }, { "AAIdoup1", "IDOUP1" },
        { "AAIdoup2", "IDOUP2" }, { "AANiwabook", "NIWABOOK" }, { "AADoor", "DOOR" },
        { "AAWall_Right", "WALL_RIGHT" }, { "AHondanapassup", "HONDANAPASSUP" }, { "ABook", "BOOK" },
        { "AAXBookopen", "XBOOKOPEN" }, { "ABookpassup", "BOOKPASSUP" }, { "AAKuki", "KUKI" },
        { "AAKoutya1", "KOUTYA1" }, { "AAKoutya2", "KOUTYA2" }, { "AAKoutya3", "KOUTYA3" },
        { "AAKoutya4", "KOUTYA4" }, { "AAKoutyapassup", "KOUTYAPASSUP" }, { "AAHanapassup", "HANAPASSUP" },
        { "AATorankupassup", "TORANKUPASSUP" }, { "AAE", "E" }, { "AAEpassup", "EPASSUP" },
        { "AAHuku", "HUKU" }, { "AAPorupassup", "PORUPASSUP" }, { "AAClose", "CLOSE" },
        { "AAARope", "ROPE" }, { "AAIsu1", "ISU1" }, { "AAIsu2", "ISU2" }, { "AAIsu3", "ISU3" },
    };

    // operation, lock flag, closed view, open view, refuses once the player has been outside
    public static readonly TheoryData<string, string, string, string, bool> Locks = new()
    {
        { "AYuna2up", "t1open", "YUNA2UP", "YUNA2UPOPEN", false },
        { "AIroPass", "t2open", "IROPASS", "IROPASSOPEN", false },
        { "AYuna1up", "t3open", "YUNA1UP", "YUNA1UPOPEN", false },
        { "AIdopass", "t4open", "IDOPASS", "IDOPASSOPEN", false },
        { "ADenkipass", "t6open", "DENKIPASS", "DENKIPASSOPEN", true },
        { "AHondanapass", "t7open", "HONDANAPASS", "HONDANAPASSOPEN", false },
        { "ABookpass", "t8open", "BOOKPASS", "BOOKPASSOPEN", true },
        { "AAKoutyapass", "t9open", "KOUTYAPASS", "KOUTYAPASSOPEN", false },
        { "AAKukipass", "t10open", "KUKIPASS", "KUKIPASSOPEN", true },
        { "AATorankupass", "t11open", "TORANKUPASS", "TORANKUPASSOPEN", true },
        { "AAEpass", "t12open", "EPASS", "EPASSOPEN", false },
        { "AAPorupass", "t13open", "PORUPASS", "PORUPASSOPEN", true },
        { "AAHanapass", "t14open", "HANAPASS", "HANAPASSOPEN", false },
        { "AAGizapass", "t15open", "GIZAPASS", "GIZAPASSOPEN", false },
    };

    // operation, field, value that lets it through, value that stops it, view
    public static readonly TheoryData<string, string, int, int, string> Guarded = new()
    {
        { "AHandle", "idomizu_In", 0, 1, "HANDLE" },
        { "AAXBook", "idomizu_In", 1, 0, "XBOOK" },
        { "AADesk", "niwa_In", 0, 1, "DESK" },
        { "AASofa", "niwa_In", 0, 1, "SOFA" },
        { "AAToranku", "niwa_In", 0, 1, "TORANKU" },
        { "AAIsu", "niwa_In", 0, 1, "ISU" },
        { "AAPoru", "niwa_In", 0, 1, "PORU" },
        { "AAHana1", "niwa_In", 0, 1, "HANA1" },
        { "AAHana2", "niwa_In", 0, 1, "HANA2" },
        { "AADoorup1", "niwa_In", 0, 1, "DOORUP1" },
        { "AADoorup2", "niwa_In", 0, 1, "DOORUP2" },
        { "AAKukiopen", "Item.tama3_In", 1, 0, "KUKIOPEN" },
        { "AALastl", "Item.haveItem19", 0, 1, "LASTL" },
        { "AIdosokolight", "Item.item_Flame_Set", 10, 3, "IDOSOKOLIGHT" },
        { "AIdosokolight", "Item.item_Flame_Set", 10, 0, "IDOSOKOLIGHT" },
    };

    /// <summary>
    /// The flags set here are ones that steer other operations: niwa_In at 1 stops the room's
    /// guarded hotspots and idomizu_In at 1 stops AHandle. A guard of that kind added to a plain
    /// operation would therefore fail here. No row leads to DESK, so the starting view cannot pass
    /// for a result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plain))]
    public void A_plain_hotspot_shows_its_view_whatever_the_state(string op, string view)
    {
        var rig = new MoveRig();
        rig.Goto("DESK");
        rig.M.niwa_In = 1;
        rig.M.idomizu_In = 1;
        rig.M.t5open = 1;
        rig.M.t12open = 1;

        rig.Press(op);

        Assert.Equal(view, rig.View);
        Assert.Equal(MoveRig.At(view), rig.Canvas);
        Assert.Equal(0, rig.AllPlays);
    }

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_lock_hotspot_picks_the_view_by_its_flag(string op, string flag, string closed, string opened, bool roomOnly)
    {
        // All four combinations are tried, because the lock flag picks the view while niwa_In
        // matters only to the rows marked as room only. For example, AYuna2up with t1open at 1
        // leads to YUNA2UPOPEN whether niwa_In is 0 or 1.
        foreach (var (flagValue, niwa) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            // A new rig for each combination keeps the play counts and the view from carrying
            // over.
            var rig = new MoveRig();
            rig.Goto("WALL_FRONT");
            rig.Set(flag, flagValue);
            rig.M.niwa_In = niwa;
            rig.Scramble();

            rig.Press(op);

            if (roomOnly && niwa == 1)
            {
                // A refusal here does nothing whatsoever: the canvas stays scrambled, unlike the
                // guarded hotspots below, which show the current view again when stopped.
                Assert.Equal("WALL_FRONT", rig.View);
                Assert.Equal(MoveRig.Scrambled, rig.Canvas);
                Assert.Equal(0, rig.AllPlays);
                continue;
            }
            var expected = flagValue == 1 ? opened : closed;
            Assert.Equal(expected, rig.View);
            Assert.Equal(MoveRig.At(expected), rig.Canvas);
            // Only the wardrobe lock creaks, on both of its views.
            Assert.Equal(op == "AAEpass" ? 1 : 0, rig.Plays("open"));
            // The total equals the count of the one expected clip, so no other sound came from
            // MoveManager.
            Assert.Equal(rig.Plays("open"), rig.AllPlays);
        }
    }

    /// <summary>
    /// The stopped press comes first, while the view is still ISU2, and then the same rig is let
    /// through. No row leads to ISU2, so the second press has to change the view. AIdosokolight has
    /// two rows because item_Flame_Set must be 10 exactly: 3 is refused just as 0 is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guarded))]
    public void A_guarded_hotspot_acts_only_when_allowed_but_always_reshows(string op, string field, int pass, int stop, string view)
    {
        var rig = new MoveRig();
        rig.Goto("ISU2");
        rig.Set(field, stop);
        rig.Scramble();

        rig.Press(op);
        Assert.Equal("ISU2", rig.View);
        Assert.Equal(MoveRig.At("ISU2"), rig.Canvas);

        rig.Set(field, pass);
        rig.Press(op);
        Assert.Equal(view, rig.View);
        Assert.Equal(MoveRig.At(view), rig.Canvas);
        Assert.Equal(0, rig.AllPlays);
    }

    [Theory]
    [InlineData(0, 0, "CLOSEUP")]
    [InlineData(1, 0, "CLOSEUP")]
    [InlineData(0, 1, "CLOSEUP")]
    [InlineData(1, 1, "CLOSEOPEN")]
    public void The_wardrobe_opens_with_both_handles_fitted(int totte, int totte2, string view)
    {
        var rig = new MoveRig();
        rig.Goto("CLOSE");
        rig.Items.totte_In = totte;
        rig.Items.totte2_In = totte2;

        // The second call starts from the view the first one led to. With both handles fitted it
        // opens and plays the sound again, which is why two plays are expected; with one or none
        // it stays at CLOSEUP in silence.
        rig.M.AACloseup();
        rig.M.AACloseup();

        Assert.Equal(view, rig.View);
        Assert.Equal(MoveRig.At(view), rig.Canvas);
        Assert.Equal(view == "CLOSEOPEN" ? 2 : 0, rig.Plays("open"));
    }

    [Fact]
    public void The_garden_book_opens_with_its_sound()
    {
        var rig = new MoveRig();
        rig.Goto("NIWABOOK");
        rig.M.AANiwabookopen();
        Assert.Equal("NIWABOOKOPEN", rig.View);
        Assert.Equal(MoveRig.At("NIWABOOKOPEN"), rig.Canvas);
        Assert.Equal(1, rig.Plays("book_Oto"));
    }

    [Fact]
    public void Going_down_the_well_waits_for_the_fade()
    {
        var rig = new MoveRig();
        rig.Goto("IDO");
        rig.Scramble();

        rig.M.AIdosoko();

        // Right after the call only NoBack2_In has changed, and that flag brings up the cover over
        // Back on the next frame. The view and the canvas are still untouched.
        Assert.Equal("IDO", rig.View);
        Assert.Equal(MoveRig.Scrambled, rig.Canvas);
        Assert.Equal(1, rig.M.NoBack2_In);
        // FadeFrame is the index of the current fade image in Fade_Sp. The view switches when
        // image 13 is reached, so the test waits for that image rather than for a length of time.
        rig.RunUntil(() => rig.FadeFrame == 13);
        Assert.Equal("IDOSOKO", rig.View);
        Assert.Equal(MoveRig.At("IDOSOKO"), rig.Canvas);
    }

    [Fact]
    public void The_garden_door_with_both_panels_lets_the_player_out()
    {
        var rig = new MoveRig();
        rig.Goto("DOOR");
        rig.Items.panel2_1_In = 1;
        rig.Items.panel2_2_In = 1;

        rig.M.AADoorup3();

        // The flag and the sound come at once, but the view remains DOOR until the fade reaches
        // image 13. Code that reads niwa_In during the first half of the fade already sees the
        // player as outside.
        Assert.Equal(1, rig.M.niwa_In);
        Assert.Equal(1, rig.Plays("lastdoor"));
        Assert.Equal("DOOR", rig.View);
        rig.RunUntil(() => rig.FadeFrame == 13);
        Assert.Equal("NIWA", rig.View);
        Assert.Equal(MoveRig.At("NIWA"), rig.Canvas);

        // From now on the room's desk refuses.
        rig.Goto("WALL_RIGHT");
        rig.M.AADesk();
        Assert.Equal("WALL_RIGHT", rig.View);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void The_garden_door_without_both_panels_shows_its_close_up(int p1, int p2)
    {
        var rig = new MoveRig();
        rig.Goto("DOOR");
        rig.Items.panel2_1_In = p1;
        rig.Items.panel2_2_In = p2;

        rig.M.AADoorup3();

        Assert.Equal("DOORUP3", rig.View);
        Assert.Equal(MoveRig.At("DOORUP3"), rig.Canvas);
        Assert.Equal(0, rig.M.niwa_In);
        // NoBack2_In still at 0 shows that the way out was not begun: one panel, or none, leads
        // straight to the close-up.
        Assert.Equal(0, rig.M.NoBack2_In);
        Assert.Equal(0, rig.AllPlays);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    public void The_door_opens_with_both_panels_and_shows_a_moment_later(int p1, int p2, bool opens)
    {
        var rig = new MoveRig();
        rig.Goto("DOORUP2");
        rig.Items.panel2_1_In = p1;
        rig.Items.panel2_2_In = p2;

        rig.M.AADooropen();

        // The view's name changes at once while the canvas follows about 0.2 seconds later, so for
        // that time CurrentView and the picture disagree.
        Assert.Equal(opens ? "DOOR" : "DOORUP2", rig.View);
        Assert.Equal(opens ? 1 : 0, rig.Plays("unlock"));
        Assert.Equal(rig.Plays("unlock"), rig.AllPlays);
        // The millisecond frames allow a narrow window: at 0.19 seconds the canvas still shows
        // DOORUP2, and at 0.21 it must show DOOR. In the rows that do not open, the same two looks
        // check that no delayed move was set going.
        rig.RunFor(0.19);
        Assert.Equal(MoveRig.At("DOORUP2"), rig.Canvas);
        rig.RunFor(0.02);
        Assert.Equal(MoveRig.At(opens ? "DOOR" : "DOORUP2"), rig.Canvas);
    }
}
