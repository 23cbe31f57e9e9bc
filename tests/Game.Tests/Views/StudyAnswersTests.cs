/*
 * Plays new games tap by tap and checks, from the buttons reachable at that moment, when the
 * closet, the pot and the gear lock answer. Each test starts its own Player, so none depends on
 * another. The first two tests assert that the way on is shut, put in the missing piece and go
 * through; the third stays at the barred lock and taps what covers it.
 */
using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;
using static WellGarden.Tests.Playthrough.Walkthrough;

namespace WellGarden.Tests.Views;

/// <summary>The study answers where the player is: a close-up opens once its last piece is in, and a lock that would refuse is seen to be barred.</summary>
public class StudyAnswersTests
{
    [Fact]
    public void The_closet_opens_from_the_sockets_once_the_second_knob_is_in()
    {
        var p = new Player();
        NewGame(p);
        p.Do(M + "AAHana1"); p.Do(I + "Push_Item2Get"); p.Back();
        p.Right(); p.Right(); p.Do(M + "AAHana2"); p.Do(I + "Push_Item4Get"); p.Back();
        p.Right(); p.Do(M + "AAClose"); p.Do(M + "AACloseup"); p.Expect("CLOSEUP");
        p.Slot(2); p.Do(I + "AClosei");
        // One knob is in and one is missing, so the button that leads on must not be reachable
        // yet.
        Assert.DoesNotContain(p.Reachable(), b => b.Operations.Any(o => o.Text == M + "AACloseup"));
        p.Slot(4); p.Do(I + "AClosei");
        p.Do(M + "AACloseup");
        p.Expect("CLOSEOPEN");
    }

    [Fact]
    public void The_pot_opens_from_its_hollow_once_the_marble_is_in()
    {
        var p = new Player();
        NewGame(p);
        // Both steps have to run first: the test picks up nothing itself before it uses slot 3.
        Room[0].Run(p);
        Room[1].Run(p);
        p.Do(M + "AADesk"); p.Do(M + "AAKuki"); p.Expect("KUKI");
        Assert.DoesNotContain(p.Reachable(), b => b.Operations.Any(o => o.Text == M + "AAKukiopen"));
        p.Slot(3); p.Do(I + "ATama3");
        p.Do(M + "AAKukiopen");
        p.Expect("KUKIOPEN");
    }

    [Fact]
    public void The_gear_lock_is_barred_and_its_gears_do_not_turn_until_the_paintings_lock_is_open()
    {
        var p = new Player();
        NewGame(p);
        Room[0].Run(p);
        p.Do(M + "AAClose"); p.Do(M + "AACloseup"); p.Do(M + "AAToranku"); p.Do(M + "AAGizapass");
        p.Expect("GIZAPASS");
        Assert.True(p.Game.Find("GIZAPASS_Jammed").ActiveInHierarchy);
        // ToList fixes the images now; a lazy query would read them again at the comparison and
        // match whatever the tap did.
        var before = p.Puzzles!.Change5_Go.Select(g => g.Image).ToList();
        Assert.DoesNotContain(p.Reachable(), b => b.Operations.Any(o => o.Text.StartsWith(B + "AAPush_Change5_")));
        p.Tap((WellGarden.Engine.Scenes.Button)p.Game.Find("GIZAPASS/jammed gears, on top of the gears until the painting's lock is open"));
        Assert.Equal(before, p.Puzzles.Change5_Go.Select(g => g.Image).ToList());
    }
}
