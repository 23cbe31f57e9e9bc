/*
 * Checks the shipped content: that the scenes load, tap targets are large enough, views and art
 * files are complete, and the puzzle dials start in a usable position. Build makes a scene from
 * the real content for the layout tests, the art tests read the SVG files from disk, and the dial
 * test starts a RealGame to reach the bound controller. Most tests collect their findings in a
 * list and assert at the end, so one run names many faults at once.
 */
using System.Text.RegularExpressions;
using WellGarden.Art;
using WellGarden.Engine.Content;
using WellGarden.Engine.Scenes;
using WellGarden.Game;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Content;

public class ContentTests
{
    private static Scene Build(string name) =>
        GameSetup.Loader(RealGame.Content, RealGame.Settings, RealGame.Sounds).Build(name);

    [Theory]
    [InlineData("TitleScene")]
    [InlineData("GameScene")]
    public void The_real_scenes_load_with_every_reference_bound(string scene)
    {
        var loader = GameSetup.Loader(RealGame.Content, RealGame.Settings, RealGame.Sounds);
        // Catching the exception puts the loader's own problem list, up to 40 entries, into the
        // test result.
        try { loader.Build(scene); }
        catch (ContentException e) { Assert.Fail(string.Join("\n", e.Problems.Take(40))); }
    }

    [Theory]
    [InlineData("TitleScene")]
    [InlineData("GameScene")]
    public void Every_place_a_tap_acts_on_is_at_least_48_pixels_square_in_the_default_window(string name)
    {
        // The 400x760 canvas drawn into the default 474x901 window.
        const double pixelsPerUnit = 474 / 400.0;
        var small = new List<string>();
        foreach (var root in Build(name).Roots)
            foreach (var o in root.SelfAndDescendants())
            {
                // Buttons without operations and IgnoreTouch objects do nothing when tapped, so
                // their size is free.
                if (o is not Button b || b is IgnoreTouch || b.Operations.Count == 0) continue;
                var (l, bottom, r, t) = b.WorldRect;
                // One unit is 474 / 400 = 1.185 pixels, so 48 pixels take about 40.5 units. The y
                // axis points up, hence top minus bottom.
                double w = (r - l) * pixelsPerUnit, h = (t - bottom) * pixelsPerUnit;
                if (w < 48 || h < 48) small.Add($"{b.Name}: {w:0.0} x {h:0.0} px");
            }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void Every_view_has_its_cell_and_picture()
    {
        var scene = Build("GameScene");
        // The count is fixed, so adding or removing a view means changing it here too.
        Assert.Equal(99, MoveManager.Views.Count);
        foreach (var view in MoveManager.Views.Keys)
        {
            var cell = scene.Find("View_" + view);
            Assert.NotNull(cell);
            var (x, y) = MoveManager.CellCentre(view);
            // The position in the scene file and the one MoveManager computes have to agree, or
            // moving to a view would not land on its cell.
            Assert.Equal(new Vec2(x, y), cell!.LocalPosition);
        }
    }

    /// <summary>
    /// Finds double-quoted font-family attributes only; a family set in a style rule is not seen.
    /// </summary>
    private static readonly Regex FontFamily = new("font-family=\"([^\"]+)\"");

    [Fact]
    public void Every_art_file_parses_and_names_only_the_shipped_fonts()
    {
        var raster = new SvgRasterizer(Path.Combine(RealGame.Content, "fonts"));
        var bad = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RealGame.Content, "art"), "*.svg", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(RealGame.Content, file);
            // Loading is the whole check here, so the result is disposed of at once.
            try { raster.Load(file).Dispose(); }
            catch (ArtException e) { bad.Add(e.Message); }
            foreach (Match m in FontFamily.Matches(File.ReadAllText(file)))
            {
                // Only the first family in a list counts, without its quotes: 'A B', serif gives A
                // B.
                var fam = m.Groups[1].Value.Split(',')[0].Trim().Trim('\'');
                if (!ShippedFonts.Families.Contains(fam)) bad.Add($"{rel}: font '{fam}' is not shipped");
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad.Take(30)));
    }

    // Lettering that is a drawing (the title's logo, the plaque, the house ad's own words) may stay in the art.
    private static readonly HashSet<string> DrawnLettering =
        ["TitleLettering.svg", "TitleClear.svg", "TitleClearWide.svg", "SillPlaque.svg", "HouseCard.svg", "HouseBanner.svg"];

    [Fact]
    public void Buttons_and_dialogs_carry_no_words_in_their_art()
    {
        var baked = new List<string>();
        // These two folders are searched without their subfolders. The test looks for text
        // elements, so lettering drawn as paths passes.
        foreach (var dir in new[] { "ui", "hints" })
            foreach (var file in Directory.GetFiles(Path.Combine(RealGame.Content, "art", dir), "*.svg"))
                if (!DrawnLettering.Contains(Path.GetFileName(file)) && File.ReadAllText(file).Contains("<text"))
                    baked.Add(Path.GetRelativePath(RealGame.Content, file));
        Assert.True(baked.Count == 0, "words belong in strings/en.json: " + string.Join(", ", baked));
    }

    [Fact]
    public void Every_view_picture_fills_its_cell()
    {
        var raster = new SvgRasterizer(Path.Combine(RealGame.Content, "fonts"));
        var bad = new List<string>();
        foreach (var view in MoveManager.Views.Keys)
        {
            // A 70 x 60 render is enough to find gaps and keeps the run over all the views short.
            using var bmp = raster.Render(Path.Combine(RealGame.Content, "art", "views", view + ".svg"), 70, 60);
            int transparent = 0, colours = 0;
            var seen = new HashSet<uint>();
            for (int y = 0; y < bmp.Height; y++)
                for (int x = 0; x < bmp.Width; x++)
                {
                    var c = bmp.GetPixel(x, y);
                    // Alpha 250 and up passes as opaque, which forgives slight rounding at the
                    // edges.
                    if (c.Alpha < 250) transparent++;
                    // Add returns true only for a colour not met before, so this counts distinct
                    // colours. A flat or nearly empty picture stays under the 12 required below.
                    if (seen.Add((uint)c)) colours++;
                }
            if (transparent > 0) bad.Add($"{view}: {transparent} of {bmp.Width * bmp.Height} pixels see through");
            if (colours < 12) bad.Add($"{view}: only {colours} colours; is it drawn?");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    // Start faces: every dial and field starts on one of its first K faces and not solved.
    public static TheoryData<string, string, int, int[]> Dials => new()
    {
        { "Change1_Go", "Change1_Sp", 9, [3, 8, 6] },
        { "Change2_Go", "Change2_Sp", 3, [1, 2, 1, 2, 1, 1] },
        { "Change3_Go", "Change3_Sp", 2, [1, 0, 1, 1, 1, 0] },
        { "Change4_Go", "Change4_Sp", 3, [0, 2, 1] },
        { "Change5_Go", "Change5_Sp", 3, [2, 1, 1, 2, 1] },
        { "Iroiro1_Go", "Iroiro1_{0}_Sp", 4, [2, 0, 1, 3] },
        { "Iroiro2_Go", "Iroiro2_{0}_Sp", 4, [2, 0, 1, 3] },
        { "Iroiro3_Go", "Iroiro3_{0}_Sp", 4, [1, 2, 3, 0] },
    };

    [Theory]
    [MemberData(nameof(Dials))]
    public void Dials_start_on_a_face_they_can_turn_from_and_not_solved(string objects, string set, int faces, int[] solved)
    {
        // Needs the running game, because the dial and sprite fields are filled when the scene is
        // bound.
        var game = new RealGame(scene: "GameScene");
        var bpm = game.Controller<ButtonPassManager>("ButtonPassManager");
        // The fields are found by name and must be public. Renaming one in ButtonPassManager
        // compiles but breaks this test.
        var field = typeof(ButtonPassManager).GetField(objects)!;
        var dials = (SceneObject[])field.GetValue(bpm)!;
        var starts = new List<int>();
        for (int d = 0; d < solved.Length; d++)
        {
            // A name with {0} gives each dial its own sprite set, counted from 1: dial 0 of
            // Iroiro1_Go uses Iroiro1_1_Sp. Without it the dials share one set.
            var setName = set.Contains("{0}") ? string.Format(set, d + 1) : set;
            var sprite = (SpriteSet)typeof(ButtonPassManager).GetField(setName)!.GetValue(bpm)!;
            // Passing `faces` limits the search to the faces a dial can turn through, so a picture
            // further on in the set counts as not found.
            int face = sprite.IndexOf(dials[d].Image, faces);
            Assert.True(face >= 0, $"{objects}[{d}] does not start on one of the first {faces} faces of {setName}");
            starts.Add(face);
        }
        // Compares the whole row: single dials may start on their solved face as long as not all
        // of them do.
        Assert.NotEqual(solved, starts.ToArray());
    }
}
