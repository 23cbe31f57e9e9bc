using Raylib_cs;
using WellGarden.Engine.Scenes;

namespace WellGarden.Desktop;

/// <summary>
/// The pointer tells what can be clicked: a pointing hand over a button that does something (not over a
/// cover that only stops taps), the arrow elsewhere. Holding Space outlines every place in the view that
/// can be clicked, fading in while held and out when let go.
/// </summary>
public sealed class Pointer
{
    private const float FadeIn = 0.12f, FadeOut = 0.3f;
    private static readonly Color Line = new(255, 215, 102, 255), Shade = new(42, 33, 24, 255);
    private MouseCursor _shown = MouseCursor.Default;
    private float _outline;

    /// <summary>Whether Space shows what can be clicked (a setting; on by default).</summary>
    public bool OutlinesOn { get; set; } = true;

    /// <summary>The button a tap at this point would press, through the same rules as a tap: shown, inside every clip, topmost.</summary>
    public static Button? Under(IReadOnlyList<SceneObject> roots, Vec2 p)
    {
        Button? hit = null;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], p, ref hit);
        return hit;
    }

    // Index loops: this runs every frame, and must allocate nothing.
    private static void Visit(SceneObject o, Vec2 p, ref Button? hit)
    {
        if (!o.ActiveSelf) return;
        if (o.Clip && !o.ContainsWorldPoint(p)) return;
        if (o is Button b && b.AcceptsTouch(p)) hit = b;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], p, ref hit);
    }

    /// <summary>A button does something when it has operations; a cover with none only stops taps.</summary>
    public static bool Clickable(Button? b) => b != null && b.Operations.Count > 0;

    public void Update(bool overClickable, float dt)
    {
        var want = overClickable ? MouseCursor.PointingHand : MouseCursor.Default;
        if (want != _shown) { Raylib.SetMouseCursor(want); _shown = want; }
        bool held = OutlinesOn && Raylib.IsKeyDown(KeyboardKey.Space);
        _outline = held ? Math.Min(1, _outline + dt / FadeIn) : Math.Max(0, _outline - dt / FadeOut);
    }

    public bool Outlining => _outline > 0;

    /// <summary>
    /// Outlines the clickable places of the view among the buttons in reach: those under the view holder
    /// that a tap at their centre would reach (so nothing covered by a panel).
    /// </summary>
    public void DrawOutlines(Canvas canvas, IReadOnlyList<SceneObject> roots, List<Button> reach, SceneObject? views)
    {
        if (_outline <= 0 || views == null) return;
        byte a = (byte)(255 * _outline);
        float px = MathF.Max(2, canvas.Scale * 2.5f);
        foreach (var b in reach)
        {
            if (!Clickable(b) || !Under(views, b) || !ReferenceEquals(Under(roots, b.WorldPosition), b)) continue;
            var r = canvas.ToScreen(b.WorldRect);
            float round = MathF.Min(0.35f, 12 * canvas.Scale / MathF.Max(1, MathF.Min(r.Width, r.Height)));
            Raylib.DrawRectangleRoundedLinesEx(r, round, 6, px + 2, Shade with { A = (byte)(a * 0.6f) });
            Raylib.DrawRectangleRoundedLinesEx(r, round, 6, px, Line with { A = a });
        }
    }

    private static bool Under(SceneObject holder, SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, holder)) return true;
        return false;
    }
}
