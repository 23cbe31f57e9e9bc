/*
 * Tests which object a tap in the Back button's rectangle would reach, for each view and in both
 * layouts. It puts the private view name into MoveManager, has it display that view, and hit-tests
 * a grid of points taken once from the button's rectangle.
 */
using System.Reflection;
using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Views;

/// <summary>Back has a place of its own: a tap there goes back in every close-up and does nothing else on any view.</summary>
public class BackPlaceTests
{
    /// <summary>
    /// Both members are looked up by name, so renaming wallNo or Display in MoveManager still
    /// compiles and fails only when the test runs.
    /// </summary>
    private static readonly FieldInfo View = typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo Display = typeof(MoveManager).GetMethod("Display", BindingFlags.Instance | BindingFlags.NonPublic)!;

    [Theory]
    [InlineData(SceneLayout.Portrait)]
    [InlineData(SceneLayout.Landscape)]
    public void A_tap_on_Backs_place_goes_back_in_every_close_up_and_does_nothing_on_a_wall(string layout)
    {
        var game = new RealGame(scene: "GameScene");
        Assert.True(game.Host.Current!.UseLayout(layout));
        var move = game.Controller<MoveManager>("MoveManager");
        var back = (Button)game.Find("BackButton");
        var cover = game.Find("No_Back");
        void Show(string view)
        {
            View.SetValue(move, view);
            Display.Invoke(move, null);
            game.Run(1f / 60);
        }

        // Back's rectangle on screen in a close-up, sampled on a grid.
        Show("DESK");
        var (l, b, r, t) = back.WorldRect;
        // The grid has 7 by 5 points, inset by 2 units so that none lies on the border: i = 0
        // gives l + 2 and i = 6 gives r - 2.
        Vec2[] place = [.. from i in Enumerable.Range(0, 7) from j in Enumerable.Range(0, 5)
                           select new Vec2(l + 2 + (r - l - 4) * i / 6f, b + 2 + (t - b - 4) * j / 4f)];
        var wrong = new List<string>();
        foreach (var view in MoveManager.Views.Keys)
        {
            Show(view);
            bool wall = view.StartsWith("WALL_", StringComparison.Ordinal);
            foreach (var p in place)
            {
                var hit = HitTest.Topmost(game.Host.DrawRoots(), p);
                // On a wall the tap may hit nothing or an object without operations. In a close-up
                // it must hit the button or its cover, No_Back.
                bool ok = wall ? hit == null || hit.Operations.Count == 0 : ReferenceEquals(hit, back) || ReferenceEquals(hit, cover);
                // The first bad point is enough for a view, so the break leaves the grid but not
                // the loop over views, and one run lists all the failing views.
                if (!ok) { wrong.Add($"{view}: {hit?.Name ?? "nothing"} at {p}"); break; }
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
