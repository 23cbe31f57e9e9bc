using System.Reflection;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Storage;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Views;

/// <summary>A started game screen with the three controllers, and short ways to put MoveManager where a test needs it.</summary>
internal sealed class MoveRig
{
    private static readonly FieldInfo WallNo = typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo DisplayOp = typeof(MoveManager).GetMethod("Display", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // Canvas offsets of the grid rows, as the level designer laid them out.
    private static readonly float[] RowY = [0, 716, 1316, 1916, 2516, 3116];

    public Harness H { get; }

    public MoveRig(MemoryStore? store = null)
    {
        H = new Harness(() => [new MoveManager(), new ItemManager(), new ButtonPassManager()], store);
        H.Frame();
    }

    public MoveManager M => H.Get<MoveManager>();
    public ItemManager Items => H.Get<ItemManager>();
    public ButtonPassManager Puzzles => H.Get<ButtonPassManager>();
    public string View => M.CurrentView;
    public Vec2 Canvas => M.move.LocalPosition;
    public double Now => H.Host.Time;

    /// <summary>Where the canvas rests while the view is on show.</summary>
    public static Vec2 At(string view)
    {
        var (col, row) = MoveManager.Views[view];
        return new Vec2(-700 * col, RowY[row]);
    }

    /// <summary>Puts the game on a view as if the player had walked there.</summary>
    public void Goto(string view)
    {
        WallNo.SetValue(M, view);
        DisplayOp.Invoke(M, null);
    }

    /// <summary>Parks the canvas somewhere no view is, to see whether an operation re-shows the view.</summary>
    public void Scramble() => M.move.SetLocalPosition(123, 45, 0);
    public static readonly Vec2 Scrambled = new(123, 45);

    public void Press(string operation)
    {
        var op = typeof(MoveManager).GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
                 ?? throw new MissingMethodException(nameof(MoveManager), operation);
        op.Invoke(M, null);
    }

    /// <summary>Sets an int field, "Item.x" on ItemManager, "Move.x" or a bare name on MoveManager.</summary>
    public void Set(string field, int value)
    {
        object target = M;
        if (field.StartsWith("Item.")) { target = Items; field = field[5..]; }
        else if (field.StartsWith("Move.")) field = field[5..];
        var f = target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public)
                ?? throw new MissingFieldException(target.GetType().Name, field);
        f.SetValue(target, value);
    }

    public int Get(string field)
    {
        object target = M;
        if (field.StartsWith("Item.")) { target = Items; field = field[5..]; }
        else if (field.StartsWith("Move.")) field = field[5..];
        return (int)target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public)!.GetValue(target)!;
    }

    /// <summary>Plays of a clip on MoveManager's own emitter (ItemManager has clips of the same names).</summary>
    public int Plays(string clip) => H.Audio.Played.Count(p => p.Clip == clip && p.Emitter == nameof(MoveManager));
    public int AllPlays => H.Audio.Played.Count(p => p.Emitter == nameof(MoveManager));

    public int Pending(string step) => H.Host.Calls.PendingCalls().Count(c => c.Name == step);

    /// <summary>Runs millisecond frames until the given time since now.</summary>
    public void RunFor(double seconds) => H.Run(seconds, 0.001f);

    /// <summary>Runs frames until the condition holds after a frame; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, double limit = 5, float dt = 0.001f)
    {
        double end = Now + limit;
        while (!condition())
        {
            Assert.True(Now < end, "condition not reached in time");
            H.Frame(dt);
        }
    }

    public int FadeFrame => M.Fade_Sp.IndexOf(M.Fade_Go.Image, M.Fade_Sp.Length);
}
