/*
 * Checks the hint system against one walkthrough table, Walk, which pairs each step with the
 * fields that complete it. Game starts a harness on the real catalogue, Complete and Set move the
 * managers' fields to a chosen point by reflection, and Hinted or the panel objects show what
 * HintManager makes of that state. Beyond the step order, the tests follow a hint through tiers 1
 * to 3 and watch the HINT_ keys in the save store. Handing one harness's store to a second one
 * plays the part of a restart, so the first game must have run long enough to save its fields.
 */
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Storage;
using WellGarden.Game.Hints;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Save;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Hints;

public class HintTests
{
    /// <summary>
    /// Loaded on first use and shared by the whole class, because a new HintTests object is made
    /// for each theory case. A test that altered the catalogue would affect the others.
    /// </summary>
    private static readonly Lazy<HintCatalogue> Real = new(() => HintCatalogue.Load(RealGame.Content));

    // The walkthrough as the game records it: each step and the fields the game sets while the
    // player does it, in the order they are set (pickups first, then the use or the lock).
    public static readonly (string Step, string Sets)[] Walk =
    [
        ("KNOBS", "Item.haveItem2 Item.haveItem4"),
        ("CLOSET", "Item.totte_In Item.totte2_In"),
        ("CABINET", "Move.t11open"),
        ("FLOWERBOX", "Move.t14open"),
        ("TEABOX", "Move.t9open"),
        ("RED_MARBLE", "Item.haveItem1 Item.tama2_In"),
        ("BOOKCASE", "Move.t7open"),
        ("SAFE", "Move.t8open"),
        ("BLUE_MARBLE", "Item.haveItem5 Item.tama4_In"),
        ("FUSEBOX", "Move.t6open"),
        ("GREEN_MARBLE", "Item.haveItem3 Item.tama3_In"),
        ("FLOWERLAMPS", "Move.t10open"),
        ("PAINTING", "Move.t12open"),
        ("YELLOW_MARBLE", "Item.haveItem6 Item.tama5_In"),
        ("NICHEBOX", "Move.t13open"),
        ("WHITE_MARBLE", "Item.haveItem10 Item.tama_In"),
        ("TRUNK", "Move.t15open"),
        ("EMERALDS", "Item.haveItem8 Item.haveItem7 Item.panel2_1_In Item.panel2_2_In"),
        ("OUTSIDE", "Move.niwa_In"),
        ("BENCHBOX", "Move.t2open"),
        ("CAKE", "Item.haveItem9 Item.cake_In"),
        ("FISHFOUNTAIN", "Move.t3open"),
        ("SHRINE", "Move.t4open"),
        ("BIRDFOUNTAIN", "Move.t1open"),
        ("FLAME", "Item.haveItem15 Item.nezi_In Item.haveItem20"),
        ("ROPE", "Item.haveItem17"),
        ("BUCKET", "Item.haveItem16"),
        ("CRANKS", "Item.haveItem11 Item.haveItem14 Item.panel1_In Item.panel2_In"),
        ("WATER", "Move.idomizu_In"),
        ("STAR_ORB", "Item.haveItem18"),
        ("MOON_ORB", "Item.haveItem13"),
        ("WELL_ROPE", "Item.ido1_In Item.ido2_In"),
        ("EARTH_ORB", "Item.haveItem19"),
        ("ORB_BOARD", "Item.haveItem12 Item.last_In"),
        ("KEY", "Item.haveItem21"),
        ("GATE", "Move.door"),
    ];

    /// <summary>
    /// Passes row numbers instead of the rows, so a test can reach the earlier rows through
    /// Complete and the next one through i + 1. A row added to Walk becomes a new case by itself.
    /// </summary>
    public static TheoryData<int> WalkSteps()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < Walk.Length; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Runs one frame before returning, so the managers have started by the time a test changes
    /// their fields. Values meant to be loaded at the start must therefore be in the store before
    /// this call.
    /// </summary>
    private static Harness Game(MemoryStore? store = null, HintCatalogue? catalogue = null)
    {
        var cat = catalogue ?? Real.Value;
        var h = new Harness(() => [new MoveManager(), new ItemManager(), new ButtonPassManager(), new HintManager { Catalogue = cat }], store);
        h.Frame();
        return h;
    }

    /// <summary>
    /// Splits "Item.tama2_In" into its owner and field name, then writes 1 straight into that
    /// manager. This skips the game's own checks on slots and items, and no frame is run, so
    /// nothing is saved yet.
    /// </summary>
    private static void Set(Harness h, string field)
    {
        var (owner, name) = field.Split('.') switch
        {
            ["Move", var f] => ((object)h.Get<MoveManager>(), f),
            ["Item", var f] => (h.Get<ItemManager>(), f),
            var x => throw new ArgumentException(string.Join('.', x)),
        };
        // GetField finds public fields only; a misspelt name gives null and the test fails here
        // with a null reference.
        owner.GetType().GetField(name)!.SetValue(owner, 1);
    }

    /// <summary>
    /// Takes a count, not an index: 2 sets the fields of KNOBS and CLOSET and leaves CABINET as the
    /// current step. 0 sets nothing.
    /// </summary>
    private static void Complete(Harness h, int steps)
    {
        for (int i = 0; i < steps; i++)
            foreach (var f in Walk[i].Sets.Split(' ')) Set(h, f);
    }

    private static string? Hinted(Harness h) => h.Get<HintManager>().CurrentStep?.Id;

    [Fact]
    public void The_catalogue_follows_the_walkthrough_step_for_step()
    {
        Assert.Equal(Walk.Select(w => w.Step), Real.Value.Steps.Select(s => s.Id));
    }

    /// <summary>
    /// For RED_MARBLE the hint is checked before haveItem1 and again before tama2_In, and moves to
    /// BOOKCASE after both. The last row, GATE, has no successor, so the current step must then be
    /// null. No frame runs between Set and Hinted, so CurrentStep has to follow the fields at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(WalkSteps))]
    public void A_step_is_hinted_until_all_it_sets_is_set_then_the_next_one(int i)
    {
        var h = Game();
        Complete(h, i);
        var sets = Walk[i].Sets.Split(' ');
        // Half done (a marble picked up but not yet in its ring) is still this step.
        foreach (var f in sets)
        {
            Assert.Equal(Walk[i].Step, Hinted(h));
            Set(h, f);
        }
        Assert.Equal(i + 1 < Walk.Length ? Walk[i + 1].Step : null, Hinted(h));
    }

    [Fact]
    public void More_reveals_the_tiers_in_turn_and_a_restart_brings_back_the_same_hint_and_tier()
    {
        var h = Game();
        int safe = Array.FindIndex(Walk, w => w.Step == "SAFE");
        // SAFE is at index 7, so this completes the seven steps before it and leaves SAFE open.
        Complete(h, safe);
        var hints = h.Get<HintManager>();
        hints.Push_Hint();
        Assert.True(h.Object("HintPanel").ActiveSelf);
        Assert.Equal(("SAFE", 1), (hints.OpenStep?.Id, hints.OpenTier));
        Assert.Equal("hint:SAFE:1", h.Object("HintCard").Image?.ArtPath);
        hints.Push_HintMore();
        Assert.Equal("hint:SAFE:2", h.Object("HintCard").Image?.ArtPath);
        hints.Push_HintClose();
        Assert.False(h.Object("HintPanel").ActiveSelf);
        Assert.Null(hints.OpenStep);
        // Shut, the panel holds what the button opens with and what MORE shows next, so both are drawn ahead.
        Assert.Equal(("hint:SAFE:2", "hint:SAFE:3", null), (h.Object("HintCard").Image?.ArtPath, h.Object("HintAhead[0]").Image?.ArtPath, h.Object("HintAhead[1]").Image?.ArtPath));
        // Lets the game run on before its store is reused. Item fields reach the store during a
        // frame, and none has run since Complete changed them.
        h.Run(0.2);

        // No field is set again here: both the step and tier 2 have to come out of the first
        // game's store.
        var again = Game(h.Store);
        var hints2 = again.Get<HintManager>();
        Assert.False(again.Object("HintPanel").ActiveSelf);
        hints2.Push_Hint();
        Assert.Equal(("SAFE", 2), (hints2.OpenStep?.Id, hints2.OpenTier));
        Assert.True(again.Object("HintMore").ActiveSelf);
        // The first push goes from tier 2 to 3; the second finds no further tier and must leave 3
        // in place.
        hints2.Push_HintMore();
        hints2.Push_HintMore();
        Assert.Equal(3, hints2.OpenTier);
        Assert.Equal("hint:SAFE:3", again.Object("HintCard").Image?.ArtPath);
        Assert.False(again.Object("HintMore").ActiveSelf);

        // A new step starts again at its nudge.
        hints2.Push_HintClose();
        // Opening the safe completes SAFE. The tier belongs to a step, so BLUE_MARBLE opens at 1
        // although SAFE had reached 3.
        Set(again, "Move.t8open");
        hints2.Push_Hint();
        Assert.Equal(("BLUE_MARBLE", 1), (hints2.OpenStep?.Id, hints2.OpenTier));
    }

    /// <summary>Counts the sets of hint keys; the game's own keys are written every frame and not counted.</summary>
    private sealed class CountingStore : MemoryStore, ISaveStore
    {
        public int HintSets;

        /// <summary>
        /// Naming ISaveStore again on the class sends calls made through the interface here. The
        /// inner SetInt is the inherited MemoryStore method, since an explicit implementation can't
        /// be called by its plain name, so this does not recurse.
        /// </summary>
        void ISaveStore.SetInt(string key, int value)
        {
            if (key.StartsWith("HINT_", StringComparison.Ordinal)) HintSets++;
            SetInt(key, value);
        }
    }

    [Fact]
    public void Hint_keys_are_written_only_when_a_new_tier_is_read()
    {
        var store = new CountingStore();
        var h = Game(store);
        var hints = h.Get<HintManager>();
        h.Run(1);
        // Running with the panel shut must not write a hint key.
        Assert.Equal(0, store.HintSets);

        hints.Push_Hint();
        h.Run(1);
        hints.Push_HintClose();
        hints.Push_Hint();
        // Opening at tier 1 is the one write; staying open, closing and reopening at the same tier
        // add none.
        Assert.Equal(1, store.HintSets);

        hints.Push_HintMore();
        hints.Push_HintMore();
        hints.Push_HintMore();
        h.Run(1);
        hints.Push_HintClose();
        hints.Push_Hint();
        h.Run(1);
        // The three pushes give tiers 2 and 3 and then nothing new, so the count goes from 1 to 3,
        // not 4.
        Assert.Equal(3, store.HintSets);
        Assert.Equal(3, store.GetInt("HINT_KNOBS", 0));
    }

    /// <summary>
    /// A shared key would let the game's regular saving overwrite a hint tier. The prefix test
    /// keeps hints out of the KEY_ names, and the lookup in SaveKeys.All also covers a game key
    /// without that prefix.
    /// </summary>
    [Fact]
    public void Hint_keys_stay_clear_of_the_games_own_keys()
    {
        foreach (var step in Real.Value.Steps)
        {
            Assert.False(step.SaveKey.StartsWith("KEY_", StringComparison.Ordinal), step.SaveKey);
            Assert.DoesNotContain(step.SaveKey, SaveKeys.All);
        }
    }

    [Fact]
    public void A_stored_tier_out_of_range_is_read_as_the_nearest_one()
    {
        var store = new MemoryStore();
        // Stored before Game starts, as a restart would find it. 7 lies above the last tier, so
        // the panel opens at 3.
        store.SetInt("HINT_KNOBS", 7);
        var h = Game(store);
        var hints = h.Get<HintManager>();
        hints.Push_Hint();
        Assert.Equal(3, hints.OpenTier);
        Assert.Equal("hint:KNOBS:3", h.Object("HintCard").Image?.ArtPath);
    }
}
