using System.Reflection;
using WellGarden.Engine.Hosting;
using WellGarden.Game.Inventory;
using WellGarden.Game.Views;

namespace WellGarden.Desktop;

/// <summary>
/// Developer options --view and --items: open the game screen on a given view or holding given items.
/// They set the controllers' own fields, as a debugger would; nothing in play goes this way.
/// </summary>
public sealed class DevOptions(Options options)
{
    private bool _applied;

    public void SceneChanged(bool isGame) => _applied = !isGame;

    public void Apply(GameHost host)
    {
        if (_applied || host.Current?.Name != "GameScene" || host.FrameCount < 1) return;
        _applied = true;
        var mm = host.FindObject("MoveManager")?.GetComponent<MoveManager>();
        var im = host.FindObject("ItemManager")?.GetComponent<ItemManager>();
        if (options.DebugItems != null && im != null)
            foreach (var n in options.DebugItems.Split(',', StringSplitOptions.RemoveEmptyEntries))
                typeof(ItemManager).GetField($"haveItem{n.Trim()}")?.SetValue(im, 1);
        if (options.DebugView != null && mm != null)
        {
            if (!MoveManager.Views.ContainsKey(options.DebugView)) { Console.Error.WriteLine($"--view: no view named {options.DebugView}"); return; }
            typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(mm, options.DebugView);
            typeof(MoveManager).GetMethod("Display", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(mm, null);
        }
    }
}
