using WellGarden.Engine.Scenes;

namespace WellGarden.Engine.Input;

/// <summary>Finds the topmost button a tap reaches: visible with its whole parent chain, inside every clip, accepting touches.</summary>
public static class HitTest
{
    public static Button? Topmost(IEnumerable<SceneObject> roots, Vec2 point)
    {
        Button? hit = null;
        foreach (var r in roots) Visit(r, point, ref hit);
        return hit;
    }

    private static void Visit(SceneObject o, Vec2 p, ref Button? hit)
    {
        if (!o.ActiveSelf) return;
        // A clipping object cuts off everything of its subtree outside its rectangle.
        if (o.Clip && !o.ContainsWorldPoint(p)) return;
        if (o is Button b && b.AcceptsTouch(p)) hit = b;
        foreach (var c in o.Children) Visit(c, p, ref hit);
    }
}
