/*
 * Plays two timed fades, each 26 steps of 0.02 seconds, about half a second. A public start method
 * sets frame 0 and schedules step 1; from there each numbered method calls FadeStep or Fade2Step,
 * which draws the frame and schedules the next name from its table. At step 13 the first fade may
 * change wallNo through FadeTurns before Display moves the canvas, while the second just calls
 * Display. Both set NoBack2_In to 1 at the start and clear it at step 26.
 */
namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    /// <summary>
    /// The index equals the step number, with the start method at 0, so FadeSteps[step + 1] is the
    /// step that follows. A missing or swapped name would skip or repeat frames.
    /// </summary>
    private static readonly string[] FadeSteps =
    [
        nameof(AAAFADE_0),
        nameof(FADE_1), nameof(FADE_2), nameof(FADE_3), nameof(FADE_4), nameof(FADE_5), nameof(FADE_6), nameof(FADE_7),
        nameof(FADE_8), nameof(FADE_9), nameof(FADE_10), nameof(FADE_11), nameof(FADE_12), nameof(FADE_13),
        nameof(FADE_14), nameof(FADE_15), nameof(FADE_16), nameof(FADE_17), nameof(FADE_18), nameof(FADE_19),
        nameof(FADE_20), nameof(FADE_21), nameof(FADE_22), nameof(FADE_23), nameof(FADE_24), nameof(FADE_25), nameof(FADE_26),
    ];

    private static readonly string[] Fade2Steps =
    [
        nameof(AAAFADE2_0),
        nameof(FADE2_1), nameof(FADE2_2), nameof(FADE2_3), nameof(FADE2_4), nameof(FADE2_5), nameof(FADE2_6), nameof(FADE2_7),
        nameof(FADE2_8), nameof(FADE2_9), nameof(FADE2_10), nameof(FADE2_11), nameof(FADE2_12), nameof(FADE2_13),
        nameof(FADE2_14), nameof(FADE2_15), nameof(FADE2_16), nameof(FADE2_17), nameof(FADE2_18), nameof(FADE2_19),
        nameof(FADE2_20), nameof(FADE2_21), nameof(FADE2_22), nameof(FADE2_23), nameof(FADE2_24), nameof(FADE2_25), nameof(FADE2_26),
    ];

    private const float FadeStepDelay = 0.02f;

    // Where the fade turns the view at its darkest frame; any other view stays.
    private static readonly Dictionary<string, string> FadeTurns = new(StringComparer.Ordinal)
    {
        ["IDOSOKO"] = "IDO", ["IDOSOKOLIGHT"] = "IDO", ["HANDLEOPEN"] = "IDO",
        ["IDO"] = "IDOSOKO",
        ["NIWA"] = "WALL_FRONT",
        ["DOOR"] = "NIWA",
    };

    /// <summary>Starts the 26-step fade that switches the view at its darkest frame; Back is blocked meanwhile.</summary>
    public void AAAFADE_0()
    {
        // A separate flag from the NoBack_In the handles use: after the pump's order this fade
        // ends in about half a second, but NoBack_In stays set until the water is in.
        NoBack2_In = 1;
        Fade_Go.Image = Fade_Sp[0];
        Invoke(nameof(FADE_1), FadeStepDelay);
    }

    /// <summary>The same fade, re-showing the current view at its midpoint.</summary>
    public void AAAFADE2_0()
    {
        NoBack2_In = 1;
        Fade2_Go.Image = Fade2_Sp[0];
        Invoke(nameof(FADE2_1), FadeStepDelay);
    }

    // Frames run 1..13 then back down to 0.
    private static int FadeFrame(int step) => step <= 13 ? step : 26 - step;

    private void FadeStep(int step)
    {
        // Step 13 shows frame 13, step 14 frame 12 again and step 26 frame 0, so the set needs
        // frames 0 to 13.
        Fade_Go.Image = Fade_Sp[FadeFrame(step)];
        // The table ends at index 26, so the last step must not look up a next one.
        if (step < 26) Invoke(FadeSteps[step + 1], FadeStepDelay);
        if (step == 13)
        {
            // Looked up once, with the view current at this moment: IDOSOKO turns to IDO and does
            // not turn back, although IDO has an entry too. Display reads wallNo, so it must come
            // after.
            if (FadeTurns.TryGetValue(wallNo, out var turned)) wallNo = turned;
            Display();
        }
        if (step == 26) NoBack2_In = 0;
    }

    private void Fade2Step(int step)
    {
        Fade2_Go.Image = Fade2_Sp[FadeFrame(step)];
        if (step < 26) Invoke(Fade2Steps[step + 1], FadeStepDelay);
        // Shows whatever view wallNo names by now, 0.26 seconds after the start, so a change made
        // in the meantime appears under the darkest frame.
        if (step == 13) Display();
        if (step == 26) NoBack2_In = 0;
    }

    /// <summary>
    /// Invoke is given a method name and no argument, so every step needs a method of its own to
    /// pass its number on.
    /// </summary>
    private void FADE_1() => FadeStep(1);
    private void FADE_2() => FadeStep(2);
    private void FADE_3() => FadeStep(3);
    private void FADE_4() => FadeStep(4);
    private void FADE_5() => FadeStep(5);
    private void FADE_6() => FadeStep(6);
    private void FADE_7() => FadeStep(7);
    private void FADE_8() => FadeStep(8);
    private void FADE_9() => FadeStep(9);
    private void FADE_10() => FadeStep(10);
    private void FADE_11() => FadeStep(11);
    private void FADE_12() => FadeStep(12);
    private void FADE_13() => FadeStep(13);
    private void FADE_14() => FadeStep(14);
    private void FADE_15() => FadeStep(15);
    private void FADE_16() => FadeStep(16);
    private void FADE_17() => FadeStep(17);
    private void FADE_18() => FadeStep(18);
    private void FADE_19() => FadeStep(19);
    private void FADE_20() => FadeStep(20);
    private void FADE_21() => FadeStep(21);
    private void FADE_22() => FadeStep(22);
    private void FADE_23() => FadeStep(23);
    private void FADE_24() => FadeStep(24);
    private void FADE_25() => FadeStep(25);
    private void FADE_26() => FadeStep(26);

    private void FADE2_1() => Fade2Step(1);
    private void FADE2_2() => Fade2Step(2);
    private void FADE2_3() => Fade2Step(3);
    private void FADE2_4() => Fade2Step(4);
    private void FADE2_5() => Fade2Step(5);
    private void FADE2_6() => Fade2Step(6);
    private void FADE2_7() => Fade2Step(7);
    private void FADE2_8() => Fade2Step(8);
    private void FADE2_9() => Fade2Step(9);
    private void FADE2_10() => Fade2Step(10);
    private void FADE2_11() => Fade2Step(11);
    private void FADE2_12() => Fade2Step(12);
    private void FADE2_13() => Fade2Step(13);
    private void FADE2_14() => Fade2Step(14);
    private void FADE2_15() => Fade2Step(15);
    private void FADE2_16() => Fade2Step(16);
    private void FADE2_17() => Fade2Step(17);
    private void FADE2_18() => Fade2Step(18);
    private void FADE2_19() => Fade2Step(19);
    private void FADE2_20() => Fade2Step(20);
    private void FADE2_21() => Fade2Step(21);
    private void FADE2_22() => Fade2Step(22);
    private void FADE2_23() => Fade2Step(23);
    private void FADE2_24() => Fade2Step(24);
    private void FADE2_25() => Fade2Step(25);
    private void FADE2_26() => Fade2Step(26);
}
