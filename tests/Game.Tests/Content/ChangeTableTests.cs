/*
 * Plays through the game and compares the visibility of each drawn row's object with the
 * conditions its row states. Rows are first resolved to live objects and parsed conditions; Check
 * then runs after the new game, after taps and after each step. When a condition turns, Differing
 * renders the view with and without the object to prove that a player could see the change.
 * Failures gather in one list, so a single run reports them together.
 */
using SkiaSharp;
using WellGarden.Engine.Scenes;
using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;
using WellGarden.Tools;

namespace WellGarden.Tests.Content;

/// <summary>content/CHANGES.md against the game: each drawn row's object follows its condition, in its view, visibly.</summary>
public class ChangeTableTests
{
    [Fact]
    public void Every_drawn_change_follows_its_condition_through_the_walkthrough_and_shows_in_its_view()
    {
        var rows = ChangeTable.Load(RealGame.Content).Where(r => r.Drawn).ToList();
        // With no rows the loops below would do nothing and the test would pass.
        Assert.NotEmpty(rows);
        var p = new Player();
        // Has to come before the lookups: objects and controllers are found once in the running
        // game and kept for the rest of the test.
        Walkthrough.NewGame(p);
        var host = p.Game.Host;
        var failures = new List<string>();
        var objects = new Dictionary<ChangeRow, SceneObject>();
        var conditions = new Dictionary<ChangeRow, StateCondition[]>();
        foreach (var r in rows)
        {
            var o = host.FindObject(r.Object);
            if (o == null) { failures.Add($"{r}: no such object"); continue; }
            if (!InView(o, r.View)) { failures.Add($"{r}: the object does not lie in {r.View}"); continue; }
            // Conditions are bound to the first component of the object they name. One that cannot
            // be parsed stops the test at once, while the faults above are only collected.
            var cs = r.Conditions.Select(c => StateCondition.Parse(c, n => host.FindObject(n)?.Components.FirstOrDefault(), out var problem)
                ?? throw new FormatException($"{r}: {problem}")).ToArray();
            objects[r] = o;
            conditions[r] = cs;
        }
        using var renderer = new SceneRenderer(RealGame.Content);
        // Starting from false makes an object that is visible in a new game count as a change, so
        // it is rendered and checked too.
        var was = objects.Keys.ToDictionary(r => r, _ => false);
        var changed = new HashSet<ChangeRow>();
        void Check(string step)
        {
            foreach (var (r, o) in objects)
            {
                bool want = conditions[r].All(c => c.Holds());
                if (o.ActiveInHierarchy != want) failures.Add($"{r}: after '{step}' {(want ? "hidden" : "shown")}, but {string.Join(", ", r.Conditions)} {(want ? "holds" : "does not hold")}");
                // The state is compared on each call, but the two renders below are made only when
                // the condition has turned.
                if (want == was[r]) continue;
                was[r] = want;
                changed.Add(r);
                // The threshold is 0.5 % of the object's area and at least 12 pixels: 50 for an
                // area of 10000, 12 for 1000.
                if (Differing(host, renderer, r.View, o) is var (diff, area) && diff < Math.Max(12, area / 200))
                    failures.Add($"{r}: after '{step}' the view looks the same with and without it ({diff} of {area} pixels differ)");
            }
        }
        Check("a new game");
        string current = "";
        // Once MoveManager is gone the kept objects belong to a scene that has been left, so
        // checking stops.
        p.AfterTap = b => { if (host.FindObject("MoveManager") != null) Check($"{current}: tap on {b.Name}"); };
        foreach (var (name, run) in Walkthrough.Room.Concat(Walkthrough.Garden))
        {
            current = name;
            run(p);
            if (host.FindObject("MoveManager") == null) break;
            Check(name);
        }
        foreach (var r in objects.Keys.Where(r => !changed.Contains(r)))
            failures.Add($"{r}: never changes in the walkthrough, so the row is not held");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // In the view's cell, or (a child of a holder outside the cells, like the water) drawn inside it.
    private static bool InView(SceneObject o, string view)
    {
        // The nearest View_ ancestor decides, even when it is the wrong one.
        for (var x = o; x != null; x = x.Parent)
            if (x.Name.StartsWith("View_")) return x.Name == "View_" + view;
        var cell = FindRoot(o)?.SelfAndDescendants().FirstOrDefault(x => x.Name == "View_" + view);
        return cell != null && cell.ContainsWorldPoint(o.WorldPosition);
    }

    private static SceneObject? FindRoot(SceneObject o)
    {
        var x = o;
        while (x.Parent != null) x = x.Parent;
        return x;
    }

    // Pixels of the view that change when the object is drawn, within the object's own rectangle.
    private static (int Diff, int Area) Differing(WellGarden.Engine.Hosting.GameHost host, SceneRenderer renderer, string view, SceneObject o)
    {
        using var now = ViewShots.Render(host, renderer, view, 0.5f);
        // Flip it: hide it if shown, else show it and whatever hides it.
        var flipped = new List<SceneObject>();
        // A hidden object needs its inactive ancestors switched on as well, or it would stay out
        // of the picture.
        if (o.ActiveInHierarchy) flipped.Add(o);
        else for (var x = o; x != null; x = x.Parent) if (!x.ActiveSelf) flipped.Add(x);
        foreach (var x in flipped) x.SetActive(!x.ActiveSelf);
        using var other = ViewShots.Render(host, renderer, view, 0.5f);
        // Flipping the same list again restores the state, so the walkthrough goes on undisturbed.
        foreach (var x in flipped) x.SetActive(!x.ActiveSelf);
        int diff = 0;
        for (int y = 0; y < now.Height; y++)
            for (int x = 0; x < now.Width; x++)
            {
                SKColor a = now.GetPixel(x, y), b = other.GetPixel(x, y);
                // A difference of 8 in each channel sums to 24 and is ignored; 9 in each counts.
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 24) diff++;
            }
        // At half scale an object covers a quarter of its area: 40 x 30 gives 300. The area only
        // sets the threshold, as differences are counted over the whole view.
        return (diff, Math.Max(1, (int)(o.Size.X * o.Size.Y / 4)));
    }
}
