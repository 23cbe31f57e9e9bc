/*
 * Handles lamp taps and reports progress through the shared buttonNo. Panels 1, 3 and 4 go through
 * Toggle, which flips a lamp and compares the whole panel with a pattern. Panel 2 instead reads
 * which lamps are lit together with the current code to tell whether they came on in order, and
 * KUKI_MISS clears it after a failed try. The In arrays hold the state the tests read, so they
 * must change along with the lamps on screen.
 */
using WellGarden.Engine.Scenes;

namespace WellGarden.Game.Puzzles;

// The light panels: panels 1, 3 and 4 toggle towards a pattern, panel 2 must be lit in one order.
public sealed partial class ButtonPassManager
{
    /// <summary>
    /// 1 means lit and 0 dark, by lamp index.
    /// </summary>
    private static readonly int[] Lights1Solved = [1, 0, 0, 0, 1, 1, 1, 0];
    private static readonly int[] Lights34Solved = [0, 1, 1, 1, 1, 1];

    public void APush_Tentou1_1() => Tentou1_Change(0);
    public void APush_Tentou1_2() => Tentou1_Change(1);
    public void APush_Tentou1_3() => Tentou1_Change(2);
    public void APush_Tentou1_4() => Tentou1_Change(3);
    public void APush_Tentou1_5() => Tentou1_Change(4);
    public void APush_Tentou1_6() => Tentou1_Change(5);
    public void APush_Tentou1_7() => Tentou1_Change(6);
    public void APush_Tentou1_8() => Tentou1_Change(7);

    public void APush_Tentou2_1() => Tentou2_Change(0);
    public void APush_Tentou2_2() => Tentou2_Change(1);
    public void APush_Tentou2_3() => Tentou2_Change(2);
    public void APush_Tentou2_4() => Tentou2_Change(3);

    public void Push_Tentou3_1() => Tentou3_Change(0);
    public void Push_Tentou3_2() => Tentou3_Change(1);
    public void Push_Tentou3_3() => Tentou3_Change(2);
    public void Push_Tentou3_4() => Tentou3_Change(3);
    public void Push_Tentou3_5() => Tentou3_Change(4);
    public void Push_Tentou3_6() => Tentou3_Change(5);

    public void Push_Tentou4_1() => Tentou4_Change(0);
    public void Push_Tentou4_2() => Tentou4_Change(1);
    public void Push_Tentou4_3() => Tentou4_Change(2);
    public void Push_Tentou4_4() => Tentou4_Change(3);
    public void Push_Tentou4_5() => Tentou4_Change(4);
    public void Push_Tentou4_6() => Tentou4_Change(5);

    private void Tentou1_Change(int tentou1No) => Toggle(7, Tentou1_In, Tentou1_Go, Lights1Solved, tentou1No);
    /// <summary>
    /// Panels 3 and 4 share lock number 1 and one pattern but keep separate lamps, so matching
    /// either gives code 1.
    /// </summary>
    private void Tentou3_Change(int tentou3No) => Toggle(1, Tentou3_In, Tentou3_Go, Lights34Solved, tentou3No);
    private void Tentou4_Change(int tentou4No) => Toggle(1, Tentou4_In, Tentou4_Go, Lights34Solved, tentou4No);

    private void Toggle(int lockNo, int[] lit, SceneObject[] lamps, int[] solved, int n)
    {
        if (Open(lockNo)) return;
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        // A rejected press still reaches the test and the sound.
        if ((uint)n < (uint)lit.Length)
        {
            bool on = lit[n] == 0;
            Show(lamps, n, on);
            lit[n] = on ? 1 : 0;
        }
        if (Matches(lit, solved)) buttonNo = 1;
        audioSource.PlayOneShot(push2);
    }

    /// <summary>The whole panel must match: lamps outside the pattern must be dark.</summary>
    private static bool Matches(int[] lit, int[] solved)
    {
        for (int i = 0; i < lit.Length; i++)
            if ((i < solved.Length ? solved[i] : 0) != lit[i]) return false;
        // Covers a pattern longer than the panel: a lamp that must be lit but does not exist means
        // no match.
        for (int i = lit.Length; i < solved.Length; i++)
            if (solved[i] != 0) return false;
        return true;
    }

    /// <summary>Lamps of panel 2 only light up; the step counter is the shared code.</summary>
    private void Tentou2_Change(int tentou2No)
    {
        if (Open(10)) return;
        // A lamp already lit stays lit without a sound, but the step test below still runs.
        if ((uint)tentou2No < (uint)Tentou2_In.Length && Tentou2_In[tentou2No] == 0)
        {
            Show(Tentou2_Go, tentou2No, true);
            Tentou2_In[tentou2No] = 1;
            audioSource.PlayOneShot(push1);
        }
        bool l0 = Lit2(0), l1 = Lit2(1), l2 = Lit2(2), l3 = Lit2(3);
        int b = buttonNo;
        // The accepted order is lamp index 2, 1, 3, 0, taking the code from 0 to 4. Each step
        // needs both the exact set of lit lamps and the code left by the step before, so tapping a
        // lit lamp again does not advance it. Lighting 0 first fits no branch; the code stays at 0
        // and the wipe comes only once all four are lit.
        if (!l0 && !l1 && l2 && !l3) { if (b == 0) buttonNo = 1; }
        else if (!l0 && l1 && l2 && !l3) { if (b == 1) buttonNo = 2; }
        else if (!l0 && l1 && l2 && l3) { if (b == 2) buttonNo = 3; }
        else if (l0 && l1 && l2 && l3)
        {
            // All four lit: either the order was right and the item is in place, or start again.
            if (b == 3 && (_items?.tama3_In ?? 0) == 1) buttonNo = 4;
            else Invoke(nameof(KUKI_MISS), 0.2f);
        }
    }

    /// <summary>
    /// An index outside the array counts as dark.
    /// </summary>
    private bool Lit2(int i) => (uint)i < (uint)Tentou2_In.Length && Tentou2_In[i] == 1;

    /// <summary>Wipes panel 2 after a wrong attempt.</summary>
    public void KUKI_MISS()
    {
        for (int i = 0; i < 4; i++)
        {
            if (i < Tentou2_In.Length) Tentou2_In[i] = 0;
            Show(Tentou2_Go, i, false);
        }
        // The order test starts from 0, so without this reset the next attempt could not take its
        // first step.
        buttonNo = 0;
    }
}
