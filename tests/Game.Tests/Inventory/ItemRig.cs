using System.Reflection;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Storage;
using WellGarden.Game.Inventory;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Inventory;

/// <summary>A started game screen with the item controller, and short ways to arrange its state.</summary>
internal sealed class ItemRig
{
    public readonly Harness H;
    public readonly ItemManager Items;
    public readonly MoveManager Move;

    public ItemRig(MemoryStore? store = null)
    {
        H = new Harness(() => [new MoveManager(), new ItemManager()], store);
        H.Frame();
        Items = H.Get<ItemManager>();
        Move = H.Get<MoveManager>();
    }

    public static FieldInfo Field(string name) =>
        typeof(ItemManager).GetField(name) ?? throw new ArgumentException(name);

    public int this[string field]
    {
        get => (int)Field(field).GetValue(Items)!;
        set => Field(field).SetValue(Items, value);
    }

    /// <summary>Items by number and flags by name, separated by spaces: "11 21 panel1_In".</summary>
    public ItemRig With(string what)
    {
        foreach (var w in what.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            this[char.IsDigit(w[0]) ? "haveItem" + w : w] = 1;
        return this;
    }

    public void Do(string operation) =>
        (typeof(ItemManager).GetMethod(operation) ?? throw new ArgumentException(operation)).Invoke(Items, null);

    public SceneObject Obj(string name) => H.Object(name);

    public SpriteSet Set(string field) => (SpriteSet)Field(field).GetValue(Items)!;

    /// <summary>Plays of a clip on the item controller's own emitter.</summary>
    public int Played(string clip) => H.Audio.Played.Count(p => p.Clip == clip && p.Emitter == "ItemManager");
}
