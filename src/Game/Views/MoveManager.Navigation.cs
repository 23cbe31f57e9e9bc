using WellGarden.Game.Puzzles;

namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    // Where Back leads from each close-up. The rows that depend on a flag or go through
    // the fade are decided in PushButtonBack; the walls have nowhere to go back to.
    private static readonly Dictionary<string, string> BackTo = BuildBackMap();

    private static Dictionary<string, string> BuildBackMap()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        void Rows(string parent, params string[] views)
        {
            foreach (var v in views) map.Add(v, parent);
        }
        Rows("WALL_FRONT", "HANA1", "DOOR");
        Rows("WALL_RIGHT", "HONDANAPASS", "HONDANAPASSOPEN", "DESK", "SOFA", "TORANKUPASS", "TORANKUPASSOPEN");
        Rows("WALL_BACK", "E", "EPASS", "EPASSOPEN", "HANA2");
        Rows("WALL_LEFT", "DENKIPASS", "DENKIPASSOPEN", "CLOSE", "CLOSEOPEN", "ISU");
        Rows("NIWA", "NIWAUP", "YUNA1", "YUNA2");
        Rows("NIWAUP", "NIWA1", "NIWA2", "MON");
        Rows("NIWA2", "BENTI", "IDO");
        Rows("NIWA1", "IDOPASS", "IDOPASSOPEN", "IDOPASSSOKO", "SOTODESK");
        Rows("BENTI", "BENTIUP", "IROPASS", "IROPASSOPEN", "NIWABOOK");
        Rows("YUNA1", "YUNA1UP", "YUNA1UPOPEN");
        Rows("YUNA2", "YUNA2UP", "YUNA2UPOPEN");
        Rows("NIWABOOK", "NIWABOOKOPEN");
        Rows("IROPASS", "IROPASSUP");
        Rows("IDOPASS", "IDOPASSUP");
        Rows("MON", "HANDLE", "HANDLEOPEN");
        Rows("SOTODESK", "CAKE", "CAKEUP", "LAMP");
        Rows("LAMP", "LAMPNEZI");
        Rows("IDO", "IDOUP1", "IDOUP2");
        Rows("IDOSOKOLIGHT", "LASTPASS", "LASTPASSOPEN", "LASTL");
        Rows("DOOR", "DOORUP1", "DOORUP2", "DOORUP3");
        Rows("HONDANAPASS", "HONDANAPASSUP");
        Rows("HONDANAPASSOPEN", "BOOK", "KUKIPASS", "KUKIPASSOPEN");
        Rows("BOOK", "XBOOK", "XBOOKOPEN");
        Rows("BOOKPASS", "BOOKPASSUP");
        Rows("DESK", "KOUTYA1", "KOUTYA2", "KOUTYA3", "KOUTYA4", "KUKI", "KUKIOPEN");
        Rows("SOFA", "KOUTYAPASS", "KOUTYAPASSOPEN", "HANAPASS", "HANAPASSOPEN");
        Rows("KOUTYAPASS", "KOUTYAPASSUP");
        Rows("HANAPASS", "HANAPASSUP");
        Rows("TORANKUPASS", "TORANKUPASSUP");
        Rows("CLOSE", "CLOSEUP");
        Rows("CLOSEOPEN", "TORANKU", "PORU", "ROPE");
        Rows("TORANKU", "GIZAPASS", "GIZAPASSOPEN");
        Rows("ISU", "ISU1", "ISU2", "ISU3");
        Rows("EPASS", "EPASSUP");
        Rows("EPASSOPEN", "PORUPASS", "PORUPASSOPEN");
        Rows("PORUPASS", "PORUPASSUP");
        return map;
    }

    public void PushButtonRight()
    {
        wallNo = wallNo switch
        {
            "WALL_FRONT" => "WALL_RIGHT",
            "WALL_RIGHT" => "WALL_BACK",
            "WALL_BACK" => "WALL_LEFT",
            "WALL_LEFT" => "WALL_FRONT",
            _ => wallNo,
        };
        Display();
    }

    public void PushButtonLeft()
    {
        wallNo = wallNo switch
        {
            "WALL_FRONT" => "WALL_LEFT",
            "WALL_LEFT" => "WALL_BACK",
            "WALL_BACK" => "WALL_RIGHT",
            "WALL_RIGHT" => "WALL_FRONT",
            _ => wallNo,
        };
        Display();
    }

    public void PushButtonBack()
    {
        // Leaving a view abandons any half-entered puzzle sequence, and the presses still waiting to show.
        var puzzles = conect3.GetComponent<ButtonPassManager>()!;
        puzzles.buttonNo = 0;
        puzzles.DropWaitingPresses();
        DropWaitingTurns();
        // The flower lamps show how far the order got; with the count gone they go out too, so that
        // coming back starts from a dark panel instead of lamps that no longer count.
        if (wallNo == "KUKIPASS" && t10open == 0) puzzles.KUKI_MISS();

        switch (wallNo)
        {
            case "BOOKPASS" or "BOOKPASSOPEN":
                if (Back2_In == 1) { Back2_In = 0; wallNo = "WALL_LEFT"; }
                else wallNo = "WALL_BACK";
                break;
            case "IDOYUKA" or "IDOYUKAOPEN":
                if (Back2_In == 1) { Back2_In = 0; wallNo = "IDO"; }
                else wallNo = "NIWA2";
                break;
            case "HUKU":
                wallNo = t12open == 1 ? "EPASSOPEN" : "EPASS";
                break;
            case "NIWA" or "IDOSOKO" or "IDOSOKOLIGHT":
                // The fade switches the view at its midpoint.
                AAAFADE_0();
                break;
            default:
                if (BackTo.TryGetValue(wallNo, out var parent)) wallNo = parent;
                break;
        }
        Display();
    }
}
