namespace WellGarden.Game.Save;

/// <summary>
/// Every key of the save, built by one rule: "KEY_" and the mirrored field's name in capitals,
/// a trailing "_In" dropped (t7open is "KEY_T7OPEN", panel2_1_In is "KEY_PANEL2_1").
/// </summary>
public static class SaveKeys
{
    public static string For(string field) =>
        "KEY_" + (field.EndsWith("_In", StringComparison.Ordinal) ? field[..^3] : field).ToUpperInvariant();

    /// <summary>The title screen's one key.</summary>
    public static readonly string Date2 = For("Date2");

    /// <summary>The game-scene controller's 28 fields, in the order they are loaded and written.</summary>
    public static readonly string[] MoveFields =
        Enumerable.Range(1, 25).Select(n => $"t{n}open").Concat(["kakure_In", "idomizu_In", "niwa_In"]).ToArray();

    /// <summary>The item controller's 33 progress flags, in their declared order.</summary>
    public static readonly string[] ItemFlagFields =
    [
        "tanaopen_In", "tanaopen2_In", "key_In", "key2_In", "fire_In", "fire2_In", "water_In", "water2_In",
        "yogore_In", "totte_In", "totte2_In", "candle_In", "tama_In", "tama2_In", "tama3_In", "tama4_In",
        "tama5_In", "panel1_In", "panel2_In", "panel3_In", "panel2_1_In", "panel2_2_In", "panel2_3_In",
        "rakugaki_In", "nezi_In", "nezi2_In", "wine_In", "penti_In", "kami_In", "cake_In", "ido1_In",
        "ido2_In", "last_In",
    ];

    /// <summary>The item controller's 63 fields: the thirty possessions, then the progress flags.</summary>
    public static readonly string[] ItemFields =
        Enumerable.Range(1, 30).Select(n => $"haveItem{n}").Concat(ItemFlagFields).ToArray();

    public static readonly string[] Move = MoveFields.Select(For).ToArray();
    public static readonly string[] Item = ItemFields.Select(For).ToArray();

    /// <summary>All 92 keys.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Date2 }.Concat(Move).Concat(Item).ToArray();
}
