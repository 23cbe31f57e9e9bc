using System.Reflection;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Puzzles;

/// <summary>A started game screen with the three controllers; puzzle images are set by each test.</summary>
internal sealed class PuzzleRig
{
    public readonly Harness H;
    public readonly ButtonPassManager Bpm;
    public readonly MoveManager Move;
    public readonly ItemManager Items;

    public PuzzleRig()
    {
        H = new Harness(() => [new MoveManager(), new ItemManager(), new ButtonPassManager()]);
        H.Frame();
        Bpm = H.Get<ButtonPassManager>();
        Move = H.Get<MoveManager>();
        Items = H.Get<ItemManager>();
    }

    public void Press(string operation) =>
        (typeof(ButtonPassManager).GetMethod(operation) ?? throw new ArgumentException(operation)).Invoke(Bpm, null);

    public SpriteSet Set(string field) => (SpriteSet)typeof(ButtonPassManager).GetField(field)!.GetValue(Bpm)!;

    public SceneObject Obj(string name) => H.Object(name);

    /// <summary>Sets a lock flag (t1open …) of the game-scene controller.</summary>
    public void Lock(string flag, int value) => typeof(MoveManager).GetField(flag)!.SetValue(Move, value);

    /// <summary>Puts each object of an array on the given face of its set.</summary>
    public void Faces(string array, string set, params int[] faces)
    {
        for (int i = 0; i < faces.Length; i++) Obj($"{array}[{i}]").Image = Set(set)[faces[i]];
    }

    public int FaceOf(string obj, string set, int count) => Set(set).IndexOf(Obj(obj).Image, count);

    /// <summary>Plays of a clip on the puzzle controller's own emitter.</summary>
    public int Played(string clip) => H.Audio.Played.Count(p => p.Clip == clip && p.Emitter == "ButtonPassManager");

    public bool Pending(string call) => H.Host.Calls.PendingCalls().Any(c => c.Name == call);

    /// <summary>Lets every put-back of 0.2 s run.</summary>
    public void Settle() => H.Run(0.25);
}
