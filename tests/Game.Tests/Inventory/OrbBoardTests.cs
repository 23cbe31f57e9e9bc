/*
 * Checks the six-spot orb board: what a tap does to it, when it counts as solved, and what
 * survives once it is. Each test sets up an ItemRig, sends taps as AAOrbSet1 to AAOrbSet6 and
 * reads the result from OrbSet_In, the selection, the sounds and last_In. Spots count from 1 in
 * taps but from 0 in the arrays.
 */
namespace WellGarden.Tests.Inventory;

public class OrbBoardTests
{
    private static int[] Board(string digits) => digits.Select(c => c - '0').ToArray();

    // Selected slot, items held, board before, spot tapped (1 … 6), board after, whether it was a move.
    [Theory]
    [InlineData(2, "12", "000000", 3, "001000", true)]
    [InlineData(3, "13", "000000", 1, "200000", true)]
    [InlineData(8, "18", "000000", 6, "000003", true)]
    [InlineData(9, "19", "000000", 4, "000400", true)]
    [InlineData(2, "12", "100000", 2, "110000", true)]
    [InlineData(2, "2", "000000", 3, "000000", false)]
    [InlineData(9, "12 13 18", "000000", 3, "000000", false)]
    [InlineData(5, "15", "000000", 3, "000000", false)]
    [InlineData(0, "", "002000", 3, "000000", true)]
    [InlineData(8, "18", "020000", 2, "000000", true)]
    [InlineData(3, "13", "100000", 1, "000000", true)]
    [InlineData(2, "12", "000400", 4, "000000", true)]
    [InlineData(9, "19", "000003", 6, "000000", true)]
    [InlineData(2, "12", "001000", 3, "000000", true)]
    public void A_tap_lays_the_selected_orb_on_an_empty_spot_or_empties_a_filled_one(
        int slot, string held, string before, int spot, string after, bool moved)
    {
        var rig = new ItemRig().With(held);
        // CopyTo fills the rig's own array, so the later comparison also proves that the board has
        // exactly six elements.
        Board(before).CopyTo(rig.Items.OrbSet_In, 0);
        rig.Items.item_Flame_Set = slot;

        rig.Do($"AAOrbSet{spot}");
        rig.H.Frame();

        Assert.Equal(Board(after), rig.Items.OrbSet_In);
        Assert.Equal(moved ? 1 : 0, rig.Played("push1"));
        // A move clears the selection, even when it only empties a spot: slot 2 on "000400" at
        // spot 4 gives "000000", not "000100". A refused tap keeps the selection.
        Assert.Equal(moved ? 0 : slot, rig.Items.item_Flame_Set);
        for (int i = 0; i < 6; i++) Assert.Equal(after[i] != '0', rig.Obj($"OrbAri_Go[{i}]").ActiveSelf);
        Assert.Equal(0, rig.Items.last_In);
    }

    // Board, an empty spot to tap with nothing selected (changes nothing, runs the test), solved.
    [Theory]
    [InlineData("011011", 1, true)]
    [InlineData("034012", 4, true)]
    [InlineData("111011", 4, false)]
    [InlineData("011111", 1, false)]
    [InlineData("010011", 1, false)]
    [InlineData("011010", 1, false)]
    public void The_board_is_solved_by_spots_2_3_5_6_filled_and_1_4_empty(string board, int emptySpot, bool solved)
    {
        var rig = new ItemRig();
        Board(board).CopyTo(rig.Items.OrbSet_In, 0);

        // With nothing selected an empty spot stays empty, so the tap only triggers the solved
        // test. The kind of orb does not matter: "034012" passes like "011011".
        rig.Do($"AAOrbSet{emptySpot}");

        Assert.Equal(Board(board), rig.Items.OrbSet_In);
        Assert.Equal(solved ? 1 : 0, rig.Items.last_In);
        Assert.Equal(solved ? 1 : 0, rig.Played("unlock"));
    }

    [Fact]
    public void One_orb_on_four_spots_solves_and_every_further_tap_while_solved_unlocks_again()
    {
        var rig = new ItemRig().With("2 12");
        rig.H.Frame();
        foreach (var spot in new[] { 2, 3, 5, 6 })
        {
            Assert.Equal(0, rig.Items.last_In);
            // Laying an orb clears the selection but keeps the item, so the same orb is selected
            // again for each spot.
            rig.Do("PushItem2sentaku");
            rig.Do($"AAOrbSet{spot}");
        }
        Assert.Equal(1, rig.Items.last_In);
        Assert.Equal(1, rig.Played("unlock"));

        // Spots 1 and 4 are empty and nothing is selected, so both taps leave 011011 solved: 1 + 2
        // = 3 unlocks.
        rig.Do("AAOrbSet1");
        rig.Do("AAOrbSet4");
        Assert.Equal(3, rig.Played("unlock"));

        // Taking an orb away unsolves the board but not the flag.
        rig.Do("AAOrbSet5");
        // The board is now 011001, so this tap on an empty spot tests it again without a fourth
        // unlock.
        rig.Do("AAOrbSet1");
        Assert.Equal(3, rig.Played("unlock"));
        Assert.Equal(1, rig.Items.last_In);
        rig.H.Frame();
        Assert.True(rig.Obj("Last_Go").ActiveSelf);
        Assert.Equal(1, rig.H.Store.GetInt("KEY_LAST", 0));
    }

    [Fact]
    public void Short_arrays_from_the_scene_data_are_never_read_past_their_end()
    {
        var rig = new ItemRig().With("2 12");
        rig.Items.OrbSet_In = [0, 0];
        rig.Items.OrbAri_Go = [rig.Obj("OrbAri_Go[0]")];
        rig.Items.Item_Kesi = [rig.Obj("Item_Kesi[0]")];
        rig.Items.item_Flame_Set = 2;

        // Tap 1 lays the orb and clears the selection, tap 2 has nothing to lay, and taps 3 to 6
        // lie beyond the two elements, which leaves [1, 0].
        for (int spot = 1; spot <= 6; spot++) rig.Do($"AAOrbSet{spot}");
        rig.H.Frame();

        Assert.Equal([1, 0], rig.Items.OrbSet_In);
        Assert.True(rig.Obj("OrbAri_Go[0]").ActiveSelf);
        Assert.Equal(0, rig.Items.last_In);
    }
}
