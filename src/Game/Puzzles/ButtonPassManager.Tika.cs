/*
 * Handles button presses on four light panels. A press flashes its button through Flash unless the
 * panel's lock is open, and then updates buttonNo whether or not it flashed. Panel 1 moves
 * buttonNo along Tika1Order; 5, the whole order, is a code MoveManager.OpenLock accepts. The other
 * panels set it to 0, so a press there also drops a half-entered panel 1 order. Each flash ends
 * 0.2 seconds later in the panel's MODORU method.
 */
using WellGarden.Engine.Scenes;

namespace WellGarden.Game.Puzzles;

// The Tika panels: every press flashes its button for a moment; only panel 1 carries a code.
public sealed partial class ButtonPassManager
{
    /// <summary>Panel 1's order of buttons.</summary>
    private static readonly int[] Tika1Order = [1, 2, 4, 3, 1];

    /// <summary>
    /// Looks count from 0 and the order's buttons from 1, hence the two numbers. After 1, 2 a wrong
    /// 1 gives step 1, not 0, because it can begin the order again.
    /// </summary>
    public void APush_Tika1_1() { Tika1_Change(0); Tika1Step(1); }
    public void APush_Tika1_2() { Tika1_Change(1); Tika1Step(2); }
    public void APush_Tika1_3() { Tika1_Change(2); Tika1Step(3); }
    public void APush_Tika1_4() { Tika1_Change(3); Tika1Step(4); }

    public void Push_Tika2_1() { Tika2_Change(0); buttonNo = 0; }
    public void Push_Tika2_2() { Tika2_Change(1); buttonNo = 0; }
    public void Push_Tika2_3() { Tika2_Change(2); buttonNo = 0; }
    public void Push_Tika2_4() { Tika2_Change(3); buttonNo = 0; }
    public void Push_Tika2_5() { Tika2_Change(4); buttonNo = 0; }
    public void Push_Tika2_6() { Tika2_Change(5); buttonNo = 0; }

    public void Push_Tika3_1() { Tika3_Change(0); buttonNo = 0; }
    public void Push_Tika3_2() { Tika3_Change(1); buttonNo = 0; }
    public void Push_Tika3_3() { Tika3_Change(2); buttonNo = 0; }
    public void Push_Tika3_4() { Tika3_Change(3); buttonNo = 0; }
    public void Push_Tika3_5() { Tika3_Change(4); buttonNo = 0; }
    public void Push_Tika3_6() { Tika3_Change(5); buttonNo = 0; }

    public void Push_Tika4_1() { Tika4_Change(0); buttonNo = 0; }
    public void Push_Tika4_2() { Tika4_Change(1); buttonNo = 0; }
    public void Push_Tika4_3() { Tika4_Change(2); buttonNo = 0; }
    public void Push_Tika4_4() { Tika4_Change(3); buttonNo = 0; }
    public void Push_Tika4_5() { Tika4_Change(4); buttonNo = 0; }
    public void Push_Tika4_6() { Tika4_Change(5); buttonNo = 0; }

    private void Tika1_Change(int tika1No)
    {
        // Panel 1 stops flashing with lock 2, the other three panels with lock 1.
        if (Open(2)) return;
        Flash(_flashes1, Tika1_Go, tika1No, nameof(TIKA1_MODORU));
    }

    private void Tika2_Change(int tika2No)
    {
        if (Open(1)) return;
        Flash(_flashes2, Tika2_Go, tika2No, nameof(TIKA2_MODORU));
    }

    private void Tika3_Change(int tika3No)
    {
        if (Open(1)) return;
        Flash(_flashes3, Tika3_Go, tika3No, nameof(TIKA3_MODORU));
    }

    private void Tika4_Change(int tika4No)
    {
        if (Open(1)) return;
        Flash(_flashes4, Tika4_Go, tika4No, nameof(TIKA4_MODORU));
    }

    /// <summary>Runs even once the lock is open.</summary>
    private void Tika1Step(int button) => buttonNo = SequenceStep(Tika1Order, buttonNo, button);

    /// <summary>The buttons of a panel flashing now, oldest first, one entry per press.</summary>
    private readonly Queue<int> _flashes1 = new(), _flashes2 = new(), _flashes3 = new(), _flashes4 = new();

    private void Flash(Queue<int> flashes, SceneObject[] looks, int i, string putBack)
    {
        Show(looks, i, true);
        flashes.Enqueue(i);
        // The same delay for every press makes the flashes end in press order, so EndFlash can
        // take the oldest entry as the one that is over.
        Invoke(putBack, 0.2f);
        audioSource.PlayOneShot(push2);
    }

    /// <summary>Hides every pressed look of the panel except those of presses still within their moment.</summary>
    private static void EndFlash(Queue<int> flashes, SceneObject[] looks, int count)
    {
        // Taken out before the loop, so the ended press no longer keeps its look. Button 0 pressed
        // at 0 and 0.1 seconds still has an entry at 0.2 and stays lit until 0.3.
        flashes.TryDequeue(out _);
        for (int i = 0; i < count; i++)
            if (!flashes.Contains(i)) Show(looks, i, false);
    }

    private void TIKA1_MODORU() => EndFlash(_flashes1, Tika1_Go, 4);
    private void TIKA2_MODORU() => EndFlash(_flashes2, Tika2_Go, 6);
    private void TIKA3_MODORU() => EndFlash(_flashes3, Tika3_Go, 6);
    private void TIKA4_MODORU() => EndFlash(_flashes4, Tika4_Go, 6);
}
