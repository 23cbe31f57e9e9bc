using System.Reflection;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Title;
using WellGarden.Game.Views;

namespace WellGarden.Tests.Support;

/// <summary>The solver could not go on: which goal, where, and why.</summary>
public sealed class SolverStuck(string message) : Exception(message);

/// <summary>
/// Finishes the game from whatever state it is in, tapping only what a player can reach. It knows
/// the solutions but not the history: it reads the controllers' public state, the faces the dials
/// show and the current view, takes the first goal of the progression that is not done yet, walks
/// there (Back up the view tree, hotspots down, turns between walls, the fades between room,
/// garden and well) and performs it. Each step is planned from the state of the moment; a hotspot
/// or Back that leads anywhere else than planned stops it, as does a goal that will not get done.
/// </summary>
public sealed class Solver(Player player)
{
    private const string M = "MoveManager.", I = "ItemManager.", B = "ButtonPassManager.";

    public Player P { get; set; } = player;

    /// <summary>Set once the end panel has led back to the title screen.</summary>
    public bool Finished { get; private set; }

    /// <summary>The goal being worked on, for failure messages.</summary>
    public string Current { get; private set; } = "";

    private readonly Queue<string> _log = new();

    // Clue views looked at: what the player remembers, kept across quitting and continuing.
    private readonly HashSet<string> _looked = new(StringComparer.Ordinal);

    /// <summary>The last actions (the solver's and any caller's), oldest first.</summary>
    public IEnumerable<string> RecentLog => _log;

    public void Note(string line)
    {
        if (_log.Count == 40) _log.Dequeue();
        _log.Enqueue(line);
    }

    private MoveManager Mm => P.Move ?? throw new SolverStuck("not in the game scene");
    private ItemManager Im => P.Game.Controller<ItemManager>("ItemManager");
    private ButtonPassManager Bp => P.Puzzles ?? throw new SolverStuck("not in the game scene");
    private string SceneName => P.Game.Host.Current?.Name ?? "";

    // ---------------------------------------------------------------- goals

    public sealed record Goal(string Name, Func<Solver, bool> Done, string Where, Action<Solver> Act, bool Puzzle = false);

    /// <summary>The walkthrough's goals in its order, each with the check that says it is done.</summary>
    public static readonly IReadOnlyList<Goal> Goals = BuildGoals();

    private static Goal[] BuildGoals()
    {
        // Room goals only count until the door has been passed: after that their hotspots refuse,
        // and what they were for (the emeralds) is in the door.
        static Func<Solver, bool> R(Func<Solver, bool> f) => s => s.Mm.niwa_In == 1 || f(s);
        static Goal Pick(string name, int item, string view, Func<Solver, bool> done) =>
            new(name, done, view, s => s.Do($"{I}Push_Item{item}Get"));
        static Goal Use(string name, Func<Solver, bool> done, string view, int slot, string op, int which = 0) =>
            new(name, done, view, s => { s.Select(slot); s.Do(op, which); });
        static Goal Dials(string name, Func<Solver, bool> done, string view, string prefix,
                          Func<ButtonPassManager, SceneObject[]> dials, Func<ButtonPassManager, int, SpriteSet> faces, int count, int[] solved) =>
            new(name, done, view, s => s.TurnDials(prefix, dials(s.Bp), d => faces(s.Bp, d), count, solved), Puzzle: true);
        // A clue is looked at once, unless what it is for is done already.
        static Goal Look(string name, string view, Func<Solver, bool> moot, Action<Solver>? read = null) =>
            new(name, s => s._looked.Contains(view) || moot(s), view, s => { read?.Invoke(s); s._looked.Add(view); });
        static Goal Keys(string name, Func<Solver, bool> done, string view, double gap, params string[] ops) =>
            new(name, done, view, s => s.Keys(gap, ops), Puzzle: true);

        return
        [
            Pick("brass knob by the first vase", 2, "HANA1", R(s => s.Im.haveItem2 == 1)),
            Pick("brass knob by the second vase", 4, "HANA2", R(s => s.Im.haveItem4 == 1)),
            Use("knob 2 in the closet", R(s => s.Im.totte_In == 1), "CLOSEUP", 2, I + "AClosei"),
            Use("knob 4 in the closet", R(s => s.Im.totte2_In == 1), "CLOSEUP", 4, I + "AClosei"),
            Look("shirts on the closet pole (clue for lock 11)", "PORU", R(s => s.Mm.t11open == 1)),
            Dials("cabinet (lock 11)", R(s => s.Mm.t11open == 1), "TORANKUPASS", "APush_Iroiro3_",
                  b => b.Iroiro3_Go, (b, d) => d switch { 0 => b.Iroiro3_1_Sp, 1 => b.Iroiro3_2_Sp, 2 => b.Iroiro3_3_Sp, _ => b.Iroiro3_4_Sp }, 4, [1, 2, 3, 0]),
            Pick("red marble", 1, "TORANKUPASSOPEN", R(s => s.Im.haveItem1 == 1)),
            Dials("flower box (lock 14)", R(s => s.Mm.t14open == 1), "HANAPASS", "APush_Change3_",
                  b => b.Change3_Go, (b, _) => b.Change3_Sp, 2, [1, 0, 1, 1, 1, 0]),
            Pick("blue marble", 5, "HANAPASSOPEN", R(s => s.Im.haveItem5 == 1)),
            Dials("tea box (lock 9)", R(s => s.Mm.t9open == 1), "KOUTYAPASS", "APush_Iroiro2_",
                  b => b.Iroiro2_Go, (b, d) => d switch { 0 => b.Iroiro2_1_Sp, 1 => b.Iroiro2_2_Sp, 2 => b.Iroiro2_3_Sp, _ => b.Iroiro2_4_Sp }, 4, [2, 0, 1, 3]),
            Pick("green marble", 3, "KOUTYAPASSOPEN", R(s => s.Im.haveItem3 == 1)),
            Use("red marble in the chair back", R(s => s.Im.tama2_In == 1), "ISU1", 1, I + "ATama2"),
            Use("blue marble in the seat", R(s => s.Im.tama4_In == 1), "ISU2", 5, I + "ATama4"),
            new("bookcase lamps (lock 7)", R(s => s.Mm.t7open == 1), "HONDANAPASS", s => s.BookcaseLamps(), Puzzle: true),
            Dials("corner safe (lock 8)", R(s => s.Mm.t8open == 1), "BOOKPASS", "APush_Change1_",
                  b => b.Change1_Go, (b, _) => b.Change1_Sp, 9, [3, 8, 6]),
            Pick("yellow marble", 6, "BOOKPASSOPEN", R(s => s.Im.haveItem6 == 1)),
            Keys("fuse box (lock 6)", R(s => s.Mm.t6open == 1), "DENKIPASS", 0.3, "Button1_1", "Button1_1", "ButtonPass1_2", "ButtonPass1_2", "Button1_1"),
            Pick("white marble", 10, "DENKIPASSOPEN", R(s => s.Im.haveItem10 == 1)),
            Use("green marble in the pot", R(s => s.Im.tama3_In == 1), "KUKI", 3, I + "ATama3"),
            Look("the pot's painted flowers (clue for lock 10)", "KUKIOPEN", R(s => s.Mm.t10open == 1)),
            new("flower lamps (lock 10)", R(s => s.Mm.t10open == 1), "KUKIPASS", s => s.FlowerLamps(), Puzzle: true),
            Dials("painting (lock 12)", R(s => s.Mm.t12open == 1), "EPASS", "AAPush_Change4_",
                  b => b.Change4_Go, (b, _) => b.Change4_Sp, 3, [0, 2, 1]),
            Use("yellow marble in the chair leg", R(s => s.Im.tama5_In == 1), "ISU3", 6, I + "ATama5"),
            Dials("six-dial box (lock 13)", R(s => s.Mm.t13open == 1), "PORUPASS", "APush_Change2_",
                  b => b.Change2_Go, (b, _) => b.Change2_Sp, 3, [1, 2, 1, 2, 1, 1]),
            Pick("right emerald", 8, "PORUPASSOPEN", R(s => s.Im.haveItem8 == 1)),
            Use("white marble in the moon", R(s => s.Im.tama_In == 1), "E", 10, I + "ATama"),
            Dials("gear lock (lock 15)", R(s => s.Mm.t15open == 1), "GIZAPASS", "AAPush_Change5_",
                  b => b.Change5_Go, (b, _) => b.Change5_Sp, 3, [2, 1, 1, 2, 1]),
            Pick("left emerald", 7, "GIZAPASSOPEN", R(s => s.Im.haveItem7 == 1)),
            Use("left emerald in the door", R(s => s.Im.panel2_1_In == 1), "DOORUP1", 7, I + "AEmeraru1"),
            Use("right emerald in the door", R(s => s.Im.panel2_2_In == 1), "DOORUP2", 8, I + "AEmeraru2"),
            new("out through the door", s => s.Mm.niwa_In == 1, "DOOR", s => s.Do(M + "AADoorup3")),

            Look("the garden book's pages", "NIWABOOKOPEN",
                 s => s.Mm.t1open == 1 && s.Mm.t2open == 1 && s.Mm.t4open == 1 && s.Mm.idomizu_In == 1,
                 s => { for (int i = 0; i < 9; i++) s.Do(M + "AAPush_Book1_1"); }),
            Keys("bench box (lock 2)", s => s.Mm.t2open == 1, "IROPASS", 0.25, "APush_Tika1_1", "APush_Tika1_2", "APush_Tika1_4", "APush_Tika1_3", "APush_Tika1_1"),
            Pick("kitchen knife", 9, "IROPASSOPEN", s => s.Im.haveItem9 == 1),
            Use("cut the cake", s => s.Im.cake_In == 1, "CAKE", 9, I + "ACake"),
            Look("the paper in the cake (clue for lock 3)", "CAKEUP", s => s.Mm.t3open == 1),
            Keys("fish fountain (lock 3)", s => s.Mm.t3open == 1, "YUNA1UP", 0.3, "ButtonPass2_1", "ButtonPass2_2", "ButtonPass2_3", "ButtonPass2_2", "ButtonPass2_3", "ButtonPass2_1"),
            Pick("screwdriver", 15, "YUNA1UPOPEN", s => s.Im.haveItem15 == 1),
            Dials("shrine (lock 4)", s => s.Mm.t4open == 1, "IDOPASS", "APush_Iroiro1_",
                  b => b.Iroiro1_Go, (b, d) => d switch { 0 => b.Iroiro1_1_Sp, 1 => b.Iroiro1_2_Sp, 2 => b.Iroiro1_3_Sp, _ => b.Iroiro1_4_Sp }, 4, [2, 0, 1, 3]),
            Pick("sun orb", 12, "IDOPASSOPEN", s => s.Im.haveItem12 == 1),
            Pick("short crank", 11, "IDOPASSOPEN", s => s.Im.haveItem11 == 1),
            Keys("bird fountain (lock 1)", s => s.Mm.t1open == 1, "YUNA2UP", 0.3, "ButtonPass3_1", "ButtonPass3_2", "ButtonPass3_2", "ButtonPass3_1", "ButtonPass3_2"),
            Pick("long crank", 14, "YUNA2UPOPEN", s => s.Im.haveItem14 == 1),
            Use("unscrew the lamp glass", s => s.Im.nezi_In == 1, "LAMPNEZI", 5, I + "ANezi"),
            Pick("lamp flame", 20, "LAMP", s => s.Im.haveItem20 == 1),
            Use("rope from the chest", s => s.Im.haveItem17 == 1, "HUKU", 5, I + "AHuku"),
            Use("bucket off the rope", s => s.Im.haveItem16 == 1, "ROPE", 9, I + "ARope"),
            Use("short crank on its axle", s => s.Im.panel1_In == 1, "HANDLE", 1, I + "AHandle_ari1"),
            Use("long crank on its axle", s => s.Im.panel2_In == 1, "HANDLE", 4, I + "AHandle_ari2"),
            new("the water (handles 1, 2, 2, 2, 1)", s => s.Mm.idomizu_In == 1, "HANDLEOPEN", s => s.Handles()),
            Pick("star orb", 18, "IDOYUKAOPEN", s => s.Im.haveItem18 == 1),
            Pick("moon orb", 13, "YUNA2", s => s.Im.haveItem13 == 1),
            Look("the drawing of the box's lid", "XBOOKOPEN", s => s.Im.last_In == 1),
            Use("rope on the crossbar", s => s.Im.ido1_In == 1, "IDOUP2", 7, I + "AIdo"),
            Use("bucket on the rope", s => s.Im.ido2_In == 1, "IDOUP2", 6, I + "AIdo"),
            Pick("earth orb", 19, "LASTL", s => s.Im.haveItem19 == 1),
            new("the orb board", s => s.Im.last_In == 1, "LASTPASS", s => s.OrbBoard()),
            Pick("golden key", 21, "LASTPASSOPEN", s => s.Im.haveItem21 == 1),
            Use("unlock the gate", s => s.Mm.door == 1, "MON", 1, M + "AApushButton_Door"),
            new("the ending", s => s.Finished, "MON", s => s.Ending()),
        ];
    }

    /// <summary>Index of the first goal not done yet (Goals.Count once finished).</summary>
    public int FirstUnfinished()
    {
        if (Finished) return Goals.Count;
        EnsureInGame();
        if (Finished) return Goals.Count;
        for (int i = 0; i < Goals.Count; i++)
            if (!Goals[i].Done(this)) return i;
        return Goals.Count;
    }

    /// <summary>Works on up to <paramref name="count"/> goals, stopping before goal index <paramref name="stopAt"/>.</summary>
    public void Advance(int count, int stopAt = int.MaxValue)
    {
        for (int n = 0; n < count && !Finished; n++)
        {
            int i = FirstUnfinished();
            if (i >= Goals.Count || i >= stopAt) return;
            Run(Goals[i]);
        }
    }

    /// <summary>Plays to the end panel and back to the title screen, or throws SolverStuck.</summary>
    public void Complete()
    {
        // Each goal may be taken up again only a few times: a goal that keeps coming back is a loop.
        var tries = new int[Goals.Count];
        while (!Finished)
        {
            int i = FirstUnfinished();
            if (i >= Goals.Count) break;
            if (++tries[i] > 3) throw new SolverStuck($"goal '{Goals[i].Name}' keeps coming undone");
            Run(Goals[i]);
        }
    }

    private void Run(Goal g)
    {
        Current = g.Name;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            try
            {
                Settle();
                if (g.Done(this)) return;
                // A code half entered by someone else is cleared by leaving the puzzle.
                if (g.Puzzle && P.View == g.Where) Back();
                GoTo(g.Where);
                if (g.Done(this)) return;
                if (g.Puzzle && Bp.buttonNo != 0) { Note($"{P.View}: code {Bp.buttonNo} left over, leaving"); Back(); continue; }
                Note($"{P.View}: {g.Name}");
                g.Act(this);
                Settle();
                if (g.Done(this)) return;
                Note($"{P.View}: '{g.Name}' not done after attempt {attempt + 1}");
            }
            catch (InvalidOperationException e)
            {
                throw new SolverStuck($"goal '{g.Name}' in view {ViewOrScene()}: {e.Message}");
            }
        }
        throw new SolverStuck($"goal '{g.Name}' is still not done after 4 attempts (view {ViewOrScene()})");
    }

    private string ViewOrScene() => SceneName == "GameScene" ? P.View : SceneName;

    // ---------------------------------------------------------------- acting

    private void Do(string op, int which = 0, double settle = 0.1)
    {
        Note($"{P.View}: {op}{(which > 0 ? $" #{which}" : "")}");
        P.Do(op, which, settle);
    }

    private void Select(int slot)
    {
        Note($"{P.View}: slot {slot}");
        P.Slot(slot);
        if (Im.item_Flame_Set != slot) throw new SolverStuck($"slot {slot} cannot be selected (it shows nothing)");
    }

    private void Back()
    {
        Note($"{P.View}: Back");
        P.Back();
        Settle();
    }

    /// <summary>Turns every dial to its face; if all already show it, one full turn of the first makes the lock test again.</summary>
    private void TurnDials(string prefix, SceneObject[] dials, Func<int, SpriteSet> faces, int count, int[] solved)
    {
        int presses = 0;
        for (int d = 0; d < solved.Length; d++)
        {
            int now = faces(d).IndexOf(dials[d].Image, count);
            if (now < 0) throw new SolverStuck($"{dials[d].Name} shows none of its {count} faces");
            int n = ((solved[d] - now) % count + count) % count;
            for (int k = 0; k < n; k++) Do($"{B}{prefix}{d + 1}", settle: 0.02);
            presses += n;
        }
        if (presses == 0)
            for (int k = 0; k < count; k++) Do($"{B}{prefix}1", settle: 0.02);
        P.Wait(0.3);
    }

    private void Keys(double gap, string[] ops)
    {
        foreach (var op in ops) Do(B + op, settle: gap);
        P.Wait(0.2);
    }

    private static readonly int[] BookcasePattern = [1, 0, 0, 0, 1, 1, 1, 0];

    /// <summary>Toggles the lamps that differ from the pattern, whatever was lit before.</summary>
    private void BookcaseLamps()
    {
        var lit = Bp.Tentou1_In;
        int presses = 0;
        for (int i = 0; i < BookcasePattern.Length; i++)
            if (lit[i] != BookcasePattern[i]) { Do($"{B}APush_Tentou1_{i + 1}", settle: 0.02); presses++; }
        if (presses == 0)
        {
            Do($"{B}APush_Tentou1_1", settle: 0.02);
            Do($"{B}APush_Tentou1_1", settle: 0.02);
        }
        P.Wait(0.3);
    }

    /// <summary>Lamps that are lit only go out when all four are: light the rest, let the panel wipe, then the order.</summary>
    private void FlowerLamps()
    {
        var lit = Bp.Tentou2_In;
        bool any = false;
        for (int i = 0; i < 4; i++) any |= lit[i] == 1;
        if (any)
        {
            for (int i = 0; i < 4; i++)
                if (Bp.Tentou2_In[i] == 0) Do($"{B}APush_Tentou2_{i + 1}", settle: 0.02);
            P.Wait(0.35);
            Settle();
            if (Mm.t10open == 1) return;
        }
        foreach (var lamp in new[] { 3, 2, 4, 1 }) Do($"{B}APush_Tentou2_{lamp}", settle: 0.02);
        P.Wait(0.3);
    }

    private void Handles()
    {
        foreach (var h in new[] { 1, 2, 2, 2, 1 }) Do($"{M}Handle_Mawasi{h}_1", settle: 0.35);
        // The fade to the well and the water come by themselves.
        Settle();
    }

    /// <summary>Clears hollows 1 and 4, fills 2, 3, 5 and 6 with any orb held.</summary>
    private void OrbBoard()
    {
        foreach (var i in new[] { 0, 3 })
            if (Im.OrbSet_In[i] != 0) Do($"{I}AAOrbSet{i + 1}");
        foreach (var i in new[] { 1, 2, 4, 5 })
        {
            if (Im.OrbSet_In[i] != 0) continue;
            int slot = Im.haveItem12 == 1 ? 2 : Im.haveItem13 == 1 ? 3 : Im.haveItem18 == 1 ? 8 : Im.haveItem19 == 1 ? 9 : 0;
            if (slot == 0) throw new SolverStuck("no orb held for the board");
            Select(slot);
            Do($"{I}AAOrbSet{i + 1}");
        }
    }

    private void Ending()
    {
        Do(M + "AApushButton_Door");
        FinishEnding();
    }

    /// <summary>Waits for the end panel, then takes its way back to the title screen.</summary>
    private void FinishEnding()
    {
        var panel = P.Game.Find("OPENURL_Gamen");
        for (double t = 0; !panel.ActiveInHierarchy; t += 0.1)
        {
            if (t > 16) throw new SolverStuck("the ending began but no end panel came");
            P.Wait(0.1);
        }
        Note("end panel: back to the title");
        P.TapObject("BackToTitleButton");
        P.Wait(0.2);
        if (SceneName != "TitleScene") throw new SolverStuck($"the end panel's button led to {SceneName}, not the title screen");
        Finished = true;
    }

    // ---------------------------------------------------------------- state and rest

    /// <summary>Brings the game to a state where the solver can look and tap: in the game scene, at rest, zoom and hint closed.</summary>
    private void EnsureInGame()
    {
        Settle();
        if (SceneName == "TitleScene")
        {
            var title = P.Game.Controller<TitleManager>("TitleManager");
            if (P.Game.Find("NewGameCheck").ActiveInHierarchy) { Note("title: No"); P.TapObject("NoButton"); }
            Note(title.Date2 == 1 ? "title: continue" : "title: new game");
            P.TapObject(title.Date2 == 1 ? "ContinueButton" : "NewGameButton");
            P.Wait(5.3);
            Settle();
        }
        if (SceneName != "GameScene") throw new SolverStuck($"in scene '{SceneName}'");
        if (P.Game.Find("Clear_fadeout").ActiveSelf)
        {
            FinishEnding();
            return;
        }
        // The zoom lies over the hint panel: close it first.
        if (P.Game.Find("About_Item_Modori").ActiveInHierarchy)
        {
            Note($"{P.View}: close the zoom");
            P.TapObject("About_Item_Modori");
        }
        if (P.Game.Host.FindObject("HintPanel") is { ActiveInHierarchy: true })
        {
            Note($"{P.View}: close the hint");
            P.TapObject("HintClose");
        }
    }

    /// <summary>Waits until no fade, key, handle, lock reaction or scene change is still on its way.</summary>
    public void Settle()
    {
        for (double t = 0; Busy(); t += 0.05)
        {
            if (t > 20) throw new SolverStuck($"the game never comes to rest in {ViewOrScene()}");
            P.Wait(0.05);
        }
    }

    private bool Busy()
    {
        // The Back blocker follows the flags one frame late, in the controller's next update.
        if (SceneName == "GameScene" && (Mm.NoBack_In == 1 || Mm.NoBack2_In == 1 || P.Game.Find("No_Back").ActiveSelf)) return true;
        foreach (var (name, _) in P.Game.Host.Calls.PendingCalls())
            if (!Ambient(name)) return true;
        return false;
    }

    // Calls that go on for ever or far ahead and change nothing the solver needs.
    private static bool Ambient(string call) =>
        call.StartsWith("LIGHT_", StringComparison.Ordinal) || call is "INTER" or "PushButtonReview_1" or "FadeinDelete";

    // ---------------------------------------------------------------- navigation

    private sealed record Edge(string Kind, string To, Button? Button = null, int Slot = 0);

    /// <summary>Walks to a view, planning each step from the view and state of the moment.</summary>
    public void GoTo(string target)
    {
        for (int step = 0; step < 60; step++)
        {
            EnsureInGame();
            string from = P.View;
            if (from == target) return;
            var path = Plan(from, target)
                ?? throw new SolverStuck($"no way from {from} to {target} (niwa_In {Mm.niwa_In}, idomizu_In {Mm.idomizu_In}); {Hotspots(BackParent(target))}");
            var e = path[0];
            Note($"{from}: {(e.Button != null ? e.Button.Name : e.Kind)} -> {e.To}");
            switch (e.Kind)
            {
                case "Back": P.Back(); break;
                case "Left": P.Left(); break;
                case "Right": P.Right(); break;
                default:
                    if (e.Slot != 0) Select(e.Slot);
                    P.TapObject(e.Button!.Name);
                    break;
            }
            Settle();
            // The plan knows what every hotspot and Back does; anything else is a fault worth stopping for.
            if (P.View != e.To)
                throw new SolverStuck($"{(e.Button != null ? $"'{e.Button.Name}'" : e.Kind)} in {from} led to {P.View}, not {e.To}");
        }
        throw new SolverStuck($"could not reach {target}; last in {P.View}");
    }

    private List<Edge>? Plan(string from, string to)
    {
        var came = new Dictionary<string, (string From, Edge Edge)>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        queue.Enqueue(from);
        came[from] = ("", new Edge("", from));
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            if (v == to)
            {
                var path = new List<Edge>();
                for (var x = to; x != from; x = came[x].From) path.Add(came[x].Edge);
                path.Reverse();
                return path;
            }
            foreach (var e in Edges(v))
                if (came.TryAdd(e.To, (v, e))) queue.Enqueue(e.To);
        }
        return null;
    }

    private static readonly string[] Walls = ["WALL_FRONT", "WALL_RIGHT", "WALL_BACK", "WALL_LEFT"];

    private IEnumerable<Edge> Edges(string view)
    {
        int w = Array.IndexOf(Walls, view);
        if (w >= 0)
        {
            yield return new Edge("Right", Walls[(w + 1) % 4]);
            yield return new Edge("Left", Walls[(w + 3) % 4]);
        }
        else if (BackParent(view) is { } parent) yield return new Edge("Back", parent);

        foreach (var b in ViewButtons(view))
        {
            if (!b.ActiveInHierarchy || Covered(b, view)) continue;
            for (int k = b.Operations.Count - 1; k >= 0; k--)
            {
                var op = b.Operations[k].Text;
                if (!op.StartsWith(M, StringComparison.Ordinal)) continue;
                var to = HotspotTarget(op[M.Length..]);
                if (to == null) continue;
                if (to != view) yield return new Edge("Tap", to, b, op.EndsWith(".AIdosokolight", StringComparison.Ordinal) ? 10 : 0);
                break;
            }
        }
    }

    private static readonly Dictionary<string, string> BackMap =
        (Dictionary<string, string>)typeof(MoveManager).GetField("BackTo", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>Where Back leads now: the controller's map, and the rows it decides by state or through a fade.</summary>
    private string? BackParent(string view)
    {
        var m = Mm;
        return view switch
        {
            "BOOKPASS" or "BOOKPASSOPEN" => m.Back2_In == 1 ? "WALL_LEFT" : "WALL_BACK",
            "IDOYUKA" or "IDOYUKAOPEN" => m.Back2_In == 1 ? "IDO" : "NIWA2",
            "HUKU" => m.t12open == 1 ? "EPASSOPEN" : "EPASS",
            "NIWA" => "WALL_FRONT",
            "IDOSOKO" or "IDOSOKOLIGHT" => "IDO",
            _ => BackMap.TryGetValue(view, out var p) ? p : null,
        };
    }

    /// <summary>The view a hotspot operation shows in the present state; null when it refuses or only acts in place.</summary>
    private string? HotspotTarget(string op)
    {
        var m = Mm;
        var it = Im;
        bool room = m.niwa_In == 0;
        string Lock(int flag, string closed, string opened) => flag == 1 ? opened : closed;
        string? RoomLock(int flag, string closed, string opened) => room ? Lock(flag, closed, opened) : null;
        return op switch
        {
            "ANiwaup" => "NIWAUP", "ANiwa1" => "NIWA1", "ANiwa2" => "NIWA2", "AMon" => "MON",
            "AYuna1" => "YUNA1", "AYuna2" => "YUNA2", "ABenti" => "BENTI", "ABentiup" => "BENTIUP",
            "AIroPassup" => "IROPASSUP", "AHandleopen" => "HANDLEOPEN", "AIdopassup" => "IDOPASSUP",
            "AIdopasssoko" => "IDOPASSSOKO", "AIdo" => "IDO", "AIdoyuka" => "IDOYUKA", "AIdoyukaopen" => "IDOYUKAOPEN",
            "ASotodesk" => "SOTODESK", "ACake" => "CAKE", "ACakeup" => "CAKEUP", "ALamp" => "LAMP", "ALampnezi" => "LAMPNEZI",
            "ALastpass" => "LASTPASS", "ALastpassopen" => "LASTPASSOPEN", "AAIdoup1" => "IDOUP1", "AAIdoup2" => "IDOUP2",
            "AANiwabook" => "NIWABOOK", "AANiwabookopen" => "NIWABOOKOPEN", "AADoor" => "DOOR", "AAWall_Right" => "WALL_RIGHT",
            "AHondanapassup" => "HONDANAPASSUP", "ABook" => "BOOK", "AAXBookopen" => "XBOOKOPEN", "ABookpassup" => "BOOKPASSUP",
            "AAKuki" => "KUKI", "AAKoutya1" => "KOUTYA1", "AAKoutya2" => "KOUTYA2", "AAKoutya3" => "KOUTYA3", "AAKoutya4" => "KOUTYA4",
            "AAKoutyapassup" => "KOUTYAPASSUP", "AAHanapassup" => "HANAPASSUP", "AATorankupassup" => "TORANKUPASSUP",
            "AAE" => "E", "AAEpassup" => "EPASSUP", "AAHuku" => "HUKU", "AAPorupassup" => "PORUPASSUP", "AAClose" => "CLOSE",
            "AAARope" => "ROPE", "AAIsu1" => "ISU1", "AAIsu2" => "ISU2", "AAIsu3" => "ISU3",
            "AYuna2up" => Lock(m.t1open, "YUNA2UP", "YUNA2UPOPEN"),
            "AIroPass" => Lock(m.t2open, "IROPASS", "IROPASSOPEN"),
            "AYuna1up" => Lock(m.t3open, "YUNA1UP", "YUNA1UPOPEN"),
            "AIdopass" => Lock(m.t4open, "IDOPASS", "IDOPASSOPEN"),
            "ADenkipass" => RoomLock(m.t6open, "DENKIPASS", "DENKIPASSOPEN"),
            "AHondanapass" => Lock(m.t7open, "HONDANAPASS", "HONDANAPASSOPEN"),
            "ABookpass" => RoomLock(m.t8open, "BOOKPASS", "BOOKPASSOPEN"),
            "AAKoutyapass" => Lock(m.t9open, "KOUTYAPASS", "KOUTYAPASSOPEN"),
            "AAKukipass" => RoomLock(m.t10open, "KUKIPASS", "KUKIPASSOPEN"),
            "AATorankupass" => RoomLock(m.t11open, "TORANKUPASS", "TORANKUPASSOPEN"),
            "AAEpass" => Lock(m.t12open, "EPASS", "EPASSOPEN"),
            "AAPorupass" => RoomLock(m.t13open, "PORUPASS", "PORUPASSOPEN"),
            "AAHanapass" => Lock(m.t14open, "HANAPASS", "HANAPASSOPEN"),
            "AAGizapass" => Lock(m.t15open, "GIZAPASS", "GIZAPASSOPEN"),
            "AHandle" => m.idomizu_In == 0 ? "HANDLE" : null,
            "AAXBook" => m.idomizu_In == 1 ? "XBOOK" : null,
            "AADesk" => room ? "DESK" : null,
            "AASofa" => room ? "SOFA" : null,
            "AAToranku" => room ? "TORANKU" : null,
            "AAIsu" => room ? "ISU" : null,
            "AAPoru" => room ? "PORU" : null,
            "AAHana1" => room ? "HANA1" : null,
            "AAHana2" => room ? "HANA2" : null,
            "AADoorup1" => room ? "DOORUP1" : null,
            "AADoorup2" => room ? "DOORUP2" : null,
            "AAKukiopen" => it.tama3_In == 1 ? "KUKIOPEN" : null,
            "AALastl" => it.haveItem19 == 0 ? "LASTL" : null,
            // Only with the carried flame selected; the button is there only while it is held.
            "AIdosokolight" => it.haveItem20 == 1 ? "IDOSOKOLIGHT" : null,
            "AACloseup" => it.totte_In == 1 && it.totte2_In == 1 ? "CLOSEOPEN" : "CLOSEUP",
            "AIdosoko" => "IDOSOKO",
            "AADoorup3" => it.panel2_1_In == 1 && it.panel2_2_In == 1 ? "NIWA" : "DOORUP3",
            _ => null,
        };
    }

    // The view buttons of the scene now running, by view, with their place in the draw order.
    private Scene? _indexed;
    private readonly Dictionary<string, List<Button>> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<Button, int> _order = new();

    private List<Button> ViewButtons(string view)
    {
        var scene = P.Game.Host.Current;
        if (!ReferenceEquals(scene, _indexed))
        {
            _indexed = scene;
            _buttons.Clear();
            _order.Clear();
            int n = 0;
            foreach (var root in P.Game.Host.DrawRoots())
                foreach (var o in root.SelfAndDescendants())
                {
                    if (o is not Button b) continue;
                    _order[b] = n++;
                    int slash = b.Name.IndexOf('/');
                    if (slash <= 0) continue;
                    var v = b.Name[..slash];
                    if (!_buttons.TryGetValue(v, out var list)) _buttons[v] = list = new();
                    list.Add(b);
                }
        }
        return _buttons.TryGetValue(view, out var found) ? found : [];
    }

    /// <summary>A view's buttons and whether a tap could reach them, for the message when no way leads on.</summary>
    private string Hotspots(string? view)
    {
        if (view == null) return "the view has no way back";
        var parts = new List<string>();
        foreach (var b in ViewButtons(view))
        {
            string state = !b.ActiveInHierarchy ? "hidden" : Covered(b, view) ? "under another button" : "live";
            parts.Add($"'{b.Name}' [{string.Join("; ", b.Operations)}] {state}");
        }
        return $"buttons of {view}: {string.Join(", ", parts)}";
    }

    /// <summary>Whether another live button of the same view lies over this one's centre (drawn later, so hit first).</summary>
    private bool Covered(Button b, string view)
    {
        var at = b.WorldPosition;
        int mine = _order[b];
        foreach (var c in ViewButtons(view))
            if (_order[c] > mine && c.ActiveInHierarchy && c.AcceptsTouch(at)) return true;
        return false;
    }
}
