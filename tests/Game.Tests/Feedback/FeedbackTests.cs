/*
 * Plays the real game through a Player and checks the feedback for refused actions and for a lock
 * that opens. Each test starts a new game, walks to the view it needs, then reads object
 * positions, pictures and the recorded sounds. Sound counts are running totals for one player, so
 * a count that stays the same means that no further sound was played.
 */
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Storage;
using WellGarden.Game.Inventory;
using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;
using Answers = WellGarden.Game.Feedback.Feedback;

namespace WellGarden.Tests.Feedback;

/// <summary>The answers the real game gives on screen and in sound: a refused item, a lock opening.</summary>
public class FeedbackTests
{
    private const string M = Walkthrough.M, I = Walkthrough.I, B = Walkthrough.B;

    private static Answers Of(Player p) => p.Game.Controller<Answers>("Feedback");
    private static ItemManager Items(Player p) => p.Game.Controller<ItemManager>("ItemManager");

    [Fact]
    public void Look_with_nothing_selected_is_refused_and_opens_no_empty_card()
    {
        var p = new Player();
        Walkthrough.NewGame(p);
        var card = Items(p).About_Item_Modori;
        p.TapObject("ZoomButton");
        Assert.False(card.ActiveSelf);
        // The refusal is told by sound alone; the total must still be 1 after the LOOK that works
        // below.
        Assert.Equal(1, p.Game.Audio.Count("refuse"));

        // With an item selected LOOK shows it, and nothing is refused.
        p.Do(M + "AAHana1"); p.Do(I + "Push_Item2Get"); p.Back();
        p.Slot(2);
        p.TapObject("ZoomButton");
        Assert.True(card.ActiveSelf);
        Assert.Equal(1, p.Game.Audio.Count("refuse"));
    }

    [Fact]
    public void An_item_that_does_nothing_here_is_refused_with_a_knock_and_a_shake_of_its_slot()
    {
        var p = new Player();
        Walkthrough.NewGame(p);
        p.Do(M + "AAHana1"); p.Do(I + "Push_Item2Get"); p.Back();
        p.Right(); p.Right(); p.Do(M + "AAHana2"); p.Do(I + "Push_Item4Get"); p.Back();
        p.Right(); p.Do(M + "AAClose"); p.Do(M + "AACloseup"); p.Expect("CLOSEUP");
        var icon = p.Game.Find("Item2_Icon");
        var frame = p.Game.Find("Item_Flame");
        // The icon's place at rest, against which the shake is measured and to which it must
        // return.
        var iconAt = icon.LocalPosition;

        // A use that works answers with its own sound only.
        p.Slot(2); p.Do(I + "AClosei", 0);
        Assert.Equal(1, Items(p).totte_In);
        Assert.Equal(0, p.Game.Audio.Count("refuse"));

        // The same knob again: the left socket is full and the knob fits nowhere else.
        p.Slot(2);
        // Read after the slot is chosen again, so that a move made by choosing is not taken for
        // shaking.
        var frameAt = frame.LocalPosition;
        // No settling time, so the shake can be followed from its start.
        p.Do(I + "AClosei", 0, settle: 0);
        Assert.Equal(1, p.Game.Audio.Count("refuse"));
        Assert.Equal(2, Of(p).ShakingSlot);
        // A refused item stays selected.
        Assert.Equal(2, Items(p).item_Flame_Set);
        float iconMost = 0, frameMost = 0;
        // Half a second in steps of 1/60: the largest sideways move is kept, and by the end the
        // shake must be over.
        for (int i = 0; i < 30; i++)
        {
            p.Wait(1.0 / 60);
            iconMost = Math.Max(iconMost, Math.Abs(icon.LocalPosition.X - iconAt.X));
            frameMost = Math.Max(frameMost, Math.Abs(frame.LocalPosition.X - frameAt.X));
            Assert.Equal(iconAt.Y, icon.LocalPosition.Y);
        }
        // Wide enough to be seen, but bounded.
        Assert.InRange(iconMost, 4f, 12f);
        Assert.InRange(frameMost, 4f, 12f);
        Assert.Equal(0, Of(p).ShakingSlot);
        Assert.Equal(iconAt, icon.LocalPosition);
        Assert.Equal(frameAt, frame.LocalPosition);

        // With nothing selected a use spot is just a picture: no answer.
        p.Slot(4); p.Do(I + "AClosei");
        // The item of slot 4 fits, and a use that works clears the selection, so the next tap is
        // made with nothing selected.
        Assert.Equal(0, Items(p).item_Flame_Set);
        p.Do(I + "AClosei", 0);
        Assert.Equal(1, p.Game.Audio.Count("refuse"));
        Assert.Equal(0, Of(p).ShakingSlot);
    }

    [Fact]
    public void A_lock_that_opens_flashes_where_it_was_touched_and_a_continued_game_does_not()
    {
        // Shared with the second player below, who continues from what this one saved.
        var store = new MemoryStore();
        var p = new Player(store);
        Walkthrough.NewGame(p);
        Walkthrough.Room[0].Run(p);
        p.Left(); p.Left(); p.Expect("WALL_RIGHT");
        p.Do(M + "AHondanapass");
        // Three of the four lamps leave the lock shut; lamp 7 completes the answer.
        foreach (var lamp in new[] { 1, 5, 6 }) p.Do($"{B}APush_Tentou1_{lamp}", settle: 0.02);
        var glint = p.Game.Find("Glint_Go");
        var sweep = p.Game.Find("Sweep_Go");
        Assert.False(glint.ActiveSelf);

        // The button itself is needed, not just its operation, since its position is compared with
        // the flash. Single fails if the lamp cannot be reached or is there twice.
        var last = p.Reachable().Single(b => b.Operations.Any(o => o.Text == B + "APush_Tentou1_7"));
        p.Tap(last);
        Assert.True(glint.ActiveSelf && sweep.ActiveSelf);
        Assert.Equal(1, p.Game.Audio.Count("unlock"));
        var window = p.Game.Find("ViewWindow");
        var at = glint.WorldPosition - last.WorldPosition;
        Assert.True(Math.Abs(at.X) < 1 && Math.Abs(at.Y) < 1, $"the flash is {at} away from the lamp pressed");

        // It swells through several pictures while the sweep crosses the window, then goes.
        var pictures = new HashSet<ImageRef>();
        var sweepXs = new List<float>();
        double seen = 0;
        // The two-second limit turns a flash that never ends into a failed check instead of an
        // endless loop.
        while (glint.ActiveSelf && seen < 2)
        {
            pictures.Add(glint.Image!);
            sweepXs.Add(sweep.LocalPosition.X);
            p.Wait(1.0 / 60);
            seen += 1.0 / 60;
        }
        // 0.05 seconds is three frames of slack either way.
        Assert.InRange(seen, Answers.GlintTime - 0.05, Answers.GlintTime + 0.05);
        Assert.True(pictures.Count >= 3, $"{pictures.Count} pictures");
        Assert.True(sweepXs[^1] - sweepXs[0] > window.Size.X / 2);
        Assert.False(sweep.ActiveSelf);
        p.Expect("HONDANAPASSOPEN");

        // The opened bookcase is where a continued game stands, not a new opening.
        p.Wait(1.5);
        var q = new Player(store);
        Walkthrough.Continue(q);
        Assert.False(q.Game.Find("Glint_Go").ActiveSelf);
        // An age of -1 means that no flash is running.
        Assert.Equal(-1, Of(q).GlintAge);
    }
}
