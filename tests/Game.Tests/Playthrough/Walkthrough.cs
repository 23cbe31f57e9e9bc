/*
 * Plays the game from the title screen to the ending as named steps of taps. NewGame or Continue
 * brings a player to the front wall, then the steps of Room and Garden run in order, each relying
 * on the view, items and opened locks left by earlier ones. Dials and Keys work the puzzles that
 * need several presses. Expect calls pin the view at key points, so a step that goes astray fails
 * near its cause.
 */
using WellGarden.Engine.Scenes;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Playthrough;

/// <summary>The scenario's walkthrough as taps, in steps that a test can stop between (to quit and continue).</summary>
public static class Walkthrough
{
    /// <summary>
    /// Prefixes that turn a method name into the operation a player taps: M + "AADoor" is
    /// "MoveManager.AADoor".
    /// </summary>
    public const string M = "MoveManager.", I = "ItemManager.", B = "ButtonPassManager.";

    public static void NewGame(Player p)
    {
        // The title scene gets 0.2 s of frames before the button is tapped. The 5.3 s after it
        // cover the change to the game, which must then show the front wall.
        p.Game.Host.Run(0.2, 1f / 60);
        p.TapObject("NewGameButton");
        p.Wait(5.3);
        p.Expect("WALL_FRONT");
    }

    public static void Continue(Player p)
    {
        p.Game.Host.Run(0.2, 1f / 60);
        p.TapObject("ContinueButton");
        p.Wait(5.3);
        p.Expect("WALL_FRONT");
    }

    /// <summary>
    /// Puzzles may be null, so steps fetch it while they run in the game and not when the arrays
    /// are built.
    /// </summary>
    private static ButtonPassManager Bpm(Player p) => p.Puzzles!;

    /// <summary>
    /// Turns each dial to its solved face. Operations count from 1 and arrays from 0, so d = 0 taps
    /// the operation ending in 1 and uses dials[0]. The length of solved decides how many dials are
    /// turned, and each target is an index below count.
    /// </summary>
    private static void Dials(Player p, string opPrefix, SceneObject[] dials, Func<int, SpriteSet> faces, int count, int[] solved)
    {
        for (int d = 0; d < solved.Length; d++) p.TurnTo($"{B}{opPrefix}{d + 1}", dials[d], faces(d), count, solved[d]);
        p.Wait(0.3);
    }

    /// <summary>
    /// Presses keys 0.3 s apart. A pressed key shows for about 0.2 s and later presses wait their
    /// turn, so this pause lets each one finish before the next.
    /// </summary>
    private static void Keys(Player p, params string[] ops)
    {
        foreach (var op in ops) p.Do(B + op, settle: 0.3);
        p.Wait(0.1);
    }

    /// <summary>The room, up to the emeralds in the door and the fade into the garden.</summary>
    public static readonly (string Name, Action<Player> Run)[] Room =
    [
        ("knobs", p =>
        {
            p.Do(M + "AAHana1"); p.Do(I + "Push_Item2Get"); p.Back();
            // Right goes round the walls in the order front, right, back, left, and Left goes the
            // other way. Each step's turns depend on the wall where the last one stopped.
            p.Right(); p.Right(); p.Do(M + "AAHana2"); p.Do(I + "Push_Item4Get"); p.Back();
            p.Right(); p.Expect("WALL_LEFT");
            p.Do(M + "AAClose"); p.Do(M + "AACloseup"); p.Expect("CLOSEUP");
            p.Slot(2); p.Do(I + "AClosei", 0); p.Slot(4); p.Do(I + "AClosei");
            // The same AACloseup that led to CLOSEUP before leads to CLOSEOPEN once both knobs are
            // on, so the view has to be left and entered again.
            p.Back(); p.Do(M + "AACloseup"); p.Expect("CLOSEOPEN");
            p.Do(M + "AAPoru"); p.Back(); p.Back(); p.Expect("WALL_LEFT");
        }),
        ("cabinet, flower box, tea box", p =>
        {
            p.Left(); p.Left(); p.Expect("WALL_RIGHT");
            var b = Bpm(p);
            p.Do(M + "AATorankupass");
            // Each of these four dials has its own set of faces, so the switch picks the set by
            // dial index. Dial 1 goes to face 1 of Iroiro3_1_Sp, dial 4 to face 0 of Iroiro3_4_Sp.
            Dials(p, "APush_Iroiro3_", b.Iroiro3_Go, d => d switch { 0 => b.Iroiro3_1_Sp, 1 => b.Iroiro3_2_Sp, 2 => b.Iroiro3_3_Sp, _ => b.Iroiro3_4_Sp }, 4, [1, 2, 3, 0]);
            p.Expect("TORANKUPASSOPEN"); p.Do(I + "Push_Item1Get"); p.Back();
            p.Do(M + "AASofa"); p.Do(M + "AAHanapass");
            // All six dials share one set of two faces. Dials 2 and 6 must show face 0, the others
            // face 1.
            Dials(p, "APush_Change3_", b.Change3_Go, _ => b.Change3_Sp, 2, [1, 0, 1, 1, 1, 0]);
            p.Expect("HANAPASSOPEN"); p.Do(I + "Push_Item5Get"); p.Back();
            p.Do(M + "AAKoutyapass");
            Dials(p, "APush_Iroiro2_", b.Iroiro2_Go, d => d switch { 0 => b.Iroiro2_1_Sp, 1 => b.Iroiro2_2_Sp, 2 => b.Iroiro2_3_Sp, _ => b.Iroiro2_4_Sp }, 4, [2, 0, 1, 3]);
            p.Expect("KOUTYAPASSOPEN"); p.Do(I + "Push_Item3Get"); p.Back(); p.Back();
            p.Expect("WALL_RIGHT");
        }),
        ("chair: red and blue marbles", p =>
        {
            p.Left(); p.Left(); p.Expect("WALL_LEFT");
            // Slots 1 and 5 hold the items 1 and 5 taken in the cabinet step, so that step has to
            // come first.
            p.Do(M + "AAIsu"); p.Do(M + "AAIsu1"); p.Slot(1); p.Do(I + "ATama2"); p.Back();
            p.Do(M + "AAIsu2"); p.Slot(5); p.Do(I + "ATama4"); p.Back(); p.Back();
        }),
        ("bookcase, safe, fuse box", p =>
        {
            var b = Bpm(p);
            p.Right(); p.Right(); p.Expect("WALL_RIGHT");
            p.Do(M + "AHondanapass");
            // Lamps are pressed almost without pause, and the single wait after them gives the
            // lock time to open.
            foreach (var lamp in new[] { 1, 5, 6, 7 }) p.Do($"{B}APush_Tentou1_{lamp}", settle: 0.02);
            p.Wait(0.3); p.Expect("HONDANAPASSOPEN"); p.Back();
            p.Right(); p.Expect("WALL_BACK");
            p.Do(M + "ABookpass");
            Dials(p, "APush_Change1_", b.Change1_Go, _ => b.Change1_Sp, 9, [3, 8, 6]);
            p.Expect("BOOKPASSOPEN"); p.Do(I + "Push_Item6Get"); p.Back();
            p.Right(); p.Expect("WALL_LEFT");
            p.Do(M + "ADenkipass");
            // The answer is 1, 1, 2, 2, 1. Key 1 is named Button1_1 but key 2 ButtonPass1_2.
            Keys(p, "Button1_1", "Button1_1", "ButtonPass1_2", "ButtonPass1_2", "Button1_1");
            p.Expect("DENKIPASSOPEN"); p.Do(I + "Push_Item10Get"); p.Back();
        }),
        ("plant pot, flower lamps, painting", p =>
        {
            var b = Bpm(p);
            p.Left(); p.Left(); p.Expect("WALL_RIGHT");
            p.Do(M + "AADesk"); p.Do(M + "AAKuki"); p.Slot(3); p.Do(I + "ATama3"); p.Back();
            p.Do(M + "AAKukiopen"); p.Expect("KUKIOPEN"); p.Back(); p.Back();
            p.Do(M + "AHondanapass"); p.Do(M + "AAKukipass");
            foreach (var lamp in new[] { 3, 2, 4, 1 }) p.Do($"{B}APush_Tentou2_{lamp}", settle: 0.02);
            p.Wait(0.3); p.Expect("KUKIPASSOPEN"); p.Back(); p.Back();
            p.Right(); p.Expect("WALL_BACK");
            // The moon first: its stars are read on the painting while it still hangs.
            p.Do(M + "AAE"); p.Slot(10); p.Do(I + "ATama"); p.Back();
            p.Do(M + "AAEpass");
            Dials(p, "AAPush_Change4_", b.Change4_Go, _ => b.Change4_Sp, 3, [0, 2, 1]);
            p.Expect("EPASSOPEN"); p.Back();
        }),
        ("yellow marble, six-dial box, gear lock", p =>
        {
            var b = Bpm(p);
            // Item 6 comes from the safe on the back wall, so this marble cannot go in with the
            // other two.
            p.Right(); p.Do(M + "AAIsu"); p.Do(M + "AAIsu3"); p.Slot(6); p.Do(I + "ATama5"); p.Back(); p.Back();
            p.Left(); p.Expect("WALL_BACK");
            // AAPorupass is entered from the painting's view, which the step before unlocked.
            // Hence two Backs to reach the wall again.
            p.Do(M + "AAEpass"); p.Do(M + "AAPorupass");
            Dials(p, "APush_Change2_", b.Change2_Go, _ => b.Change2_Sp, 3, [1, 2, 1, 2, 1, 1]);
            p.Expect("PORUPASSOPEN"); p.Do(I + "Push_Item8Get"); p.Back(); p.Back();
            p.Right(); p.Expect("WALL_LEFT");
            p.Do(M + "AAClose"); p.Do(M + "AACloseup"); p.Do(M + "AAToranku"); p.Do(M + "AAGizapass");
            Dials(p, "AAPush_Change5_", b.Change5_Go, _ => b.Change5_Sp, 3, [2, 1, 1, 2, 1]);
            p.Expect("GIZAPASSOPEN"); p.Do(I + "Push_Item7Get"); p.Back(); p.Back(); p.Back();
        }),
        ("emeralds and the door", p =>
        {
            p.Right(); p.Expect("WALL_FRONT");
            p.Do(M + "AADoor"); p.Do(M + "AADoorup1"); p.Slot(7); p.Do(I + "AEmeraru1"); p.Back();
            // Setting the second emerald returns to DOOR without a Back, unlike the first. The
            // longer settle leaves time for that.
            p.Do(M + "AADoorup2"); p.Slot(8); p.Do(I + "AEmeraru2", settle: 0.3); p.Expect("DOOR");
            p.Do(M + "AADoorup3", settle: 1.0); p.Expect("NIWA");
        }),
    ];

    /// <summary>The garden and the well, up to the end panel and back to the title screen.</summary>
    public static readonly (string Name, Action<Player> Run)[] Garden =
    [
        ("the garden book and the bench box", p =>
        {
            p.Do(M + "ANiwaup"); p.Do(M + "ANiwa2"); p.Do(M + "ABenti"); p.Do(M + "AANiwabook"); p.Do(M + "AANiwabookopen");
            for (int i = 0; i < 9; i++) p.Do(M + "AAPush_Book1_1");
            p.Back(); p.Back();
            p.Do(M + "AIroPass");
            foreach (var k in new[] { 1, 2, 4, 3, 1 }) p.Do($"{B}APush_Tika1_{k}", settle: 0.25);
            // Three Backs stop one view short of NIWA, where the next step can go straight to
            // ANiwa1.
            p.Wait(0.2); p.Expect("IROPASSOPEN"); p.Do(I + "Push_Item9Get"); p.Back(); p.Back(); p.Back();
        }),
        ("the cake and the fish fountain", p =>
        {
            // Slot 9 holds the item from the bench box. It stays held after the cake and is needed
            // again for the rope.
            p.Do(M + "ANiwa1"); p.Do(M + "ASotodesk"); p.Do(M + "ACake"); p.Slot(9); p.Do(I + "ACake"); p.Back();
            p.Do(M + "ACakeup"); p.Expect("CAKEUP"); p.Back(); p.Back(); p.Back(); p.Back(); p.Expect("NIWA");
            p.Do(M + "AYuna1"); p.Do(M + "AYuna1up");
            Keys(p, "ButtonPass2_1", "ButtonPass2_2", "ButtonPass2_3", "ButtonPass2_2", "ButtonPass2_3", "ButtonPass2_1");
            p.Expect("YUNA1UPOPEN"); p.Do(I + "Push_Item15Get"); p.Back(); p.Back();
        }),
        ("the shrine and the bird fountain", p =>
        {
            var b = Bpm(p);
            p.Do(M + "ANiwaup"); p.Do(M + "ANiwa1"); p.Do(M + "AIdopass");
            Dials(p, "APush_Iroiro1_", b.Iroiro1_Go, d => d switch { 0 => b.Iroiro1_1_Sp, 1 => b.Iroiro1_2_Sp, 2 => b.Iroiro1_3_Sp, _ => b.Iroiro1_4_Sp }, 4, [2, 0, 1, 3]);
            // Items 12 and 11 are both taken here: 12 is an orb for the board in the well, 11 goes
            // into the crank.
            p.Expect("IDOPASSOPEN"); p.Do(I + "Push_Item12Get"); p.Do(I + "Push_Item11Get"); p.Back(); p.Back(); p.Back();
            p.Do(M + "AYuna2"); p.Do(M + "AYuna2up");
            Keys(p, "ButtonPass3_1", "ButtonPass3_2", "ButtonPass3_2", "ButtonPass3_1", "ButtonPass3_2");
            p.Expect("YUNA2UPOPEN"); p.Do(I + "Push_Item14Get"); p.Back(); p.Back();
        }),
        ("the lamp's flame", p =>
        {
            p.Do(M + "ANiwaup"); p.Do(M + "ANiwa1"); p.Do(M + "ASotodesk"); p.Do(M + "ALamp"); p.Do(M + "ALampnezi");
            // Garden items reuse the slots of spent room items: item 15 from the fish fountain is
            // now in slot 5, where item 5 was.
            p.Slot(5); p.Do(I + "ANezi"); p.Back(); p.Do(I + "Push_Item20Get"); p.Back(); p.Back(); p.Back(); p.Back();
            p.Expect("NIWA");
        }),
        ("rope and bucket from the room", p =>
        {
            p.BackThroughFade(); p.Expect("WALL_FRONT");
            // Slot 5 is used a second time, after ANezi, so the walkthrough relies on that item
            // not being used up.
            p.Right(); p.Right(); p.Do(M + "AAEpass"); p.Do(M + "AAHuku"); p.Slot(5); p.Do(I + "AHuku");
            p.TapObject("About_Item_Modori"); p.Back(); p.Back();
            p.Right(); p.Do(M + "AAClose"); p.Do(M + "AACloseup"); p.Do(M + "AAARope"); p.Slot(9); p.Do(I + "ARope");
            p.TapObject("About_Item_Modori"); p.Back(); p.Back(); p.Expect("WALL_LEFT");
            // The emeralds stay in the door, so passing through again takes only the two door
            // taps.
            p.Right(); p.Do(M + "AADoor"); p.Do(M + "AADoorup3", settle: 1.0); p.Expect("NIWA");
        }),
        ("the cranks and the water", p =>
        {
            p.Do(M + "ANiwaup"); p.Do(M + "AMon"); p.Do(M + "AHandle");
            // Slots 1 and 4 now stand for items 11 and 14, from the shrine and the bird fountain.
            p.Slot(1); p.Do(I + "AHandle_ari1"); p.Slot(4); p.Do(I + "AHandle_ari2"); p.Back();
            p.Do(M + "AHandleopen"); p.Expect("HANDLEOPEN");
            foreach (var h in new[] { 1, 2, 2, 2, 1 }) p.Do($"{M}Handle_Mawasi{h}_1", settle: 0.35);
            // Nothing is tapped here: the right crank order 1, 2, 2, 2, 1 moves the view to IDO by
            // itself, within these 2.4 s.
            p.Wait(2.4); p.Expect("IDO");
        }),
        ("star orb, moon orb, the lid drawing", p =>
        {
            p.Do(M + "AIdoyukaopen"); p.Do(I + "Push_Item18Get"); p.Back(); p.Expect("IDO");
            p.Back(); p.Back(); p.Back(); p.Expect("NIWA");
            p.Do(M + "AYuna2"); p.Do(I + "Push_Item13Get"); p.Back();
            p.BackThroughFade(); p.Right(); p.Do(M + "AHondanapass"); p.Do(M + "ABook"); p.Do(M + "AAXBookopen"); p.Expect("XBOOKOPEN");
            p.Back(); p.Back(); p.Back(); p.Left(); p.Do(M + "AADoor"); p.Do(M + "AADoorup3", settle: 1.0); p.Expect("NIWA");
        }),
        ("down the well", p =>
        {
            p.Do(M + "ANiwaup"); p.Do(M + "ANiwa2"); p.Do(M + "AIdo"); p.Do(M + "AAIdoup2");
            // Both slots are used on the same operation, and they have to be in place before the
            // way down.
            p.Slot(7); p.Do(I + "AIdo"); p.Slot(6); p.Do(I + "AIdo"); p.Back();
            p.Do(M + "AIdosoko", settle: 1.0); p.Expect("IDOSOKO");
            // Item 20, the lamp's flame, must be selected before the tap, since the lit view is
            // reached with it in hand.
            p.Slot(10); p.Do(M + "AIdosokolight"); p.Expect("IDOSOKOLIGHT");
        }),
        ("the orb board and the key", p =>
        {
            p.Do(M + "AALastl"); p.Do(I + "Push_Item19Get"); p.Back();
            p.Do(M + "ALastpass"); p.Expect("LASTPASS");
            // Orbs 12, 13, 18 and 19 go on hollows 2, 3, 5 and 6, leaving 1 and 4 empty. Which orb
            // lies on which of the four does not matter.
            foreach (var (slot, hollow) in new[] { (2, 2), (3, 3), (8, 5), (9, 6) }) { p.Slot(slot); p.Do($"{I}AAOrbSet{hollow}"); }
            p.Back(); p.Do(M + "ALastpassopen"); p.Expect("LASTPASSOPEN"); p.Do(I + "Push_Item21Get"); p.Back();
            p.BackThroughFade(); p.Expect("IDO"); p.Back(); p.Back(); p.Do(M + "AMon"); p.Expect("MON");
        }),
        ("the gate and the ending", p =>
        {
            // Slot 1 now holds item 21, the key just taken. The gate needs its operation twice.
            p.Slot(1); p.Do(M + "AApushButton_Door"); p.Do(M + "AApushButton_Door");
            // The ending has to play out before the title button can be tapped. The last short
            // wait lets the title scene load.
            p.Wait(12.7);
            p.TapObject("BackToTitleButton");
            p.Wait(0.1);
        }),
    ];
}
