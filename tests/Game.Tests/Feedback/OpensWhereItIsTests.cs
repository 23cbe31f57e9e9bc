using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Feedback;

/// <summary>Where the player has just done the deciding thing, the next tap there goes on: no Back and second tap needed.</summary>
public class OpensWhereItIsTests
{
    private const string M = Walkthrough.M, I = Walkthrough.I;

    // Garden steps of the walkthrough played first, what is done then in one view, the tap that must go on from it, where it leads.
    public static readonly TheoryData<int, string, string, string> Cases = new()
    {
        // The paper in the cake can be read from the cake the knife just cut.
        { 1, "cut the cake", M + "ACakeup", "CAKEUP" },
        // Both cranks on: the pump housing turns to them at once.
        { 5, "fit both cranks", M + "AHandleopen", "HANDLEOPEN" },
        // The board solved: the lid's glowing latch opens the box.
        { 8, "solve the board", M + "ALastpassopen", "LASTPASSOPEN" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_where_it_was_done_goes_on(int gardenSteps, string what, string next, string leadsTo)
    {
        var p = new Player();
        Walkthrough.NewGame(p);
        foreach (var (_, run) in Walkthrough.Room) run(p);
        for (int i = 0; i < gardenSteps; i++) Walkthrough.Garden[i].Run(p);
        string view;
        switch (what)
        {
            case "cut the cake":
                p.Do(M + "ANiwa1"); p.Do(M + "ASotodesk"); p.Do(M + "ACake"); p.Slot(9); p.Do(I + "ACake");
                view = "CAKE";
                break;
            case "fit both cranks":
                p.Do(M + "ANiwaup"); p.Do(M + "AMon"); p.Do(M + "AHandle");
                p.Slot(1); p.Do(I + "AHandle_ari1"); p.Slot(4); p.Do(I + "AHandle_ari2");
                view = "HANDLE";
                break;
            default:
                p.Do(M + "AALastl"); p.Do(I + "Push_Item19Get"); p.Back(); p.Do(M + "ALastpass");
                foreach (var (slot, hollow) in new[] { (2, 2), (3, 3), (8, 5), (9, 6) }) { p.Slot(slot); p.Do($"{I}AAOrbSet{hollow}"); }
                view = "LASTPASS";
                break;
        }
        p.Expect(view);
        p.Do(next);
        p.Expect(leadsTo);
    }
}
