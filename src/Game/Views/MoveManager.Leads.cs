namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    /// <summary>The view a new game screen opens on.</summary>
    public const string FirstView = "WALL_FRONT";

    private const string Prefix = nameof(MoveManager) + ".";

    // The hotspots' views: where each hotspot operation can bring the screen, in one state of the game or
    // another (a lock's closed and open views, a guarded close-up). A hotspot that may refuse stays put,
    // which needs no picture. Operations that depend on the view they are pressed in are decided in Leads.
    private static readonly Dictionary<string, string[]> HotspotViews = new(StringComparer.Ordinal)
    {
        [nameof(ANiwaup)] = ["NIWAUP"], [nameof(ANiwa1)] = ["NIWA1"], [nameof(ANiwa2)] = ["NIWA2"],
        [nameof(AMon)] = ["MON"], [nameof(AYuna1)] = ["YUNA1"], [nameof(AYuna2)] = ["YUNA2"],
        [nameof(ABenti)] = ["BENTI"], [nameof(ABentiup)] = ["BENTIUP"], [nameof(AIroPassup)] = ["IROPASSUP"],
        [nameof(AHandleopen)] = ["HANDLEOPEN"], [nameof(AIdopassup)] = ["IDOPASSUP"], [nameof(AIdopasssoko)] = ["IDOPASSSOKO"],
        [nameof(AIdo)] = ["IDO"], [nameof(AIdoyuka)] = ["IDOYUKA"], [nameof(AIdoyukaopen)] = ["IDOYUKAOPEN"],
        [nameof(ASotodesk)] = ["SOTODESK"], [nameof(ACake)] = ["CAKE"], [nameof(ACakeup)] = ["CAKEUP"],
        [nameof(ALamp)] = ["LAMP"], [nameof(ALampnezi)] = ["LAMPNEZI"], [nameof(ALastpass)] = ["LASTPASS"],
        [nameof(ALastpassopen)] = ["LASTPASSOPEN"], [nameof(AAIdoup1)] = ["IDOUP1"], [nameof(AAIdoup2)] = ["IDOUP2"],
        [nameof(AANiwabook)] = ["NIWABOOK"], [nameof(AADoor)] = ["DOOR"], [nameof(AAWall_Right)] = ["WALL_RIGHT"],
        [nameof(AHondanapassup)] = ["HONDANAPASSUP"], [nameof(ABook)] = ["BOOK"], [nameof(AAXBookopen)] = ["XBOOKOPEN"],
        [nameof(ABookpassup)] = ["BOOKPASSUP"], [nameof(AAKuki)] = ["KUKI"], [nameof(AAKoutya1)] = ["KOUTYA1"],
        [nameof(AAKoutya2)] = ["KOUTYA2"], [nameof(AAKoutya3)] = ["KOUTYA3"], [nameof(AAKoutya4)] = ["KOUTYA4"],
        [nameof(AAKoutyapassup)] = ["KOUTYAPASSUP"], [nameof(AAHanapassup)] = ["HANAPASSUP"],
        [nameof(AATorankupassup)] = ["TORANKUPASSUP"], [nameof(AAE)] = ["E"], [nameof(AAEpassup)] = ["EPASSUP"],
        [nameof(AAHuku)] = ["HUKU"], [nameof(AAPorupassup)] = ["PORUPASSUP"], [nameof(AAClose)] = ["CLOSE"],
        [nameof(AAARope)] = ["ROPE"], [nameof(AAIsu1)] = ["ISU1"], [nameof(AAIsu2)] = ["ISU2"], [nameof(AAIsu3)] = ["ISU3"],

        [nameof(AYuna2up)] = ["YUNA2UP", "YUNA2UPOPEN"], [nameof(AIroPass)] = ["IROPASS", "IROPASSOPEN"],
        [nameof(AYuna1up)] = ["YUNA1UP", "YUNA1UPOPEN"], [nameof(AIdopass)] = ["IDOPASS", "IDOPASSOPEN"],
        [nameof(ADenkipass)] = ["DENKIPASS", "DENKIPASSOPEN"], [nameof(AHondanapass)] = ["HONDANAPASS", "HONDANAPASSOPEN"],
        [nameof(ABookpass)] = ["BOOKPASS", "BOOKPASSOPEN"], [nameof(AAKoutyapass)] = ["KOUTYAPASS", "KOUTYAPASSOPEN"],
        [nameof(AAKukipass)] = ["KUKIPASS", "KUKIPASSOPEN"], [nameof(AATorankupass)] = ["TORANKUPASS", "TORANKUPASSOPEN"],
        [nameof(AAEpass)] = ["EPASS", "EPASSOPEN"], [nameof(AAPorupass)] = ["PORUPASS", "PORUPASSOPEN"],
        [nameof(AAHanapass)] = ["HANAPASS", "HANAPASSOPEN"], [nameof(AAGizapass)] = ["GIZAPASS", "GIZAPASSOPEN"],

        [nameof(AHandle)] = ["HANDLE"], [nameof(AAXBook)] = ["XBOOK"], [nameof(AADesk)] = ["DESK"], [nameof(AASofa)] = ["SOFA"],
        [nameof(AAToranku)] = ["TORANKU"], [nameof(AAIsu)] = ["ISU"], [nameof(AAPoru)] = ["PORU"], [nameof(AAHana1)] = ["HANA1"],
        [nameof(AAHana2)] = ["HANA2"], [nameof(AADoorup1)] = ["DOORUP1"], [nameof(AADoorup2)] = ["DOORUP2"],
        [nameof(AAKukiopen)] = ["KUKIOPEN"], [nameof(AALastl)] = ["LASTL"], [nameof(AIdosokolight)] = ["IDOSOKOLIGHT"],

        [nameof(AACloseup)] = ["CLOSEUP", "CLOSEOPEN"], [nameof(AANiwabookopen)] = ["NIWABOOKOPEN"],
        [nameof(AADoorup3)] = ["DOORUP3"], [nameof(AADooropen)] = ["DOOR"],

        // A solved code shows the lock open.
        [nameof(AButton_Pass_Open1)] = ["YUNA2UPOPEN"], [nameof(AButton_Pass_Open2)] = ["IROPASSOPEN"],
        [nameof(AButton_Pass_Open3)] = ["YUNA1UPOPEN"], [nameof(AButton_Pass_Open4)] = ["IDOPASSOPEN"],
        [nameof(AButton_Pass_Open5)] = ["LASTPASSOPEN"], [nameof(AButton_Pass_Open6)] = ["DENKIPASSOPEN"],
        [nameof(AButton_Pass_Open7)] = ["HONDANAPASSOPEN"], [nameof(AButton_Pass_Open8)] = ["BOOKPASSOPEN"],
        [nameof(AButton_Pass_Open9)] = ["KOUTYAPASSOPEN"], [nameof(AButton_Pass_Open10)] = ["KUKIPASSOPEN"],
        [nameof(AButton_Pass_Open11)] = ["TORANKUPASSOPEN"], [nameof(AButton_Pass_Open12)] = ["EPASSOPEN"],
        [nameof(AButton_Pass_Open13)] = ["PORUPASSOPEN"], [nameof(AButton_Pass_Open14)] = ["HANAPASSOPEN"],
        [nameof(AButton_Pass_Open15)] = ["GIZAPASSOPEN"],
    };

    // Operations that start the view-switching fade (directly or at the end of what they set going).
    private static readonly HashSet<string> Fading = new(StringComparer.Ordinal)
    {
        nameof(AIdosoko), nameof(AADoorup3), nameof(Handle_Mawasi1_1), nameof(PushButtonBack),
    };

    private static readonly string[] Walls = ["WALL_FRONT", "WALL_RIGHT", "WALL_BACK", "WALL_LEFT"];

    /// <summary>
    /// The views a tap wired to <paramref name="operation"/> ("MoveManager.AIroPass") can bring up when the
    /// screen shows <paramref name="from"/>, in whatever state the game is in: what is worth drawing ahead.
    /// Added to <paramref name="into"/> once each. Operations that never change the view add nothing.
    /// </summary>
    public static void Leads(string from, string operation, List<string> into)
    {
        if (!operation.StartsWith(Prefix, StringComparison.Ordinal)) return;
        var op = operation[Prefix.Length..];
        if (HotspotViews.TryGetValue(op, out var views))
            foreach (var v in views) Add(into, v);
        if (op is nameof(PushButtonLeft) or nameof(PushButtonRight))
        {
            int wall = Array.IndexOf(Walls, from);
            if (wall >= 0) Add(into, Walls[(wall + (op == nameof(PushButtonLeft) ? 3 : 1)) % 4]);
        }
        if (op == nameof(PushButtonBack))
        {
            if (BackTo.TryGetValue(from, out var parent)) Add(into, parent);
            foreach (var v in BackBranches(from)) Add(into, v);
        }
        // The fade turns the view it starts from.
        if (Fading.Contains(op) && FadeTurns.TryGetValue(from, out var turned)) Add(into, turned);
    }

    /// <summary>
    /// The views a player comes back to from <paramref name="from"/>: Back's view, its own Back's view and so on up
    /// to a wall, the walls on either side of that wall, then the wall opposite (two turns away, and the room's
    /// hub like the others). Added to <paramref name="into"/> once each.
    /// </summary>
    public static void WayBack(string from, List<string> into)
    {
        var here = from;
        for (int step = 0; step < 16 && BackTo.TryGetValue(here, out var parent) && parent != here; step++)
        {
            Add(into, parent);
            here = parent;
        }
        int wall = Array.IndexOf(Walls, here);
        if (wall < 0) return;
        Add(into, Walls[(wall + 1) % 4]);
        Add(into, Walls[(wall + 3) % 4]);
        Add(into, Walls[(wall + 2) % 4]);
    }

    /// <summary>Whether a tap wired to <paramref name="operation"/> leaves the game for the title (the ending's last button).</summary>
    public static bool LeadsToTitle(string operation) => operation == Prefix + nameof(AAPush_Another);

    // Close-ups whose Back depends on the way in or on a lock: both ways.
    private static IEnumerable<string> BackBranches(string from) => from switch
    {
        "BOOKPASS" or "BOOKPASSOPEN" => ["WALL_LEFT", "WALL_BACK"],
        "IDOYUKA" or "IDOYUKAOPEN" => ["IDO", "NIWA2"],
        "HUKU" => ["EPASSOPEN", "EPASS"],
        _ => [],
    };

    private static void Add(List<string> into, string view)
    {
        if (!into.Contains(view)) into.Add(view);
    }
}
