/*
 * Checks the lamp panels at two levels. LightPanelTests calls the controller's press methods
 * through PuzzleRig: panels 1, 3 and 4 toggle lamps until a pattern matches, while panel 2 counts
 * an ordered sequence in buttonNo and wipes itself 0.2 s after a failed attempt. FlowerLampTests
 * taps panel 2 on the real game screen, to cover leaving the view and coming back. Lamp objects
 * and the Tentou arrays hold the same state twice, so tests set up and compare both.
 */
using System.Reflection;
using WellGarden.Game.Inventory;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Puzzles;

public class LightPanelTests
{
    /// <summary>
    /// Turns a pattern into the array form of the panel state by subtracting the character code of
    /// '0': "011111" becomes 0, 1, 1, 1, 1, 1. Digits only.
    /// </summary>
    private static int[] Digits(string s) => s.Select(c => c - '0').ToArray();

    // Panel, operation prefix, buttons pressed in order, lamps lit at the end.
    [Theory]
    [InlineData(1, "APush_Tentou1_", "1567", "10001110")]
    [InlineData(1, "APush_Tentou1_", "7651", "10001110")]
    [InlineData(1, "APush_Tentou1_", "215267", "10001110")]
    [InlineData(3, "Push_Tentou3_", "23456", "011111")]
    [InlineData(3, "Push_Tentou3_", "1654321", "011111")]
    [InlineData(4, "Push_Tentou4_", "65432", "011111")]
    [InlineData(4, "Push_Tentou4_", "1234561", "011111")]
    public void A_toggle_panel_is_solved_by_its_pattern_in_any_order(int panel, string op, string presses, string lit)
    {
        var rig = new PuzzleRig();
        // This is the controller's own array, fetched before the presses, so the later comparison
        // relies on presses changing it in place.
        var states = panel switch { 1 => rig.Bpm.Tentou1_In, 3 => rig.Bpm.Tentou3_In, _ => rig.Bpm.Tentou4_In };
        for (int i = 0; i < lit.Length; i++) rig.Obj($"Tentou{panel}_Go[{i}]").SetActive(false);

        // A second press puts a lamp out again. In "215267" lamp 2 goes on, then off, and the lock
        // solves only when 7 joins 1, 5 and 6.
        foreach (var b in presses)
        {
            Assert.Equal(0, rig.Bpm.buttonNo);
            rig.Press($"{op}{b}");
        }

        Assert.Equal(1, rig.Bpm.buttonNo);
        Assert.Equal(presses.Length, rig.Played("push2"));
        Assert.Equal(Digits(lit), states);
        for (int i = 0; i < lit.Length; i++) Assert.Equal(lit[i] == '1', rig.Obj($"Tentou{panel}_Go[{i}]").ActiveSelf);

        // Leaving the pattern keeps the code.
        rig.Press($"{op}1");
        Assert.Equal(1, rig.Bpm.buttonNo);
    }

    [Theory]
    [InlineData("APush_Tentou1_2", "t7open", "Tentou1_Go[1]")]
    [InlineData("APush_Tentou2_3", "t10open", "Tentou2_Go[2]")]
    [InlineData("Push_Tentou3_2", "t1open", "Tentou3_Go[1]")]
    [InlineData("Push_Tentou4_6", "t1open", "Tentou4_Go[5]")]
    public void An_opened_panel_freezes(string op, string guard, string lamp)
    {
        var rig = new PuzzleRig();
        rig.Obj(lamp).SetActive(false);
        // Panels 3 and 4 both freeze on t1open; panels 1 and 2 each have their own flag.
        rig.Lock(guard, 1);
        rig.Bpm.buttonNo = 3;

        rig.Press(op);

        Assert.False(rig.Obj(lamp).ActiveSelf);
        Assert.Equal(3, rig.Bpm.buttonNo);
        Assert.Equal(0, rig.Played("push1") + rig.Played("push2"));
        Assert.False(rig.Pending("KUKI_MISS"));
    }

    // Step value before, lamps lit before, buttons pressed, item in place, step after each press, reset 0.2 s later.
    [Theory]
    [InlineData(0, "0000", "3241", true, "1234", false)]
    [InlineData(0, "0000", "3241", false, "1233", true)]
    [InlineData(0, "0000", "1234", true, "0000", true)]
    [InlineData(0, "0000", "3214", true, "1222", true)]
    [InlineData(0, "0000", "3421", true, "1111", true)]
    [InlineData(0, "0000", "3322", true, "1122", false)]
    [InlineData(0, "0010", "3241", true, "1234", false)]
    [InlineData(2, "0000", "3241", true, "2234", false)]
    [InlineData(4, "1111", "2", true, "4", true)]
    [InlineData(3, "0111", "1", true, "4", false)]
    [InlineData(1, "0111", "1", true, "1", true)]
    public void Panel_2_must_be_lit_in_order_with_the_item_in_place(int b, string litBefore, string presses, bool item, string steps, bool reset)
    {
        var rig = new PuzzleRig();
        rig.Bpm.buttonNo = b;
        // Both copies of the lamp state must agree before the first press, or the step rule would
        // start from a panel no player could see.
        for (int i = 0; i < 4; i++)
        {
            rig.Bpm.Tentou2_In[i] = litBefore[i] - '0';
            rig.Obj($"Tentou2_Go[{i}]").SetActive(litBefore[i] == '1');
        }
        rig.Items.tama3_In = item ? 1 : 0;
        // Panel 2 sounds only when a press lights a dark lamp, so repeats are counted once: "3322"
        // gives 2 plays for 4 presses.
        var newlyLit = presses.Distinct().Count(c => litBefore[c - '1'] == '0');

        for (int p = 0; p < presses.Length; p++)
        {
            // The order is 3, 2, 4, 1, and a step counts only if the step value and the lit lamps
            // both fit. In "3214" the presses 3 and 2 reach 2, then lamp 1 comes on too early, so
            // 4 no longer counts and the full panel is wiped.
            rig.Press($"APush_Tentou2_{presses[p]}");
            Assert.Equal(steps[p] - '0', rig.Bpm.buttonNo);
            Assert.True(rig.Obj($"Tentou2_Go[{presses[p] - '1'}]").ActiveSelf);
        }
        Assert.Equal(newlyLit, rig.Played("push1"));
        Assert.Equal(0, rig.Played("push2"));
        // Copied before time passes, because a wipe clears the array itself.
        var lit = rig.Bpm.Tentou2_In.Take(4).ToArray();

        rig.Settle();

        // A full panel is wiped unless that very press completed the order. Hence a step of 4
        // reached by the last press stays, while a press on a panel already full at step 4 resets
        // it.
        Assert.Equal(reset ? 0 : steps[^1] - '0', rig.Bpm.buttonNo);
        Assert.Equal(reset ? new int[4] : lit, rig.Bpm.Tentou2_In.Take(4));
        for (int i = 0; i < 4; i++) Assert.Equal(rig.Bpm.Tentou2_In[i] == 1, rig.Obj($"Tentou2_Go[{i}]").ActiveSelf);
    }

    [Fact]
    public void A_pending_wipe_of_panel_2_also_clears_a_new_attempt()
    {
        var rig = new PuzzleRig();
        // Lighting all four lamps in the wrong order asks for the first wipe, due at 0.2 s; the
        // press at 0.1 s asks for another, due at 0.3 s.
        foreach (var b in "1234") rig.Press($"APush_Tentou2_{b}");
        rig.H.Run(0.1);
        rig.Press("APush_Tentou2_1");
        Assert.Equal(0, rig.Bpm.buttonNo);

        // At 0.25 s only the first wipe has run, so pressing 3 starts a new attempt at step 1.
        rig.H.Run(0.15);
        Assert.Equal(new int[4], rig.Bpm.Tentou2_In.Take(4));
        rig.Press("APush_Tentou2_3");
        Assert.Equal(1, rig.Bpm.buttonNo);

        // The second wipe, asked for by the press on a fully lit panel, arrives after the new step.
        rig.H.Run(0.1);
        Assert.Equal(0, rig.Bpm.buttonNo);
        Assert.False(rig.Obj("Tentou2_Go[2]").ActiveSelf);
    }
}

/// <summary>The flower lamps on the real game screen: what a player sees lit is what still counts after leaving.</summary>
public class FlowerLampTests
{
    /// <summary>
    /// The view name and the method that shows it are private and looked up by string, so renaming
    /// either breaks these tests at run time, not at compile time.
    /// </summary>
    private static readonly FieldInfo View = typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo Display = typeof(MoveManager).GetMethod("Display", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly string[] Lamps = ["lamp 1, rose", "lamp 2, tulip", "lamp 3, daisy", "lamp 4, iris"];

    // Lamps pressed before going back, lamps pressed on coming back, whether it opened.
    [Theory]
    [InlineData("", "3241", true)]
    [InlineData("3", "3241", true)]
    [InlineData("32", "3241", true)]
    [InlineData("324", "3241", true)]
    [InlineData("21", "3241", true)]
    [InlineData("32", "41", false)]
    public void Going_back_puts_out_the_lamps_with_the_count(string before, string after, bool opens)
    {
        var game = new RealGame(scene: "GameScene");
        var move = game.Controller<MoveManager>("MoveManager");
        var lamps = Enumerable.Range(0, 4).Select(i => game.Find($"Tentou2_Go[{i}]")).ToArray();
        game.Controller<ItemManager>("ItemManager").tama3_In = 1;
        // Jumps straight to the panel's view instead of walking there. Setting the field alone is
        // not enough; Display has to run after it.
        void Enter()
        {
            View.SetValue(move, "KUKIPASS");
            Display.Invoke(move, null);
            game.Run(0.05);
        }
        void Press(string keys)
        {
            foreach (var k in keys) { game.Tap($"KUKIPASS/{Lamps[k - '1']}"); game.Run(0.25); }
        }

        Enter();
        Press(before);
        game.Tap("BackButton");
        game.Run(0.3);
        // Proves the view was really left, otherwise dark lamps after Enter would say nothing
        // about going back.
        Assert.NotEqual("KUKIPASS", move.CurrentView);
        Enter();
        Assert.All(lamps, l => Assert.False(l.ActiveSelf));

        // In the row "32" then "41" the four presses together form the right order, yet the lock
        // stays shut because leaving dropped the first two.
        Press(after);
        game.Run(0.3);

        Assert.Equal(opens ? 1 : 0, move.t10open);
        Assert.Equal(opens ? "KUKIPASSOPEN" : "KUKIPASS", move.CurrentView);
    }
}
