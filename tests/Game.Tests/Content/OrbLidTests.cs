/*
 * Writes each orb number into each hollow of ItemManager's OrbSet_In, lets the game run a moment,
 * and compares the visibility of all 96 lid objects (4 lids, 6 hollows, 4 orbs) with the array.
 * Mismatches are collected and reported together.
 */
using WellGarden.Game.Inventory;
using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Content;

/// <summary>Whatever orb lies in whichever hollow, every view of the lid shows that orb there and no other.</summary>
public class OrbLidTests
{
    /// <summary>
    /// The order matters: an orb's number in OrbSet_In is its index here plus one, and 0 means an
    /// empty hollow.
    /// </summary>
    private static readonly string[] Orbs = ["Sun", "Moon", "Star", "Earth"];
    private static readonly string[] Lids = ["LASTPASS_", "IDOSOKOLIGHT_", "IDOSOKOLIGHT_Open", "LASTPASSOPEN_"];

    [Fact]
    public void Each_hollow_shows_the_orb_laid_in_it()
    {
        var p = new Player();
        Walkthrough.NewGame(p);
        var items = p.Game.Host.FindObject("ItemManager")!.GetComponent<ItemManager>()!;
        var failures = new List<string>();
        for (int hollow = 0; hollow < 6; hollow++)
            for (int orb = 0; orb <= 4; orb++)
            {
                Array.Clear(items.OrbSet_In);
                items.OrbSet_In[hollow] = orb;
                // The objects follow the array only once the game has run.
                p.Wait(0.05);
                foreach (var lid in Lids)
                    for (int h = 0; h < 6; h++)
                        for (int o = 1; o <= 4; o++)
                        {
                            var name = $"{lid}{Orbs[o - 1]}{h + 1}";
                            var obj = p.Game.Host.FindObject(name);
                            if (obj == null) { failures.Add($"{name}: missing"); continue; }
                            // With hollow 2 and orb 3, LASTPASS_Star3 must be shown and
                            // LASTPASS_Earth3 hidden. With orb 0 nothing matches, so all must be
                            // hidden.
                            if (obj.ActiveSelf != (h == hollow && o == orb))
                                failures.Add($"hollow {hollow + 1} holding {orb}: {name} {(obj.ActiveSelf ? "shown" : "hidden")}");
                        }
            }
        // A missing object is noted again in every round, hence Distinct.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Distinct().Take(20)));
    }
}
