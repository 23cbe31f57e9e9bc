/*
 * Checks the operations that pick up items, use them on the scene or exchange them for new ones.
 * Each theory puts the rig in a state, writes the selected slot directly, calls one operation by
 * name and compares all item fields with a snapshot taken before, so an unwanted side effect shows
 * as well as a missing result. Success also plays a clip and clears the selection, while a refused
 * use leaves fields, selection and sound alone. No frame is run between the operation and these
 * checks.
 */
using WellGarden.Game.Save;

namespace WellGarden.Tests.Inventory;

public class ItemUseTests
{
    /// <summary>
    /// Every pickup is pushed twice, and the clip count of n after item n proves that the second
    /// push did nothing. The inner loop checks all 30 items, so a pickup that set a neighbour's
    /// field would fail at once. Slot 4 stays selected throughout, as pickups must not touch the
    /// selection.
    /// </summary>
    [Fact]
    public void Each_pickup_takes_its_own_item_once()
    {
        var rig = new ItemRig();
        rig.Items.item_Flame_Set = 4;
        for (int n = 1; n <= 30; n++)
        {
            rig.Do($"Push_Item{n}Get");
            rig.Do($"Push_Item{n}Get");
            for (int m = 1; m <= 30; m++) Assert.True(rig[$"haveItem{m}"] == (m <= n ? 1 : 0), $"after {n}: item {m}");
            Assert.Equal(n, rig.Played("ItemGet"));
        }
        rig.H.Frame();
        Assert.False(rig.Obj("Item5_Ari").ActiveSelf);
        Assert.Equal(4, rig.Items.item_Flame_Set);
    }

    // Operation, selected slot, state before, the flag it must set ("" when it must do nothing).
    [Theory]
    [InlineData("ATama", 10, "", "tama_In")]
    [InlineData("ATama", 9, "", "")]
    [InlineData("ATama", 10, "tama_In", "")]
    [InlineData("ATama2", 1, "11", "tama2_In")]
    [InlineData("ATama2", 1, "21", "tama2_In")]
    [InlineData("ATama2", 2, "", "")]
    [InlineData("ATama3", 3, "", "tama3_In")]
    [InlineData("ATama3", 0, "", "")]
    [InlineData("ATama4", 5, "", "tama4_In")]
    [InlineData("ATama4", 6, "", "")]
    [InlineData("ATama5", 6, "", "tama5_In")]
    [InlineData("ATama5", 5, "", "")]
    [InlineData("ACake", 9, "", "cake_In")]
    [InlineData("ACake", 9, "cake_In", "")]
    [InlineData("ACake", 10, "", "")]
    [InlineData("ANezi", 5, "15", "nezi_In")]
    [InlineData("ANezi", 5, "5", "")]
    [InlineData("ANezi", 4, "15", "")]
    [InlineData("ANezi", 5, "15 nezi_In", "")]
    [InlineData("AHandle_ari", 1, "11", "panel1_In")]
    [InlineData("AHandle_ari", 1, "1", "")]
    [InlineData("AHandle_ari", 1, "11 panel1_In", "")]
    [InlineData("AHandle_ari", 4, "14", "panel2_In")]
    [InlineData("AHandle_ari", 4, "4", "")]
    [InlineData("AHandle_ari", 4, "11 14 panel1_In", "panel2_In")]
    [InlineData("AHandle_ari", 4, "14 panel2_In", "")]
    [InlineData("AHandle_ari1", 1, "11", "panel1_In")]
    [InlineData("AHandle_ari1", 4, "11 14", "")]
    [InlineData("AHandle_ari2", 4, "14", "panel2_In")]
    [InlineData("AHandle_ari2", 1, "11 14", "")]
    [InlineData("AHandle_ari2", 4, "4", "")]
    [InlineData("AClosei", 2, "", "totte_In")]
    [InlineData("AClosei", 2, "totte_In", "")]
    [InlineData("AClosei", 4, "", "totte2_In")]
    [InlineData("AClosei", 4, "totte_In", "totte2_In")]
    [InlineData("AClosei", 4, "totte2_In", "")]
    [InlineData("AClosei", 3, "", "")]
    [InlineData("AEmeraru", 7, "", "panel2_1_In")]
    [InlineData("AEmeraru", 7, "panel2_1_In", "")]
    [InlineData("AEmeraru", 8, "", "panel2_2_In")]
    [InlineData("AEmeraru", 8, "panel2_1_In", "panel2_2_In")]
    [InlineData("AEmeraru", 8, "panel2_2_In", "")]
    [InlineData("AEmeraru1", 7, "", "panel2_1_In")]
    [InlineData("AEmeraru1", 8, "", "")]
    [InlineData("AEmeraru2", 8, "", "panel2_2_In")]
    [InlineData("AEmeraru2", 7, "", "")]
    [InlineData("AEmeraru2", 8, "panel2_2_In", "")]
    [InlineData("AIdo", 7, "17", "ido1_In")]
    [InlineData("AIdo", 7, "7", "")]
    [InlineData("AIdo", 6, "16", "")]
    [InlineData("AIdo", 6, "16 ido1_In", "ido2_In")]
    [InlineData("AIdo", 6, "6 ido1_In", "")]
    [InlineData("AIdo", 7, "17 ido1_In", "")]
    [InlineData("AIdo", 6, "16 ido1_In ido2_In", "")]
    public void A_use_sets_its_flag_only_with_the_right_slot_and_item(string operation, int slot, string before, string sets)
    {
        // For AIdo, slot 6 with item 16 sets ido2_In only after ido1_In is set; without it the use
        // is refused. Rows such as ATama with slot 10 and an empty state show that some uses go by
        // the selected slot alone, while ANezi also demands item 15. AHandle_ari serves slots 1
        // and 4, and its variants 1 and 2 take one of them each.
        var rig = new ItemRig().With(before);
        // Set without tapping, since many rows select a slot that holds nothing and a tap there
        // would be ignored.
        rig.Items.item_Flame_Set = slot;
        var was = SaveKeys.ItemFields.ToDictionary(f => f, f => rig[f]);

        rig.Do(operation);

        // With an empty "sets" no field name matches, so everything must equal the snapshot. On
        // success the item used keeps its 1 too: a use sets a flag and does not take the item
        // away.
        foreach (var f in SaveKeys.ItemFields) Assert.True(rig[f] == (f == sets ? 1 : was[f]), f);
        bool used = sets != "";
        Assert.Equal(used ? 1 : 0, rig.Played("push1"));
        Assert.Equal(used ? 0 : slot, rig.Items.item_Flame_Set);
        // After a use the frame is back at its resting place, x = 300, in the same call.
        if (used) Assert.Equal(300f, rig.Obj("Item_Flame").LocalPosition.X);
    }

    // Operation, selected slot, items held, the item it must give (0 when it must do nothing).
    [Theory]
    [InlineData("AHuku", 5, "15", 17)]
    [InlineData("AHuku", 5, "5", 0)]
    [InlineData("AHuku", 5, "15 17", 0)]
    [InlineData("AHuku", 4, "15", 0)]
    [InlineData("ARope", 9, "9", 16)]
    [InlineData("ARope", 9, "9 16", 0)]
    [InlineData("ARope", 8, "9", 0)]
    public void A_use_that_gives_an_item_shows_it_in_the_zoom_view(string operation, int slot, string held, int gives)
    {
        var rig = new ItemRig().With(held);
        // Puts the panel at height 0 and clears the picture, so that 40 and a new image can only
        // come from the operation.
        rig.Do("Push_About_Item_End");
        rig.Obj("About_Item").Image = null;
        rig.Items.item_Flame_Set = slot;
        var was = SaveKeys.ItemFields.ToDictionary(f => f, f => rig[f]);
        // The card the art made ahead expects from this selection.
        var cards = new List<int>();
        // Asked before the operation, which on success clears the selection and sets the new item,
        // the very state this forecast is made from.
        rig.Items.NextCards(cards);

        rig.Do(operation);

        // A refused row looks for haveItem0, which lies outside the items 1 to 30, so all fields
        // must be unchanged. In the first row haveItem17 becomes 1 and item 15 is kept.
        foreach (var f in SaveKeys.ItemFields) Assert.True(rig[f] == (f == $"haveItem{gives}" ? 1 : was[f]), f);
        bool gave = gives != 0;
        Assert.Equal(gave ? 1 : 0, rig.Played("ItemGet"));
        Assert.Equal(0, rig.Played("push1"));
        Assert.Equal(gave ? 0 : slot, rig.Items.item_Flame_Set);
        Assert.Equal(gave ? 40f : 0f, rig.Obj("Item_Panel").LocalPosition.Y);
        Assert.Equal(gave, rig.Obj("About_Item_Modori").ActiveSelf);
        Assert.Same(gave ? rig.Set("about_Item")[gives] : null, rig.Obj("About_Item").Image);
        // The forecast must agree with the outcome both ways: 17 is listed when AHuku will give
        // it, and a refused row must not list card 0.
        Assert.Equal(gave, cards.Contains(gives));
    }
}
