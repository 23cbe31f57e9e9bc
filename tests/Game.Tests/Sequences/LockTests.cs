/*
 * Checks the fifteen code locks, driven by the tables Reactions and MissingCondition. A solved
 * puzzle leaves its code in Puzzles.buttonNo, and pressing AButton_Pass_Open with the lock's
 * number tests it. On a match, with the extra conditions at 1 and the lock still shut, the press
 * sets the lock's flag, changes the view, plays one sound and resets the code to 0; otherwise
 * these stay as they were. The canvas catches up 0.18 s later through a delayed display.
 */
using WellGarden.Game.Save;
using WellGarden.Tests.Views;

namespace WellGarden.Tests.Sequences;

public class LockTests
{
    // lock, code it takes, conditions that must be 1 besides the code, opened view
    public static readonly TheoryData<int, int, string, string> Reactions = new()
    {
        { 1, 5, "", "YUNA2UPOPEN" },
        { 2, 5, "", "IROPASSOPEN" },
        { 3, 6, "Item.cake_In", "YUNA1UPOPEN" },
        { 4, 1, "", "IDOPASSOPEN" },
        { 5, 1, "", "LASTPASSOPEN" },
        { 6, 5, "", "DENKIPASSOPEN" },
        { 7, 1, "", "HONDANAPASSOPEN" },
        { 8, 1, "t7open", "BOOKPASSOPEN" },
        { 9, 1, "", "KOUTYAPASSOPEN" },
        { 10, 4, "Item.tama3_In", "KUKIPASSOPEN" },
        { 11, 1, "Item.totte_In Item.totte2_In", "TORANKUPASSOPEN" },
        { 12, 1, "", "EPASSOPEN" },
        { 13, 1, "", "PORUPASSOPEN" },
        { 14, 1, "", "HANAPASSOPEN" },
        { 15, 1, "t12open", "GIZAPASSOPEN" },
    };

    /// <summary>
    /// One row per single condition, so lock 11, which needs two, appears twice.
    /// </summary>
    public static readonly TheoryData<int, int, string> MissingCondition = new()
    {
        { 3, 6, "Item.cake_In" },
        { 8, 1, "t7open" },
        { 10, 4, "Item.tama3_In" },
        { 11, 1, "Item.totte_In" },
        { 11, 1, "Item.totte2_In" },
        { 15, 1, "t12open" },
    };

    /// <summary>
    /// Removing empty entries turns an empty list into no names at all; a plain Split would yield
    /// one empty name and pass it to Set.
    /// </summary>
    private static string[] Conditions(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_solved_puzzle_opens_its_lock(int n, int code, string conditions, string opened)
    {
        var rig = new MoveRig();
        rig.Goto("WALL_BACK");
        foreach (var c in Conditions(conditions)) rig.Set(c, 1);
        rig.Puzzles.buttonNo = code;

        rig.Press($"AButton_Pass_Open{n}");

        Assert.Equal(opened, rig.View);
        Assert.Equal(1, rig.Get($"t{n}open"));
        Assert.Equal(0, rig.Puzzles.buttonNo);
        Assert.Equal(1, rig.Plays("unlock"));
        Assert.Equal(1, rig.AllPlays);

        // The canvas follows 0.18 s later; the flag is saved meanwhile.
        rig.RunFor(0.17);
        Assert.Equal(MoveRig.At("WALL_BACK"), rig.Canvas);
        // Locks count from 1 and the save keys from 0: lock 1 is kept under Move[0].
        Assert.Equal(1, rig.H.Store.GetInt(SaveKeys.Move[n - 1], 0));
        rig.RunFor(0.02);
        Assert.Equal(MoveRig.At(opened), rig.Canvas);

        // Fired once for the whole game.
        rig.Puzzles.buttonNo = code;
        rig.Press($"AButton_Pass_Open{n}");
        Assert.Equal(code, rig.Puzzles.buttonNo);
        Assert.Equal(1, rig.Plays("unlock"));
    }

    [Theory]
    [MemberData(nameof(Reactions))]
    public void Another_code_or_an_open_lock_changes_nothing(int n, int code, string conditions, string opened)
    {
        // Three refusals: a neighbouring code, no code, and the right code on an open lock. For
        // lock 3 the codes are 7, 0 and 6.
        foreach (var (given, alreadyOpen) in new[] { (code + 1, 0), (0, 0), (code, 1) })
        {
            var rig = new MoveRig();
            rig.Goto("WALL_BACK");
            foreach (var c in Conditions(conditions)) rig.Set(c, 1);
            rig.Set($"t{n}open", alreadyOpen);
            rig.Puzzles.buttonNo = given;

            rig.Press($"AButton_Pass_Open{n}");
            // Longer than the 0.18 s delay, so a wrongly queued display would show up on the
            // canvas.
            rig.RunFor(0.2);

            Assert.NotEqual(opened, rig.View);
            Assert.Equal("WALL_BACK", rig.View);
            Assert.Equal(MoveRig.At("WALL_BACK"), rig.Canvas);
            Assert.Equal(alreadyOpen, rig.Get($"t{n}open"));
            Assert.Equal(given, rig.Puzzles.buttonNo);
            Assert.Equal(0, rig.AllPlays);
        }
    }

    [Theory]
    [MemberData(nameof(MissingCondition))]
    public void A_missing_condition_keeps_the_lock_shut_and_the_code_in_place(int n, int code, string missing)
    {
        var rig = new MoveRig();
        rig.Goto("WALL_LEFT");
        // The full list comes from Reactions, so that only the tested condition is 0: for lock 11
        // without totte_In, totte2_In is still 1.
        var all = Reactions.Single(r => (int)r[0] == n)[2];
        foreach (var c in Conditions((string)all)) rig.Set(c, c == missing ? 0 : 1);
        rig.Puzzles.buttonNo = code;

        rig.Press($"AButton_Pass_Open{n}");

        Assert.Equal("WALL_LEFT", rig.View);
        Assert.Equal(0, rig.Get($"t{n}open"));
        Assert.Equal(code, rig.Puzzles.buttonNo);
        Assert.Equal(0, rig.AllPlays);
    }

    [Theory]
    [InlineData(1, new[] { 4, 5, 7, 9 }, new int[0], 4)]
    [InlineData(1, new[] { 4, 5, 7, 9 }, new[] { 4 }, 5)]
    [InlineData(1, new[] { 8, 7, 12, 15 }, new int[0], 7)]
    [InlineData(5, new[] { 1, 2, 6 }, new int[0], 1)]
    [InlineData(5, new[] { 6, 2, 1 }, new[] { 6 }, 2)]
    public void One_code_opens_at_most_one_lock(int code, int[] reactions, int[] openBefore, int opens)
    {
        var rig = new MoveRig();
        foreach (var n in openBefore) rig.Set($"t{n}open", 1);
        rig.Puzzles.buttonNo = code;

        // The opening lock resets the code, so later presses find 0. With code 1 and the order 8,
        // 7, 12, 15, lock 8 refuses because t7open is 0, lock 7 opens and spends the code, and 12
        // and 15 stay shut.
        foreach (var n in reactions) rig.Press($"AButton_Pass_Open{n}");

        foreach (var n in reactions)
            Assert.Equal(n == opens || openBefore.Contains(n) ? 1 : 0, rig.Get($"t{n}open"));
        Assert.Equal(1, rig.Plays("unlock"));
        Assert.Equal(0, rig.Puzzles.buttonNo);
    }

    [Fact]
    public void The_delayed_display_shows_whatever_view_is_current_then()
    {
        var rig = new MoveRig();
        rig.Goto("IDOPASS");
        rig.Puzzles.buttonNo = 1;
        rig.M.AButton_Pass_Open4();

        // Back already treats the opened view as the current one.
        rig.M.PushButtonBack();
        Assert.Equal("NIWA1", rig.View);
        // The display queued by the press is still pending; when due it reads the current view,
        // NIWA1, not the one the lock opened.
        rig.RunFor(0.2);
        Assert.Equal(MoveRig.At("NIWA1"), rig.Canvas);
    }
}
