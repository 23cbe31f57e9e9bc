/*
 * Checks what the item bar, the placed objects and the zoom view show for a given state. Each test
 * arranges fields through ItemRig, runs a frame so that ItemManager brings the scene objects up to
 * date, and then reads images, positions or visibility. Presses go through rig.Do, and their
 * effect on the frame and the zoom panel is read without another frame. Slot N stands for items N,
 * N + 10 and N + 20, and this numbering underlies most of the data rows.
 */
namespace WellGarden.Tests.Inventory;

public class ItemBarTests
{
    /// <summary>
    /// Entry 0 is the empty picture and 1 to 3 are the tiers. With "20 30", slot 10 holds tiers 2
    /// and 3 and shows entry 3. A lower tier need not be held: "21" alone gives entry 3 in slot 1.
    /// The row "9 11 19 21" holds only items of neighbouring slots, so slot 10 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(1, "", 0)]
    [InlineData(1, "1", 1)]
    [InlineData(1, "1 11", 2)]
    [InlineData(1, "1 11 21", 3)]
    [InlineData(1, "21", 3)]
    [InlineData(4, "14", 2)]
    [InlineData(5, "5 25", 3)]
    [InlineData(7, "17 27", 3)]
    [InlineData(10, "10", 1)]
    [InlineData(10, "20 30", 3)]
    [InlineData(10, "9 11 19 21", 0)]
    public void A_slot_shows_the_highest_tier_held(int slot, string items, int entry)
    {
        var rig = new ItemRig().With(items);
        rig.H.Frame();
        Assert.Same(rig.Set($"item{slot}")[entry], rig.Obj($"Item{slot}_Icon").Image);
    }

    // Flags and tokens: "door" opens the final door, "orbN" lays orb N on the fourth spot.
    [Theory]
    [InlineData(1, "tama2_In", true)]
    [InlineData(1, "11 tama2_In", false)]
    [InlineData(1, "11 panel1_In", true)]
    [InlineData(1, "11 21 panel1_In", false)]
    [InlineData(1, "21 door", true)]
    [InlineData(1, "11 21 door", true)]
    [InlineData(1, "21", false)]
    [InlineData(1, "door", false)]
    [InlineData(2, "totte_In", true)]
    [InlineData(2, "12 totte_In", false)]
    [InlineData(2, "12 orb1", true)]
    [InlineData(2, "12 orb2", false)]
    [InlineData(2, "12 last_In", true)]
    [InlineData(2, "12 22 orb1", false)]
    [InlineData(3, "tama3_In", true)]
    [InlineData(3, "13 orb2", true)]
    [InlineData(3, "13 orb3", false)]
    [InlineData(4, "totte2_In", true)]
    [InlineData(4, "14 totte2_In", false)]
    [InlineData(4, "14 panel2_In", true)]
    [InlineData(5, "tama4_In", true)]
    [InlineData(5, "15 nezi_In", false)]
    [InlineData(5, "15 17 nezi_In", false)]
    [InlineData(5, "15 20 nezi_In", false)]
    [InlineData(5, "15 17 20", true)]
    [InlineData(5, "15 17 20 25", false)]
    [InlineData(6, "tama5_In", true)]
    [InlineData(6, "16 ido2_In", true)]
    [InlineData(6, "16 ido1_In", false)]
    [InlineData(7, "panel2_1_In", true)]
    [InlineData(7, "17 ido1_In", true)]
    [InlineData(7, "17 27 ido1_In", false)]
    [InlineData(8, "panel2_2_In", true)]
    [InlineData(8, "18 orb3", true)]
    [InlineData(8, "18 orb4", false)]
    [InlineData(8, "18 last_In", true)]
    [InlineData(9, "cake_In", false)]
    [InlineData(9, "16", false)]
    [InlineData(9, "16 cake_In", true)]
    [InlineData(9, "19 16 cake_In", false)]
    [InlineData(9, "19 orb4", true)]
    [InlineData(9, "19 orb1", false)]
    [InlineData(9, "19 last_In", true)]
    [InlineData(10, "tama_In", true)]
    [InlineData(10, "20 tama_In", false)]
    [InlineData(10, "20 21", true)]
    [InlineData(10, "20 21 30", false)]
    public void A_used_mark_covers_a_slot_whose_item_has_served(int slot, string state, bool shown)
    {
        // The mark follows the highest tier held, so a new tier uncovers the slot until that one
        // has served too. In slot 1, tama2_In marks the first tier, holding 11 removes the mark,
        // panel1_In brings it back, 21 removes it and the door brings it back. Some marks rest on
        // other items: 15 is covered once 17 and 20 are both held, and 20 once 21 is held. Orbs 1
        // to 4 are items 12, 13, 18 and 19.
        var rig = new ItemRig();
        foreach (var w in state.Split(' '))
        {
            // Index 3 is the fourth spot, and subtracting '0' turns the digit into its number:
            // "orb4" stores 4.
            if (w == "door") rig.Move.door = 1;
            else if (w.StartsWith("orb")) rig.Items.OrbSet_In[3] = w[3] - '0';
            else rig.With(w);
        }
        rig.H.Frame();
        // Slots count from 1 and the Item_Kesi objects from 0, so slot 10 uses Item_Kesi[9].
        Assert.Equal(shown, rig.Obj($"Item_Kesi[{slot - 1}]").ActiveSelf);
    }

    /// <summary>
    /// Orb 1, item 12 of slot 2, is laid on two spots at once. AAOrbSet1 empties spot 0, and the
    /// mark Item_Kesi[1] must stay because spot 5 still holds the orb. A check that stopped at one
    /// spot would fail here.
    /// </summary>
    [Fact]
    public void An_orb_keeps_its_mark_while_any_spot_still_holds_it()
    {
        var rig = new ItemRig().With("2 12");
        rig.Items.OrbSet_In[0] = 1;
        rig.Items.OrbSet_In[5] = 1;
        rig.H.Frame();
        Assert.True(rig.Obj("OrbAri_Go[0]").ActiveSelf && rig.Obj("OrbAri_Go[5]").ActiveSelf);

        rig.Do("AAOrbSet1");
        rig.H.Frame();
        Assert.False(rig.Obj("OrbAri_Go[0]").ActiveSelf);
        Assert.True(rig.Obj("Item_Kesi[1]").ActiveSelf);
    }

    /// <summary>
    /// The first two rows are mirror images: most pickup objects show until their item is held,
    /// while Item20_Ari and Item20_Ari3 appear only once item 20 is held. Panel3_Go needs both
    /// panel flags, as the third and fourth rows show.
    /// </summary>
    [Theory]
    [InlineData("", "Item1_Ari Item15_Ari Item16_Ari Item16_Ari2 Item17_Ari2 Item18_Ari2 Item20_Ari2 Item30_Ari", "Item20_Ari Item20_Ari3")]
    [InlineData("1 15 16 17 18 20 30", "Item20_Ari Item20_Ari3", "Item1_Ari Item15_Ari Item16_Ari Item16_Ari2 Item17_Ari2 Item18_Ari2 Item20_Ari2 Item30_Ari")]
    [InlineData("panel1_In", "Panel1_Go Panel1Hiki_Go", "Panel2_Go Panel3_Go Panel3Hiki_Go")]
    [InlineData("panel1_In panel2_In", "Panel2Hiki_Go Panel3_Go Panel3Hiki_Go", "")]
    [InlineData("cake_In", "Cake_Go Cake_Go2 Cake_Go3", "Ido1_Go")]
    [InlineData("ido1_In last_In", "Ido1_Go Ido1_GoHiki Last_Go", "Ido2_Go Ido2_GoHiki")]
    [InlineData("fire_In yogore_In", "Fire_Go FireHiki_Go Yogore_Go YogoreHiki_Go", "Fire2_Go Fire2Hiki_Go")]
    public void Placed_items_and_flag_objects_follow_the_state(string state, string shown, string hidden)
    {
        var rig = new ItemRig().With(state);
        rig.H.Frame();
        foreach (var o in shown.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.True(rig.Obj(o).ActiveSelf, o);
        foreach (var o in hidden.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.False(rig.Obj(o).ActiveSelf, o);
    }

    /// <summary>
    /// The slots form two rows of five: slot 7 is the second place of the lower row, at (-72,
    /// -339).
    /// </summary>
    [Theory]
    [InlineData(1, -143, -264)]
    [InlineData(2, -72, -264)]
    [InlineData(3, 0, -264)]
    [InlineData(4, 72, -264)]
    [InlineData(5, 143, -264)]
    [InlineData(6, -143, -339)]
    [InlineData(7, -72, -339)]
    [InlineData(8, 0, -339)]
    [InlineData(9, 72, -339)]
    [InlineData(10, 143, -339)]
    public void Selecting_a_filled_slot_moves_the_frame_onto_it(int slot, float x, float y)
    {
        // Gives the second tier alone, which shows that a slot counts as filled without its first
        // item.
        var rig = new ItemRig().With($"{slot + 10}");
        rig.H.Frame();
        var frame = rig.Obj("Item_Flame");
        // With nothing selected the frame rests at (300, -252), away from the slots.
        Assert.Equal((300f, -252f), (frame.LocalPosition.X, frame.LocalPosition.Y));

        rig.Do($"PushItem{slot}sentaku");

        Assert.Equal(slot, rig.Items.item_Flame_Set);
        Assert.Equal((x, y), (frame.LocalPosition.X, frame.LocalPosition.Y));
    }

    /// <summary>
    /// Covers an empty slot tapped with no selection and with slot 3 selected. The last push taps
    /// slot 3 again, which must keep it selected rather than switch it off.
    /// </summary>
    [Fact]
    public void Tapping_an_empty_slot_keeps_the_selection_and_the_frame()
    {
        var rig = new ItemRig();
        rig.Do("PushItem5sentaku");
        Assert.Equal(0, rig.Items.item_Flame_Set);

        rig.With("3");
        rig.H.Frame();
        rig.Do("PushItem3sentaku");
        rig.Do("PushItem5sentaku");
        rig.Do("PushItem3sentaku");

        Assert.Equal(3, rig.Items.item_Flame_Set);
        Assert.Equal(0f, rig.Obj("Item_Flame").LocalPosition.X);
        Assert.Equal(-264f, rig.Obj("Item_Flame").LocalPosition.Y);
    }

    /// <summary>
    /// Here entry is the item number itself, unlike the slot pictures, which are indexed by tier:
    /// with 1 and 11 held, slot 1 zooms on about_Item[11].
    /// </summary>
    [Theory]
    [InlineData(1, "1", 1)]
    [InlineData(1, "1 11", 11)]
    [InlineData(1, "21", 21)]
    [InlineData(6, "6 16 26", 26)]
    [InlineData(10, "20", 20)]
    public void The_zoom_view_opens_on_the_item_the_selected_slot_shows(int slot, string items, int entry)
    {
        var rig = new ItemRig().With(items);
        rig.H.Frame();
        rig.Do($"PushItem{slot}sentaku");
        // What the art made ahead is told the zoom will show.
        Assert.Equal(entry, rig.Items.ZoomItem);

        rig.Do("Push_About_Item");

        Assert.Same(rig.Set("about_Item")[entry], rig.Obj("About_Item").Image);
        Assert.Equal((0f, 40f), (rig.Obj("Item_Panel").LocalPosition.X, rig.Obj("Item_Panel").LocalPosition.Y));
        Assert.True(rig.Obj("About_Item_Modori").ActiveSelf);
        Assert.Equal(slot, rig.Items.item_Flame_Set);
    }

    // A selected slot that holds nothing opens the zoom on its last picture; no selection at all opens nothing.
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void The_zoom_view_keeps_its_last_image_when_the_selection_shows_nothing(int selected, bool opens)
    {
        var rig = new ItemRig().With("2");
        rig.H.Frame();
        rig.Do("PushItem2sentaku");
        rig.Do("Push_About_Item");
        rig.Do("Push_About_Item_End");
        // Written directly, because tapping the empty slot 4 would leave slot 2 selected. The
        // earlier open and close have left item 2 as the last picture, which both cases must still
        // find.
        rig.Items.item_Flame_Set = selected;

        rig.Do("Push_About_Item");

        Assert.Same(rig.Set("about_Item")[2], rig.Obj("About_Item").Image);
        Assert.Equal(opens ? 40f : 0f, rig.Obj("Item_Panel").LocalPosition.Y);
        Assert.Equal(opens, rig.Obj("About_Item_Modori").ActiveSelf);
    }

    /// <summary>
    /// Both 1 and -1 block closing, so the test is for zero and not for a positive value. A closed
    /// panel lies at (-500, 0) and an open one at (0, 40); the selection outlasts both outcomes.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void Closing_the_zoom_view_is_refused_while_NoBack_is_set(int noBack, bool closes)
    {
        var rig = new ItemRig().With("4");
        rig.H.Frame();
        rig.Do("PushItem4sentaku");
        rig.Do("Push_About_Item");
        rig.Items.NoBack_In = noBack;

        rig.Do("Push_About_Item_End");

        var panel = rig.Obj("Item_Panel").LocalPosition;
        Assert.Equal(closes ? (-500f, 0f) : (0f, 40f), (panel.X, panel.Y));
        Assert.Equal(!closes, rig.Obj("About_Item_Modori").ActiveSelf);
        Assert.Equal(4, rig.Items.item_Flame_Set);
    }

    [Fact]
    public void The_frame_routine_allocates_nothing()
    {
        var rig = new ItemRig().With("1 11 12 17 20 21 cake_In last_In");
        rig.Items.OrbSet_In[2] = 3;
        // One call before measuring keeps first-call costs out of the count. Calling Update
        // directly also leaves out whatever the harness allocates in a frame.
        rig.Items.Update(0);
        // The counter covers this thread only, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) rig.Items.Update(0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
