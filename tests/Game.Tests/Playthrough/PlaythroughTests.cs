/*
 * Plays the whole walkthrough through a Player, once in a single run and once split over two
 * players that share a store. Steps run strictly in order, because each starts in the view and
 * with the items the one before left.
 */
using WellGarden.Engine.Storage;
using WellGarden.Game.Inventory;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Playthrough;

public class PlaythroughTests
{
    [Fact]
    public void The_walkthrough_plays_from_new_game_to_the_end_panel_and_back_to_the_title()
    {
        var p = new Player();
        Walkthrough.NewGame(p);
        foreach (var (name, run) in Walkthrough.Room.Concat(Walkthrough.Garden))
        {
            try { run(p); }
            catch (Exception e) { Assert.Fail($"step '{name}': {e.Message}"); }
        }
        Assert.Equal("TitleScene", p.Game.Host.Current!.Name);
        Assert.Equal(1, p.Game.Store.GetInt("KEY_HAVEITEM21", 0));
    }

    [Fact]
    public void Quit_in_the_middle_and_continue_finishes_from_the_saved_flags_alone()
    {
        var store = new MemoryStore();
        var p = new Player(store);
        Walkthrough.NewGame(p);
        var steps = Walkthrough.Room.Concat(Walkthrough.Garden).ToList();
        // Seven room steps plus three garden steps make 10, so the first player stops after the
        // bird fountain, in the garden, and the second resumes with the lamp's flame.
        int half = Walkthrough.Room.Length + 3;
        for (int i = 0; i < half; i++) steps[i].Run(p);

        // A new program on the same store: puzzle faces, selection, board and door start afresh.
        var again = new Player(store);
        Walkthrough.Continue(again);
        // Continuing starts at the front wall, so the player walks back through the door to the
        // garden view the next step expects.
        again.Do(Walkthrough.M + "AADoor");
        again.Do(Walkthrough.M + "AADoorup3", settle: 1.0);
        again.Expect("NIWA");
        for (int i = half; i < steps.Count; i++)
        {
            try { steps[i].Run(again); }
            catch (Exception e) { Assert.Fail($"after continue, step '{steps[i].Name}': {e.Message}"); }
        }
        Assert.Equal("TitleScene", again.Game.Host.Current!.Name);
    }
}
