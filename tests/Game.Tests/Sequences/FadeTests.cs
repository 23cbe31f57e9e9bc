/*
 * Drives the two screen fades, each a chain of delayed calls that steps an overlay through 14
 * pictures and back. The first fade changes the view at picture 13; the second only shows the
 * current view again. Scramble puts the canvas at a marker position, so a test can tell whether
 * the view was placed. NoBack2_In is raised when a fade starts and cleared when a chain ends, and
 * the No_Back cover follows it.
 */
using WellGarden.Engine.Scenes;
using WellGarden.Tests.Views;

namespace WellGarden.Tests.Sequences;

public class FadeTests
{
    /// <summary>
    /// Fourteen pictures up and thirteen down: 27 entries, 26 changes, with 13 shown once as the
    /// turning point.
    /// </summary>
    private static readonly int[] Frames = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0];

    [Theory]
    [InlineData("IDOSOKO", "IDO")]
    [InlineData("IDOSOKOLIGHT", "IDO")]
    [InlineData("HANDLEOPEN", "IDO")]
    [InlineData("IDO", "IDOSOKO")]
    [InlineData("NIWA", "WALL_FRONT")]
    [InlineData("DOOR", "NIWA")]
    [InlineData("DESK", "DESK")]
    [InlineData("WALL_BACK", "WALL_BACK")]
    public void The_fade_switches_the_view_at_step_13(string from, string to)
    {
        var rig = new MoveRig();
        rig.Goto(from);
        rig.Scramble();

        rig.M.AAAFADE_0();

        rig.RunUntil(() => rig.FadeFrame == 12);
        Assert.Equal(from, rig.View);
        Assert.Equal(MoveRig.Scrambled, rig.Canvas);
        rig.RunUntil(() => rig.FadeFrame == 13);
        Assert.Equal(to, rig.View);
        Assert.Equal(MoveRig.At(to), rig.Canvas);

        // Scrambled again to catch a second placement: the 13 steps left take about 0.26 s, well
        // inside the 0.4 s.
        rig.Scramble();
        rig.RunFor(0.4);
        Assert.Equal(to, rig.View);
        Assert.Equal(MoveRig.Scrambled, rig.Canvas);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_runs_its_frames_up_and_down_and_blocks_Back_meanwhile(bool second)
    {
        var rig = new MoveRig();
        var m = rig.M;
        var go = second ? m.Fade2_Go : m.Fade_Go;
        var sp = second ? m.Fade2_Sp : m.Fade_Sp;
        rig.Goto("IDO");
        rig.Scramble();

        if (second) m.AAAFADE2_0(); else m.AAAFADE_0();

        var shown = new List<int> { sp.IndexOf(go.Image, 14) };
        var blocked = new List<(double T, int Flag, bool Cover)>();
        double start = rig.Now;
        while (rig.Now - start < 1)
        {
            // Frames of 5 ms are shorter than a 20 ms step, so each picture is seen.
            rig.H.Frame(0.005f);
            int f = sp.IndexOf(go.Image, 14);
            if (f != shown[^1]) shown.Add(f);
            blocked.Add((rig.Now - start, m.NoBack2_In, m.No_Back.ActiveSelf));
        }

        Assert.Equal(Frames, shown);
        // Nominally 26 steps of 0.02 s; each waits for a frame at or after its due time.
        double end = blocked.First(b => b.Flag == 0).T;
        // The upper bound allows one late frame per step: 0.52 + 26 * 0.005 + 0.001 = 0.651 s.
        Assert.InRange(end, 0.519, 0.52 + 26 * 0.005 + 0.001);
        Assert.All(blocked.Where(b => b.T < end), b => Assert.Equal(1, b.Flag));
        // The cover follows the flag in the next frame.
        Assert.All(blocked.Where(b => b.T > 0.006 && b.T < end), b => Assert.True(b.Cover));
        Assert.All(blocked.Where(b => b.T > end + 0.006), b => Assert.False(b.Cover));

        if (second)
        {
            // The second fade only re-shows the view at its midpoint.
            Assert.Equal("IDO", rig.View);
            Assert.Equal(MoveRig.At("IDO"), rig.Canvas);
        }
    }

    [Fact]
    public void A_fade_started_twice_switches_twice_and_frees_Back_at_the_first_end()
    {
        var rig = new MoveRig();
        rig.Goto("IDO");
        rig.M.AAAFADE_0();
        // The chains run 0.1 s apart, so they reach picture 13 at about 0.26 s and 0.36 s: the
        // first goes from IDO to IDOSOKO, the second back to IDO.
        rig.RunFor(0.1);
        rig.M.AAAFADE_0();

        rig.RunUntil(() => rig.View == "IDOSOKO");
        rig.RunUntil(() => rig.View == "IDO");
        rig.RunUntil(() => rig.M.NoBack2_In == 0);
        // The first chain has ended while the second still runs.
        Assert.Contains(rig.H.Host.Calls.PendingCalls(), c => c.Name.StartsWith("FADE_"));
        rig.RunFor(0.3);
        Assert.Equal(0, rig.M.NoBack2_In);
        Assert.DoesNotContain(rig.H.Host.Calls.PendingCalls(), c => c.Name.StartsWith("FADE_"));
    }
}
