/*
 * Checks the scenes in portrait and landscape, partly on bare scenes and partly in a running game.
 * The geometry tests take their scene and layout pairs from Screens, build the scene with Build
 * and switch it with UseLayout before measuring. The canvas test also puts each scene through the
 * moments listed in States, by hand and without controllers, and walks the object tree with Check.
 * The other tests pin how a window's shape picks a layout, what a switch must leave alone in
 * mid-game, and which layout entries the loader refuses.
 */
using WellGarden.Engine.Content;
using WellGarden.Engine.Scenes;
using WellGarden.Game;
using WellGarden.Game.Inventory;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Content;

/// <summary>Both screens in both layouts: everything drawn lies on the canvas, every target is large enough, and switching keeps the game.</summary>
public sealed class LayoutTests
{
    // The smallest windows at which every clickable place is at least 48x48 pixels, one for each shape.
    public static readonly (int W, int H) SmallestPortrait = (474, 901), SmallestLandscape = (1280, 720);

    /// <summary>
    /// Goes through the real loader and content, so a scene that fails to load fails these tests
    /// too. No game runs here, so nothing moves after the build except what a test sets.
    /// </summary>
    private static Scene Build(string name) => GameSetup.Loader(RealGame.Content, RealGame.Settings, RealGame.Sounds).Build(name);

    public static TheoryData<string, string> Screens() => new()
    {
        { "TitleScene", SceneLayout.Portrait }, { "TitleScene", SceneLayout.Landscape },
        { "GameScene", SceneLayout.Portrait }, { "GameScene", SceneLayout.Landscape },
        { "SettingsPanel", SceneLayout.Portrait }, { "SettingsPanel", SceneLayout.Landscape },
        { "NoticeStrip", SceneLayout.Portrait }, { "NoticeStrip", SceneLayout.Landscape },
    };

    // The moments a screen looks its fullest: its panels open, the bar shifted, the ending in.
    private static IEnumerable<(string State, Action<Scene> Set)> States(string scene)
    {
        // Changes nothing, so each scene is also measured just as it was built.
        yield return ("at start", _ => { });
        if (scene == "SettingsPanel")
        {
            // On the title only TitleGear is shown; turning both on lets one pass measure both.
            yield return ("open, both gears shown", s => { foreach (var n in new[] { "SettingsPanel", "TitleGear", "GameGear" }) s.Find(n)!.SetActive(true); });
            yield break;
        }
        if (scene == "NoticeStrip")
        {
            yield return ("showing", s => s.Find("NoticeStrip")!.SetActive(true));
            yield break;
        }
        if (scene == "TitleScene")
        {
            yield return ("confirming", s => s.Find("NewGameCheck")!.SetActive(true));
            yield break;
        }
        // These positions copy what the controllers do in play: (0, 40) is where a tap on
        // ZoomButton puts Item_Panel, as the mid-game test below asserts. If a controller's target
        // changes, change it here too, or this state measures a place the panel no longer takes.
        yield return ("zoom open", s => { s.Find("Item_Panel")!.SetLocalPosition(0, 40); s.Find("About_Item_Modori")!.SetActive(true); });
        yield return ("hint open", s => s.Find("HintPanel")!.SetActive(true));
        yield return ("in a close-up", s => { s.Find("LeftRightBack")!.SetLocalPosition(-500, -170); s.Find("No_Back")!.SetActive(true); });
        yield return ("ending", s =>
        {
            s.Find("Title_Clear")!.SetLocalPosition(500, 0);
            foreach (var n in new[] { "Clear_fadeout", "Clear_fadein", "Congratulation", "OPENURL_Gamen" }) s.Find(n)!.SetActive(true);
        });
    }

    [Theory, MemberData(nameof(Screens))]
    public void Everything_drawn_lies_on_the_canvas_or_wholly_off_it(string sceneName, string layout)
    {
        foreach (var (state, set) in States(sceneName))
        {
            // Built again for each state, so that panels opened for one do not count in the next.
            // The layout is applied before the state, and the canvas size is read after both
            // because it depends on the layout.
            var scene = Build(sceneName);
            Assert.True(scene.UseLayout(layout));
            set(scene);
            var c = scene.CanvasSize;
            // The origin is the canvas's centre and y grows upwards: a 400 by 760 canvas gives L
            // -200, B -380, R 200, T 380.
            var canvas = (L: -c.X / 2, B: -c.Y / 2, R: c.X / 2, T: c.Y / 2);
            var wrong = new List<string>();
            foreach (var root in scene.Roots) Check(root, null, canvas, wrong);
            Assert.True(wrong.Count == 0, $"{sceneName} {layout}, {state}:\n{string.Join("\n", wrong.Take(12))}");
        }
    }

    // Under an inner clip only the part that can be seen counts; elsewhere an object is on the canvas or off it, never astride its edge.
    private static void Check(SceneObject o, (float L, float B, float R, float T)? clip, (float L, float B, float R, float T) canvas, List<string> wrong)
    {
        // A hidden object hides its whole subtree, so the walk stops here. This is why States has
        // to open panels before they can be measured.
        if (!o.ActiveSelf) return;
        // An object without an area has nothing to measure itself, but its children are still
        // visited below.
        if (o.Size.X > 0 && o.Size.Y > 0)
        {
            var r = o.WorldRect;
            // Cuts the rectangle down to the clip. If they do not overlap, an edge passes its
            // opposite and seen becomes false.
            if (clip is { } k) r = (Math.Max(r.L, k.L), Math.Max(r.B, k.B), Math.Min(r.R, k.R), Math.Min(r.T, k.T));
            bool seen = r.L < r.R && r.B < r.T;
            // The window frame's outer ring reaches 6 units past the portrait screen's sides, cut there by design.
            const float e = 6.5f;
            // The allowance applies only to being inside: with a right edge of 200, an object
            // reaching 206 passes and one reaching 207 is reported. Being outside has no
            // allowance, but merely touching the edge counts as outside.
            bool inside = r.L >= canvas.L - e && r.R <= canvas.R + e && r.B >= canvas.B - e && r.T <= canvas.T + e;
            bool outside = r.R <= canvas.L || r.L >= canvas.R || r.T <= canvas.B || r.B >= canvas.T;
            if (seen && !inside && !outside) wrong.Add($"{o.Name}: ({r.L:0.#}, {r.B:0.#}) .. ({r.R:0.#}, {r.T:0.#}) crosses the canvas's edge");
            // Stricter for a clipping container that is under no inner clip itself: even wholly
            // off the canvas it is reported, where an ordinary object would pass.
            if (seen && clip == null && !inside && o.Clip) wrong.Add($"{o.Name}: a container off the canvas");
            // Once an object is wholly clipped away its children are not visited.
            if (!seen) return;
        }
        var inner = clip;
        // A root's own clip is not handed down. If it were, its children would be cut to the
        // root's rectangle before the test, and one crossing the canvas's edge would look as if it
        // fitted.
        if (o.Clip && o.Parent != null)
        {
            var r = o.WorldRect;
            // Nested clips intersect, so a child is measured by what all the clips above it leave.
            inner = clip is { } k ? (Math.Max(r.L, k.L), Math.Max(r.B, k.B), Math.Min(r.R, k.R), Math.Min(r.T, k.T)) : r;
        }
        foreach (var child in o.Children) Check(child, inner, canvas, wrong);
    }

    [Theory, MemberData(nameof(Screens))]
    public void Every_clickable_place_is_at_least_48_pixels_at_the_smallest_window(string sceneName, string layout)
    {
        var scene = Build(sceneName);
        scene.UseLayout(layout);
        var (w, h) = layout == SceneLayout.Portrait ? SmallestPortrait : SmallestLandscape;
        // Makes sure the window used for measuring is one that really gets this layout.
        Assert.Equal(layout, scene.LayoutFor(w, h));
        var c = scene.CanvasSize;
        // The canvas is fitted whole into the window, so the tighter side sets the scale. In
        // landscape 1280 / 1351.111 and 720 / 760 both give about 0.947 pixels per unit, so a
        // button needs about 50.7 units to reach 48 pixels.
        float px = Math.Min(w / c.X, h / c.Y);
        var small = scene.AllObjects().OfType<Button>()
            .Where(b => b.Operations.Count > 0)
            .Select(b => (b, Px: b.Size * (b.WorldScale * px)))
            .Where(x => x.Px.X < 48 || x.Px.Y < 48)
            .Select(x => $"{x.b.Name} in {x.b.Parent?.Name}: {x.Px.X:0}x{x.Px.Y:0} px")
            .ToList();
        Assert.True(small.Count == 0, $"{sceneName} {layout} at {w}x{h}:\n{string.Join("\n", small.Take(12))}");
    }

    [Fact]
    public void The_window_shape_picks_the_layout()
    {
        var scene = Build("GameScene");
        Assert.Equal(SceneLayout.Portrait, scene.LayoutFor(474, 901));
        // A square window is the boundary case and counts as portrait.
        Assert.Equal(SceneLayout.Portrait, scene.LayoutFor(800, 800));
        Assert.Equal(SceneLayout.Landscape, scene.LayoutFor(1280, 720));
        Assert.Equal(SceneLayout.Landscape, scene.LayoutFor(2560, 1440));
    }

    [Fact]
    public void Switching_layouts_mid_game_keeps_the_view_the_items_the_selection_and_the_open_panel()
    {
        var game = new RealGame(scene: "GameScene");
        var scene = game.Host.Current!;
        var items = game.Controller<ItemManager>("ItemManager");
        var move = game.Controller<WellGarden.Game.Views.MoveManager>("MoveManager");
        // The items are handed over directly instead of being found by play, and the game then
        // runs briefly before the first tap.
        items.haveItem1 = 1;
        items.haveItem4 = 1;
        game.Run(0.1);
        game.Tap("RightArrow");
        game.Tap("Slot4");
        game.Tap("ZoomButton");
        // Taken after the taps and before the first switch, as the values that every switch has to
        // preserve.
        var view = move.CurrentView;
        var panel = game.Find("Item_Panel").LocalPosition;
        var canvasAt = game.Find("move").LocalPosition;
        Assert.Equal(new Vec2(0, 40), panel);

        // Goes there, back and there again, so a loss in either direction shows. It ends in
        // landscape, which the taps after the loop rely on.
        foreach (var layout in new[] { SceneLayout.Landscape, SceneLayout.Portrait, SceneLayout.Landscape })
        {
            Assert.True(scene.UseLayout(layout));
            game.Run(0.2);
            Assert.Equal(layout, scene.LayoutName);
            Assert.Equal(view, move.CurrentView);
            Assert.Equal(canvasAt, game.Find("move").LocalPosition);
            Assert.Equal(1, items.haveItem1);
            Assert.Equal(4, items.item_Flame_Set);
            // The selection mark for slot 4 has the same local position in both layouts, in line
            // with the rule tested below that a layout may not move what a controller places.
            Assert.Equal(new Vec2(72, -264), game.Find("Item_Flame").LocalPosition);
            Assert.Equal(panel, game.Find("Item_Panel").LocalPosition);
            Assert.True(game.Find("About_Item_Modori").ActiveInHierarchy);
        }
        // The panel still answers where it now is: in landscape, over the view.
        game.Tap("About_Item_Modori");
        // Closing sends the panel back to its resting place at x -500. The one RightArrow tap
        // before the switches is then undone by one LeftArrow, which shows that navigation still
        // works from the kept view.
        Assert.Equal(new Vec2(-500, 0), game.Find("Item_Panel").LocalPosition);
        game.Tap("LeftArrow");
        Assert.Equal("WALL_FRONT", move.CurrentView);
    }

    [Fact]
    public void A_layout_may_not_move_what_a_controller_places_nor_change_a_sprite_face()
    {
        // Works on a temporary copy, so the broken scene file never touches the real content.
        var root = Directory.CreateTempSubdirectory("wg-layout-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(RealGame.Content, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(root, Path.GetRelativePath(RealGame.Content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var scene = Path.Combine(root, "scenes", "GameScene.json");
            var text = File.ReadAllText(scene);
            // Depends on this exact text being in the scene file, where 1351.111 is 760 * 16 / 9.
            // If that entry is edited, Replace changes nothing, the scene loads and the test fails
            // because no exception came.
            File.WriteAllText(scene, text.Replace("\"GameRoot\": {\"size\": [1351.111, 760]},",
                "\"GameRoot\": {\"size\": [1351.111, 760]}, \"LeftRightBack\": {\"pos\": [0, 0]}, \"Item1_Icon\": {\"image\": \"ui/ItemFlame.svg\"},"));
            var e = Assert.Throws<ContentException>(() => GameSetup.Loader(root, RealGame.Settings, RealGame.Sounds).Build("GameScene"));
            // Both messages are looked for in one exception: the loader must gather its problems,
            // not stop at the first.
            Assert.Contains("layout landscape: LeftRightBack: a controller places this object", e.Message);
            Assert.Contains("layout landscape: Item1_Icon: sprite faces are the controllers'", e.Message);
        }
        finally { Directory.Delete(root, true); }
    }
}
