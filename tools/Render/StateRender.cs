/*
 * Plays the walkthrough on a Player and turns the game's state into pictures. Step plays up to a
 * chosen point, can copy the save of that moment to a file, and draws every view once. Changes
 * plays the steps in order and, after each tap, tests the conditions of the table's rows, pairing
 * the last picture of a view with a new one when a row flips. Both draw through ViewShots, which
 * puts the player's view back, and both end in Sheet, which disposes the pictures it is given.
 */
using SkiaSharp;
using WellGarden.Art;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Views;
using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;

namespace WellGarden.Tools;

/// <summary>The game drawn as the walkthrough leaves it: every view at one step, or each change of the table before and after.</summary>
public static class StateRender
{
    /// <summary>
    /// Step numbers are 1-based positions in this array, room before garden, so adding a step
    /// shifts the later ones. Each read builds a new array, hence the local copies.
    /// </summary>
    private static (string Name, Action<Player> Run)[] Steps => [.. Walkthrough.Room, .. Walkthrough.Garden];

    private static IEnumerable<string> AllViews() => MoveManager.Views.OrderBy(v => v.Value.Row).ThenBy(v => v.Value.Col).Select(v => v.Key);

    public static int Step(string content, string outDir, string which, string? savePath = null)
    {
        var steps = Steps;
        // A number is taken as it is and a name becomes its position plus one. An unknown name
        // gives -1 + 1 = 0, the number of a new game, so the check below accepts 0 only when the
        // argument is literally 0.
        int n = int.TryParse(which, out var k) ? k : Array.FindIndex(steps, s => s.Name == which) + 1;
        if (n < 0 || n > steps.Length || (n == 0 && which != "0"))
        {
            Console.Error.WriteLine($"no step '{which}'; the steps: 0 (a new game), {string.Join(", ", steps.Select((s, i) => $"{i + 1} ({s.Name})"))}");
            return 2;
        }
        var p = new Player();
        Walkthrough.NewGame(p);
        // Steps build on each other, so step n needs all those before it; with n = 0 the new game
        // stays untouched.
        for (int i = 0; i < n; i++) steps[i].Run(p);
        // The last step ends on the title; draw the game as it stood before the ending.
        if (p.Game.Host.FindObject("MoveManager") == null) { Console.Error.WriteLine($"after step {n} the game screen is gone; pick an earlier step"); return 2; }
        if (savePath != null)
        {
            // The game's own save of this moment, so the real window can continue from it.
            using var save = new WellGarden.Engine.Storage.FileSaveStore(Path.GetFullPath(savePath));
            foreach (var (key, value) in p.Game.Store.Snapshot()) save.SetInt(key, value);
            save.Flush();
            Console.WriteLine($"saved step {n} to {Path.GetFullPath(savePath)}");
        }
        var dir = Path.Combine(outDir, $"step-{n}");
        Directory.CreateDirectory(Path.Combine(dir, "views"));
        using var renderer = new SceneRenderer(content);
        var thumbs = new List<(string, SKBitmap)>();
        foreach (var view in AllViews())
        {
            var bmp = ViewShots.Render(p.Game.Host, renderer, view);
            SvgRasterizer.SavePng(bmp, Path.Combine(dir, "views", view + ".png"));
            thumbs.Add((view, bmp));
        }
        // Sheet disposes the bitmaps but leaves the list alone, so the PNGs are written before
        // this call and the count can still be read after it.
        Sheet(content, thumbs, Path.Combine(dir, "views-sheet.png"), 10, 280, 240);
        Console.WriteLine($"step {n} ({(n == 0 ? "a new game" : steps[n - 1].Name)}): {thumbs.Count} views into {dir}");
        return 0;
    }

    public static int Changes(string content, string outDir)
    {
        var rows = ChangeTable.Load(content);
        var dir = Path.Combine(outDir, "changes");
        // File names carry the row's line number, so pictures of an edited table would otherwise
        // lie beside the new ones.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var p = new Player();
        Walkthrough.NewGame(p);
        var host = p.Game.Host;
        var checkable = rows.Where(r => r.Conditions.Count > 0).ToList();
        var views = checkable.Select(r => r.View).Distinct().ToList();
        using var renderer = new SceneRenderer(content);
        // Parsed before any step is played, so a bad condition stops the run at once. Rows can
        // serve as keys because their line numbers differ.
        var conditions = checkable.ToDictionary(r => r, r => r.Conditions.Select(c => Condition(host, c)).ToArray());
        bool Holds(ChangeRow r) => conditions[r].All(c => c.Holds());
        var before = views.ToDictionary(v => v, v => ViewShots.Render(host, renderer, v, 0.5f));
        var was = checkable.ToDictionary(r => r, Holds);
        var pairs = new List<(string, SKBitmap)>();
        var steps = Steps;
        int step = 0;
        // Watched tap by tap: some changes last only between two taps of one step (a marble seen in the safe until taken).
        void Watch()
        {
            // Without the MoveManager there is no view left to draw, and ViewShots would throw.
            if (host.FindObject("MoveManager") == null) return;
            var flipped = checkable.Where(r => Holds(r) != was[r]).ToList();
            if (flipped.Count == 0) return;
            // One picture per view, shared by all its rows that flipped on this tap.
            var now = flipped.Select(r => r.View).Distinct().ToDictionary(v => v, v => ViewShots.Render(host, renderer, v, 0.5f));
            foreach (var r in flipped)
            {
                // Keeps the new state, so the row is reported again only when it flips back.
                was[r] = !was[r];
                var pair = Pair(content, before[r.View], now[r.View], $"{r.View}: {r.Change} ({(r.Drawn ? "" : "NOT DRAWN; ")}step {step})");
                // Row 7 on an object named a[2] gives a name that starts with 007 and ends in
                // a_2.png.
                var name = $"{r.Line:000}-{r.View}-{(r.Object.Length > 0 ? r.Object : "view")}.png".Replace('[', '_').Replace("]", "");
                SvgRasterizer.SavePng(pair, Path.Combine(dir, name));
                pairs.Add(($"{r.Line}: {r.View} {r.Object}", pair));
            }
            // Old pictures go only after the loop, since several rows of one view may have been
            // paired with the same one.
            foreach (var (v, bmp) in now) { before[v].Dispose(); before[v] = bmp; }
            // Views whose state moved without a row flipping keep their last picture until a row of theirs flips.
        }
        p.AfterTap = _ => Watch();
        for (int i = 0; i < steps.Length && host.FindObject("MoveManager") != null; i++)
        {
            step = i + 1;
            steps[i].Run(p);
            // Catches a flip that came after the step's last tap; if nothing is new, Watch returns
            // without drawing.
            Watch();
        }
        // The colon and space in the prefix keep row 1 from matching a pair of row 12.
        foreach (var r in checkable.Where(r => !pairs.Any(x => x.Item1.StartsWith($"{r.Line}: "))))
            Console.WriteLine($"never changes in the walkthrough: {r}");
        Sheet(content, pairs, Path.Combine(outDir, "changes-sheet.png"), 4, 720, 300);
        Console.WriteLine($"{pairs.Count} before-and-after pairs into {dir}, sheet {Path.Combine(outDir, "changes-sheet.png")}");
        return 0;
    }

    /// <summary>
    /// A name in a condition stands for the first component of the object so named; text that does
    /// not parse throws with the parser's reason.
    /// </summary>
    public static StateCondition Condition(WellGarden.Engine.Hosting.GameHost host, string text) =>
        StateCondition.Parse(text, n => host.FindObject(n)?.Components.FirstOrDefault(), out var problem)
        ?? throw new FormatException($"{ChangeTable.FileName}: {problem}");

    private static SKBitmap Pair(string content, SKBitmap a, SKBitmap b, string label)
    {
        // The extra 30 pixels are 5 at each side and 20 between the pictures for the arrow; of the
        // extra 26, 22 hold the label above.
        var bmp = new SKBitmap(a.Width + b.Width + 30, Math.Max(a.Height, b.Height) + 26);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(43, 38, 34));
        c.DrawBitmap(a, 5, 22);
        c.DrawBitmap(b, a.Width + 25, 22);
        using var font = new SKFont(SKTypeface.FromFile(Path.Combine(content, "fonts", "DejaVuSans-Bold.ttf")), 13);
        using var ink = new SKPaint { Color = new SKColor(247, 240, 222), IsAntialias = true };
        c.DrawText(label, 6, 15, font, ink);
        c.DrawText("→", a.Width + 9, 22 + a.Height / 2, font, ink);
        return bmp;
    }

    /// <summary>
    /// Takes ownership of the bitmaps: callers must not use them afterwards. An empty list writes
    /// no file.
    /// </summary>
    public static void Sheet(string content, List<(string Label, SKBitmap Bmp)> items, string path, int cols, int w, int h)
    {
        if (items.Count == 0) return;
        // Rounds up: 25 pictures in 10 columns need (25 + 9) / 10 = 3 rows.
        int rows = (items.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cols * w, rows * (h + 22));
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(43, 38, 34));
        using var font = new SKFont(SKTypeface.FromFile(Path.Combine(content, "fonts", "DejaVuSans-Bold.ttf")), 14);
        using var ink = new SKPaint { Color = new SKColor(247, 240, 222), IsAntialias = true };
        for (int i = 0; i < items.Count; i++)
        {
            int x = i % cols * w, y = i / cols * (h + 22);
            var bm = items[i].Bmp;
            // The tighter side sets the scale: a 700x600 view in a 280x240 cell gets 276 / 700,
            // about 0.394, not 240 / 600 = 0.4.
            float s = Math.Min((w - 4f) / bm.Width, (float)h / bm.Height);
            c.DrawBitmap(bm, new SKRect(x + 2, y + 2, x + 2 + bm.Width * s, y + 2 + bm.Height * s));
            c.DrawText(items[i].Label, x + 4, y + h + 16, font, ink);
        }
        SvgRasterizer.SavePng(sheet, path);
        foreach (var it in items) it.Bmp.Dispose();
    }
}
