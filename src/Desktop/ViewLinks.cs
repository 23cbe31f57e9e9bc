using WellGarden.Engine.Scenes;
using WellGarden.Game.Views;

namespace WellGarden.Desktop;

/// <summary>
/// Which views the buttons in reach can lead to, as the game declares them for each operation: the views
/// worth making ahead. The game names every view an operation may show in some state, so a plan may hold a
/// view the tap does not reach now; that only costs a prefetch.
/// </summary>
public sealed class ViewLinks
{
    /// <summary>The views the buttons' operations lead to from view <paramref name="from"/>, each once, in the buttons' order.</summary>
    public void Targets(IEnumerable<Button> buttons, string from, List<string> into)
    {
        foreach (var b in buttons)
            foreach (var op in b.Operations)
                MoveManager.Leads(from, op.Text, into);
    }

    /// <summary>Whether one of the buttons leaves the game for the title.</summary>
    public bool ToTitle(IEnumerable<Button> buttons)
    {
        foreach (var b in buttons)
            foreach (var op in b.Operations)
                if (MoveManager.LeadsToTitle(op.Text)) return true;
        return false;
    }
}
