using System.Collections.ObjectModel;

namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    /// <summary>Vertical offset of each grid row; the first step is 716, the others 600.</summary>
    public static readonly IReadOnlyList<float> RowOffsets = [0, 716, 1316, 1916, 2516, 3116];

    public const float ColumnWidth = 700;

    // Each row lists its views from column 0; null marks a column without a view.
    private static readonly string?[][] GridRows =
    [
        ["WALL_FRONT", "NIWA", "NIWAUP", "NIWA1", "NIWA2", "BENTI", "BENTIUP", "YUNA2", "YUNA2UP", "YUNA2UPOPEN",
         "IROPASS", "IROPASSUP", "IROPASSOPEN", "YUNA1", "YUNA1UP", "YUNA1UPOPEN"],
        ["WALL_RIGHT", "MON", "HANDLE", "HANDLEOPEN", "IDOPASS", "IDOPASSUP", "IDOPASSOPEN", "IDOPASSSOKO", "IDO", "IDOYUKA",
         "IDOYUKAOPEN", "SOTODESK", "CAKE", "CAKEUP", "LAMP", "LAMPNEZI", "IDOSOKO", "IDOSOKOLIGHT", "LASTPASS", "LASTPASSOPEN"],
        ["WALL_BACK", "DENKIPASS", "DENKIPASSOPEN", "HONDANAPASS", "HONDANAPASSUP", "HONDANAPASSOPEN", "BOOK", "BOOKPASS", "BOOKPASSUP", "BOOKPASSOPEN",
         "DESK", "SOFA", "KOUTYA1", "KOUTYA2", "KOUTYA3", "KOUTYA4", "KOUTYAPASS", "KOUTYAPASSUP", "KOUTYAPASSOPEN"],
        ["WALL_LEFT", "KUKI", "KUKIOPEN", "KUKIPASS", "KUKIPASSOPEN", "CLOSE", "CLOSEUP", "CLOSEOPEN", "TORANKU", "TORANKUPASS",
         "TORANKUPASSUP", "TORANKUPASSOPEN", "ISU", "ISU1", "ISU2", "ISU3", "E", "EPASS", "EPASSUP", "EPASSOPEN"],
        [null, "PORU", "PORUPASS", "PORUPASSUP", "PORUPASSOPEN", "HANA1", "HANA2", "HANAPASS", "HANAPASSUP", "HANAPASSOPEN",
         "GIZAPASS", "GIZAPASSOPEN", "IDOUP1", "IDOUP2", "LASTL"],
        [null, "NIWABOOK", "NIWABOOKOPEN", "DOOR", "DOORUP1", "DOORUP2", "DOORUP3", "XBOOK", "XBOOKOPEN", "HUKU", "ROPE"],
    ];

    /// <summary>Every view's grid cell; the scene loader places cell (col, row) with its centre at (700 col, -offset of row) in the canvas.</summary>
    public static readonly IReadOnlyDictionary<string, (int Col, int Row)> Views = BuildViews();

    // Canvas position that brings each view into the window, looked up on every view change.
    private static readonly Dictionary<string, (float X, float Y)> CanvasPositions = BuildPositions();

    /// <summary>Centre of a view's cell inside the canvas.</summary>
    public static (float X, float Y) CellCentre(string view)
    {
        var (col, row) = Views[view];
        return (ColumnWidth * col, -RowOffsets[row]);
    }

    private static IReadOnlyDictionary<string, (int Col, int Row)> BuildViews()
    {
        var map = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int row = 0; row < GridRows.Length; row++)
            for (int col = 0; col < GridRows[row].Length; col++)
                if (GridRows[row][col] is { } view) map.Add(view, (col, row));
        return new ReadOnlyDictionary<string, (int Col, int Row)>(map);
    }

    private static Dictionary<string, (float X, float Y)> BuildPositions()
    {
        var map = new Dictionary<string, (float, float)>(StringComparer.Ordinal);
        foreach (var (view, (col, row)) in Views)
            map.Add(view, (-ColumnWidth * col, RowOffsets[row]));
        return map;
    }

    /// <summary>Shifts the canvas so the current view's cell fills the window; an unknown name leaves it where it is.</summary>
    private void Display()
    {
        if (CanvasPositions.TryGetValue(wallNo, out var p))
            move.SetLocalPosition(p.X, p.Y, 0);
    }

    /// <summary>The view on screen; empty until the game screen has started.</summary>
    public string CurrentView => wallNo;
}
