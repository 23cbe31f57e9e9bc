/*
 * Checks how ItemManager's state travels between its fields and the save store, and what survives
 * a reset or a restart. SaveKeys.ItemFields and SaveKeys.Item are parallel lists: index i names a
 * field in one and its key in the other. Fields are loaded when the rig starts and written in
 * every frame, so stored values must be in place before the ItemRig is built, and a change to a
 * field needs a frame before it can be read from the store.
 */
using WellGarden.Engine.Storage;
using WellGarden.Game.Save;

namespace WellGarden.Tests.Inventory;

public class ItemStateTests
{
    /// <summary>Bit b of each field's index: six patterns give every field its own code, so a swapped key shows.</summary>
    private static int Pattern(int field, int bit) => (field >> bit) & 1;

    /// <summary>
    /// The bit is the round and the field index supplies the value: field 5, binary 101, gets 1, 0,
    /// 1, 0, 0, 0 over the six rounds. Six bits tell 64 indexes apart, enough for the 63 fields; a
    /// list longer than 64 would need another round.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_field_loads_from_its_own_key_and_only_a_stored_1_counts(int bit)
    {
        var store = new MemoryStore();
        // The fields that must stay 0 get stored values that are not 1.
        for (int i = 0; i < SaveKeys.Item.Length; i++)
            store.SetInt(SaveKeys.Item[i], Pattern(i, bit) == 1 ? 1 : (i % 2 == 0 ? 2 : -1));

        var rig = new ItemRig(store);

        for (int i = 0; i < SaveKeys.ItemFields.Length; i++)
            Assert.True(rig[SaveKeys.ItemFields[i]] == Pattern(i, bit), SaveKeys.ItemFields[i]);
        // The first frame already wrote the loaded values back over the odd ones.
        for (int i = 0; i < SaveKeys.Item.Length; i++)
            Assert.Equal(Pattern(i, bit), store.GetInt(SaveKeys.Item[i], 99));
    }

    /// <summary>
    /// Each round overwrites all the fields, so changes from 1 back to 0 are tested as well. The
    /// default of 99 makes a key that was not written fail instead of passing as 0.
    /// </summary>
    [Fact]
    public void Each_field_is_written_to_its_own_key()
    {
        var rig = new ItemRig();
        for (int bit = 0; bit < 6; bit++)
        {
            for (int i = 0; i < SaveKeys.ItemFields.Length; i++) rig[SaveKeys.ItemFields[i]] = Pattern(i, bit);
            rig.H.Frame();
            for (int i = 0; i < SaveKeys.Item.Length; i++)
                Assert.True(Pattern(i, bit) == rig.H.Store.GetInt(SaveKeys.Item[i], 99), SaveKeys.Item[i]);
        }
    }

    /// <summary>
    /// Listing ISaveStore again makes this SetInt the one reached through the interface; with "new"
    /// alone, such calls would go to MemoryStore and Writes would stay empty.
    /// </summary>
    private sealed class RecordingStore : MemoryStore, ISaveStore
    {
        public readonly List<string> Writes = new();
        public new void SetInt(string key, int value) { Writes.Add(key); base.SetInt(key, value); }
    }

    /// <summary>
    /// Nothing changes between the three frames, yet the full list is expected each time. Comparing
    /// with SaveKeys.Item checks order and also that no key is written twice. Other keys are
    /// filtered out first.
    /// </summary>
    [Fact]
    public void All_63_keys_are_written_in_order_every_frame_changed_or_not()
    {
        var store = new RecordingStore();
        var rig = new ItemRig(store);
        var itemKeys = SaveKeys.Item.ToHashSet();

        for (int frame = 0; frame < 3; frame++)
        {
            // Drops the writes of the start and of the frame before, leaving one frame's worth.
            store.Writes.Clear();
            rig.H.Frame();
            Assert.Equal(SaveKeys.Item, store.Writes.Where(itemKeys.Contains));
        }

        // A value changed behind the controller's back is put right by the next frame.
        rig.Items.haveItem7 = 1;
        store.SetInt("KEY_HAVEITEM7", 0);
        store.SetInt("KEY_LAST", 5);
        rig.H.Frame();
        Assert.Equal(1, store.GetInt("KEY_HAVEITEM7", 0));
        Assert.Equal(0, store.GetInt("KEY_LAST", 5));
    }

    /// <summary>
    /// Although slot 3 is empty after All, it remains selected with the frame on it, and the orbs
    /// laid on spots 1 and 4 stay visible.
    /// </summary>
    [Fact]
    public void All_clears_items_and_flags_but_keeps_the_selection_the_board_and_NoBack()
    {
        var rig = new ItemRig().With("3 12 13 23 30 tama3_In fire_In cake_In last_In");
        rig.Items.OrbSet_In[1] = 1;
        rig.Items.OrbSet_In[4] = 2;
        rig.Items.NoBack_In = 1;
        rig.H.Frame();
        rig.Items.PushItem3sentaku();

        rig.Items.All();
        rig.H.Frame();

        foreach (var f in SaveKeys.ItemFields) Assert.Equal(0, rig[f]);
        foreach (var k in SaveKeys.Item) Assert.Equal(0, rig.H.Store.GetInt(k, 99));
        Assert.Equal(3, rig.Items.item_Flame_Set);
        Assert.Equal((0f, -264f), (rig.Obj("Item_Flame").LocalPosition.X, rig.Obj("Item_Flame").LocalPosition.Y));
        Assert.Same(rig.Set("item3")[0], rig.Obj("Item3_Icon").Image);
        Assert.Equal([0, 1, 0, 0, 2, 0], rig.Items.OrbSet_In);
        Assert.True(rig.Obj("OrbAri_Go[1]").ActiveSelf);
        Assert.Equal(1, rig.Items.NoBack_In);
    }

    /// <summary>
    /// The selection and the six spots are not restored from the store, so both begin at zero. The
    /// orb slots 2, 3, 8 and 9 are still marked as used, and with an empty board that can only come
    /// from the saved last_In.
    /// </summary>
    [Fact]
    public void Continue_clears_the_selection_and_the_board_but_keeps_the_solved_board()
    {
        var first = new ItemRig().With("2 12 13 18 19 last_In");
        first.Items.OrbSet_In[1] = 1;
        first.Items.OrbSet_In[2] = 4;
        // This frame saves the fields; without it the second rig would load none of them.
        first.H.Frame();
        first.Items.PushItem2sentaku();

        var again = new ItemRig(first.H.Store);

        Assert.Equal(0, again.Items.item_Flame_Set);
        Assert.Equal(new int[6], again.Items.OrbSet_In);
        Assert.Equal(1, again.Items.last_In);
        Assert.True(again.Obj("Last_Go").ActiveSelf);
        for (int i = 0; i < 6; i++) Assert.False(again.Obj($"OrbAri_Go[{i}]").ActiveSelf);
        foreach (var n in new[] { 12, 13, 18, 19 }) Assert.Equal(1, again[$"haveItem{n}"]);
        foreach (var slot in new[] { 2, 3, 8, 9 }) Assert.True(again.Obj($"Item_Kesi[{slot - 1}]").ActiveSelf);
    }
}
