using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Storage;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Views;

namespace WellGarden.Tests.Support;

/// <summary>
/// Plays the real game the way a person does: it finds the button for an action among the
/// buttons a tap can reach right now (visible, inside the window, topmost at its centre) and
/// taps the screen there. It never calls an operation itself.
/// </summary>
public sealed class Player
{
    public RealGame Game { get; private set; }
    private const float Frame = 1f / 60;

    public Player(MemoryStore? store = null) => Game = new RealGame(store);

    public string View => Move?.CurrentView ?? "";
    public MoveManager? Move => Game.Host.FindObject("MoveManager")?.GetComponent<MoveManager>();
    public ButtonPassManager? Puzzles => Game.Host.FindObject("ButtonPassManager")?.GetComponent<ButtonPassManager>();

    public void Wait(double seconds) => Game.Host.Run(seconds, Frame);

    /// <summary>Every button a tap can reach now, in draw order.</summary>
    public List<Button> Reachable()
    {
        var list = new List<Button>();
        foreach (var root in Game.Host.DrawRoots())
            foreach (var o in root.SelfAndDescendants())
                if (o is Button b && b.ActiveInHierarchy && b.InsideClips(b.WorldPosition) && ReferenceEquals(HitTest.Topmost(Game.Host.DrawRoots(), b.WorldPosition), b))
                    list.Add(b);
        return list;
    }

    /// <summary>Taps the reachable button wired to this operation ("MoveManager.AAHana1"), then lets a few frames pass.</summary>
    public void Do(string operation, int which = 0, double settle = 0.1)
    {
        var candidates = Reachable().Where(b => b.Operations.Any(o => o.Text == operation)).ToList();
        if (candidates.Count <= which)
            throw new InvalidOperationException($"in view {View}: no reachable button does {operation}; reachable: {string.Join(", ", Reachable().Select(b => b.Name))}");
        Tap(candidates[which]);
        Wait(settle);
    }

    /// <summary>Called after every tap and the frame that follows it, so a check can watch the state change tap by tap.</summary>
    public Action<Button>? AfterTap { get; set; }

    public void Tap(Button b)
    {
        Game.Host.Tap(b.WorldPosition);
        Game.Host.Frame(Frame);
        AfterTap?.Invoke(b);
    }

    public void TapObject(string name, double settle = 0.1)
    {
        var b = Game.Find(name) as Button ?? throw new InvalidOperationException($"{name} is not a button");
        if (!Reachable().Contains(b)) throw new InvalidOperationException($"in view {View}: {name} cannot be tapped now");
        Tap(b);
        Wait(settle);
    }

    public void Back(double settle = 0.1) => TapObject("BackButton", settle);
    public void Left() => TapObject("LeftArrow");
    public void Right() => TapObject("RightArrow");
    public void Slot(int k) => TapObject($"Slot{k}");

    /// <summary>Back with a fade: one tap, then wait for the fade to end (26 steps of at least two frames at 60 fps).</summary>
    public void BackThroughFade() => Back(settle: 1.0);

    /// <summary>Turns a dial or field until it shows the wanted face, reading the face it shows now.</summary>
    public void TurnTo(string operation, SceneObject dial, SpriteSet faces, int count, int target)
    {
        int now = faces.IndexOf(dial.Image, count);
        if (now < 0) throw new InvalidOperationException($"{dial.Name} shows no face of its set");
        int presses = ((target - now) % count + count) % count;
        for (int i = 0; i < presses; i++) Do(operation, settle: 0.02);
    }

    public void Expect(string view)
    {
        if (View != view) throw new InvalidOperationException($"expected to be in {view}, but in {View}");
    }
}
