/*
 * Plays three picture animations of the move controller frame by frame: the book's pages, the
 * swinging door and the blinking lights. A test sets a known image and calls the button method, or
 * just lets time pass, then compares the image on show with the entries of its sprite set. MoveRig
 * supplies the controller, the clock and the sound counts. The timed tests use short frames so
 * that no picture in between is missed.
 */
using WellGarden.Tests.Views;

namespace WellGarden.Tests.Sequences;

public class AnimationTests
{
    // page shown, next shows, previous shows (-1: an image that is not a page)
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(5, 6, 4)]
    [InlineData(8, 9, 7)]
    [InlineData(9, 0, 8)]
    [InlineData(-1, -1, -1)]
    public void Book_pages_turn_both_ways(int page, int next, int previous)
    {
        var rig = new MoveRig();
        var m = rig.M;
        // An image from another set has no page number, so a press must leave it as it is, though
        // the sound still plays.
        var foreign = rig.M.Fade_Sp[3];
        m.Book1_Go.Image = page < 0 ? foreign : m.Book1_Sp[page];
        m.AAPush_Book1_1();
        Assert.Same(next < 0 ? foreign : m.Book1_Sp[next], m.Book1_Go.Image);

        m.Book1_Go.Image = page < 0 ? foreign : m.Book1_Sp[page];
        m.AAPush_Book1_2();
        Assert.Same(previous < 0 ? foreign : m.Book1_Sp[previous], m.Book1_Go.Image);

        Assert.Equal(2, rig.Plays("book_Oto"));
    }

    [Fact]
    public void The_door_swings_again_on_every_press()
    {
        var rig = new MoveRig();
        var m = rig.M;
        rig.Goto("TORANKU");

        for (int round = 1; round <= 2; round++)
        {
            // The previous round ended on picture 5, so the door is set back before the next
            // press.
            m.DoorMove_Go.Image = m.DoorMove_Sp[0];
            rig.Scramble();
            m.AButton_Move();
            Assert.Equal(round, rig.Plays("open"));

            // Shortly before the swing begins only the opening sound has happened; picture and
            // canvas are untouched.
            rig.RunFor(0.17);
            Assert.Same(m.DoorMove_Sp[0], m.DoorMove_Go.Image);
            Assert.Equal(MoveRig.Scrambled, rig.Canvas);

            var shown = new List<int>();
            for (int i = 0; i < 1000; i++)
            {
                rig.H.Frame(0.001f);
                int f = m.DoorMove_Sp.IndexOf(m.DoorMove_Go.Image, 6);
                if (shown.Count == 0 ? f != 0 : f != shown[^1]) shown.Add(f);
            }
            Assert.Equal([1, 2, 3, 4, 5], shown);
            // The first frame re-shows the view.
            Assert.Equal(MoveRig.At("TORANKU"), rig.Canvas);
            Assert.Equal(round, rig.Plays("Gi_Oto"));
        }
    }

    [Fact]
    public void The_lights_blink_1_2_3_4_1_then_dark_every_7_5_s()
    {
        var rig = new MoveRig();   // one frame of 1/60 s has run: the cycle started at its end
        var m = rig.M;
        double start = rig.Now;
        // Reads the shared step of the three lights and fails if one of them is out of step.
        int Index()
        {
            int a = m.Light1_Sp.IndexOf(m.Light1_Go.Image, 5);
            Assert.Equal(a, m.Light2_Sp.IndexOf(m.Light2_Go.Image, 5));
            Assert.Equal(a, m.Light3_Sp.IndexOf(m.Light3_Go.Image, 5));
            return a;
        }

        var changes = new List<(double T, int Index)> { (0, Index()) };
        while (rig.Now - start < 15.5)
        {
            rig.H.Frame(0.01f);
            if (Index() != changes[^1].Index) changes.Add((rig.Now - start, Index()));
        }

        (double T, int Index)[] expected =
        [
            (0, 1), (1, 2), (2, 3), (3, 4), (4, 1), (5, 0),
            (7.5, 1), (8.5, 2), (9.5, 3), (10.5, 4), (11.5, 1), (12.5, 0), (15, 1),
        ];
        // Comparing the sequences first also proves that the lengths match, so the loop below can
        // index both lists.
        Assert.Equal(expected.Select(e => e.Index), changes.Select(c => c.Index));
        // Each step waits for the first frame at or after its due time.
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(changes[i].T, expected[i].T - 0.001, expected[i].T + 0.01 * (i + 1));
    }
}
