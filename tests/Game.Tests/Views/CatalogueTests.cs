/*
 * Pins down where the canvas rests for each view name and that unknown names do not move it. The
 * Cells table is the reference: one theory sends a MoveRig to each of its rows and compares the
 * canvas and the loader's cell centre, and another test compares its names with MoveManager.Views.
 * A view added, renamed or moved in the catalogue therefore needs the same change in the table.
 */
using WellGarden.Engine.Scenes;
using WellGarden.Game.Views;

namespace WellGarden.Tests.Views;

/// <summary>
/// Views lie on a grid of six rows, at y = 0, 716, 1316, 1916, 2516 and 3116: the first step is
/// 716, the later ones 600, so a row's offset cannot be had by multiplying. The four WALL_ views
/// take column 0 of the first four rows; the last two rows start at column 1.
/// </summary>
public class CatalogueTests
{
    // Where the canvas must rest for each view: x = -700 per column, y = the row's offset.
    public static readonly TheoryData<string, float, float> Cells = new()
    {
        { "WALL_FRONT", 0, 0 },
        { "NIWA", -700, 0 },
        { "NIWAUP", -1400, 0 },
        { "NIWA1", -2100, 0 },
        { "NIWA2", -2800, 0 },
        { "BENTI", -3500, 0 },
        { "BENTIUP", -4200, 0 },
        { "YUNA2", -4900, 0 },
        { "YUNA2UP", -5600, 0 },
        { "YUNA2UPOPEN", -6300, 0 },
        { "IROPASS", -7000, 0 },
        { "IROPASSUP", -7700, 0 },
        { "IROPASSOPEN", -8400, 0 },
        { "YUNA1", -9100, 0 },
        { "YUNA1UP", -9800, 0 },
        { "YUNA1UPOPEN", -10500, 0 },
        { "WALL_RIGHT", 0, 716 },
        { "MON", -700, 716 },
        { "HANDLE", -1400, 716 },
        { "HANDLEOPEN", -2100, 716 },
        { "IDOPASS", -2800, 716 },
        { "IDOPASSUP", -3500, 716 },
        { "IDOPASSOPEN", -4200, 716 },
        { "IDOPASSSOKO", -4900, 716 },
        { "IDO", -5600, 716 },
        { "IDOYUKA", -6300, 716 },
        { "IDOYUKAOPEN", -7000, 716 },
        { "SOTODESK", -7700, 716 },
        { "CAKE", -8400, 716 },
        { "CAKEUP", -9100, 716 },
        { "LAMP", -9800, 716 },
        { "LAMPNEZI", -10500, 716 },
        { "IDOSOKO", -11200, 716 },
        { "IDOSOKOLIGHT", -11900, 716 },
        { "LASTPASS", -12600, 716 },
        { "LASTPASSOPEN", -13300, 716 },
        { "WALL_BACK", 0, 1316 },
        { "DENKIPASS", -700, 1316 },
        { "DENKIPASSOPEN", -1400, 1316 },
        { "HONDANAPASS", -2100, 1316 },
        { "HONDANAPASSUP", -2800, 1316 },
        { "HONDANAPASSOPEN", -3500, 1316 },
        { "BOOK", -4200, 1316 },
        { "BOOKPASS", -4900, 1316 },
        { "BOOKPASSUP", -5600, 1316 },
        { "BOOKPASSOPEN", -6300, 1316 },
        { "DESK", -7000, 1316 },
        { "SOFA", -7700, 1316 },
        { "KOUTYA1", -8400, 1316 },
        { "KOUTYA2", -9100, 1316 },
        { "KOUTYA3", -9800, 1316 },
        { "KOUTYA4", -10500, 1316 },
        { "KOUTYAPASS", -11200, 1316 },
        { "KOUTYAPASSUP", -11900, 1316 },
        { "KOUTYAPASSOPEN", -12600, 1316 },
        { "WALL_LEFT", 0, 1916 },
        { "KUKI", -700, 1916 },
        { "KUKIOPEN", -1400, 1916 },
        { "KUKIPASS", -2100, 1916 },
        { "KUKIPASSOPEN", -2800, 1916 },
        { "CLOSE", -3500, 1916 },
        { "CLOSEUP", -4200, 1916 },
        { "CLOSEOPEN", -4900, 1916 },
        { "TORANKU", -5600, 1916 },
        { "TORANKUPASS", -6300, 1916 },
        { "TORANKUPASSUP", -7000, 1916 },
        { "TORANKUPASSOPEN", -7700, 1916 },
        { "ISU", -8400, 1916 },
        { "ISU1", -9100, 1916 },
        { "ISU2", -9800, 1916 },
        { "ISU3", -10500, 1916 },
        { "E", -11200, 1916 },
        { "EPASS", -11900, 1916 },
        { "EPASSUP", -12600, 1916 },
        { "EPASSOPEN", -13300, 1916 },
        { "PORU", -700, 2516 },
        { "PORUPASS", -1400, 2516 },
        { "PORUPASSUP", -2100, 2516 },
        { "PORUPASSOPEN", -2800, 2516 },
        { "HANA1", -3500, 2516 },
        { "HANA2", -4200, 2516 },
        { "HANAPASS", -4900, 2516 },
        { "HANAPASSUP", -5600, 2516 },
        { "HANAPASSOPEN", -6300, 2516 },
        { "GIZAPASS", -7000, 2516 },
        { "GIZAPASSOPEN", -7700, 2516 },
        { "IDOUP1", -8400, 2516 },
        { "IDOUP2", -9100, 2516 },
        { "LASTL", -9800, 2516 },
        { "NIWABOOK", -700, 3116 },
        { "NIWABOOKOPEN", -1400, 3116 },
        { "DOOR", -2100, 3116 },
        { "DOORUP1", -2800, 3116 },
        { "DOORUP2", -3500, 3116 },
        { "DOORUP3", -4200, 3116 },
        { "XBOOK", -4900, 3116 },
        { "XBOOKOPEN", -5600, 3116 },
        { "HUKU", -6300, 3116 },
        { "ROPE", -7000, 3116 },    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Display_puts_each_view_in_the_window(string view, float x, float y)
    {
        var rig = new MoveRig();
        // The rig is disturbed first, so that the view's position must come from Goto and not from
        // where a new rig happens to stand.
        rig.Scramble();
        rig.Goto(view);

        // The cell centre is the canvas position with both signs turned. For HANDLE the canvas
        // rests at (-1400, 716), so its cell is centred at (1400, -716), and the two add up to
        // zero in the window. For WALL_FRONT the negated zeros still compare equal.
        Assert.Equal(new Vec2(x, y), rig.Canvas);
        // The loader places the cell where the shifted canvas brings it under the window.
        Assert.Equal((-x, -y), MoveManager.CellCentre(view));
    }

    [Fact]
    public void The_catalogue_holds_exactly_the_views_of_the_table()
    {
        var expected = Cells.Select(r => (string)r[0]).ToHashSet();
        // Both sides are sorted because the order of the catalogue does not matter; a name missing
        // from either side fails.
        Assert.Equal(expected.OrderBy(v => v), MoveManager.Views.Keys.OrderBy(v => v));
    }

    /// <summary>
    /// The names cover an empty one, wrong case, a trailing space and a mere beginning of real
    /// names, so the lookup has to match the whole name exactly.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("wall_front")]
    [InlineData("NIWA ")]
    [InlineData("WALL")]
    public void An_unknown_name_leaves_the_canvas_where_it_was(string name)
    {
        var rig = new MoveRig();
        // The start is a known view far from the origin, at column 17 (17 * 700 = 11900), so a
        // jump back to zero would show.
        rig.Goto("KOUTYAPASSUP");
        var plays = rig.AllPlays;

        rig.Goto(name);

        Assert.Equal(new Vec2(-11900, 1316), rig.Canvas);
        // The unknown name is still taken as the current view; only the canvas and the record of
        // plays stay as they were.
        Assert.Equal(name, rig.View);
        Assert.Equal(plays, rig.AllPlays);
    }
}
