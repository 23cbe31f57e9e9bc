namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    // Each press turns a handle twice round (frames 1, 2, 0, 1, 2, 0). handol_In counts how much of the
    // order (handle 1, handle 2 three times, handle 1) the turns so far end with; when a turn completes
    // it, the water comes into the well. One handle turns at a time: a press that comes while a handle
    // still turns waits its turn and is played out, look and sound, in order, so quick presses all count.
    private const float HandleStepDelay = 0.05f;
    private const float RestBetweenTurns = 0.06f;
    private static readonly int[] HandleAnswer = [1, 2, 2, 2, 1];

    private int _turningHandle;
    private readonly Queue<int> _waitingTurns = new();

    public void Handle_Mawasi1_1() => PressHandle(1);
    public void Handle_Mawasi2_1() => PressHandle(2);

    private void PressHandle(int handle)
    {
        // The water is on its way: the order is done.
        if (handol_In == HandleAnswer.Length) return;
        if (_turningHandle != 0 || _waitingTurns.Count > 0) { _waitingTurns.Enqueue(handle); return; }
        StartTurn(handle);
    }

    private void StartTurn(int handle)
    {
        _turningHandle = handle;
        HandleLook(handle, 1);
        Invoke(handle == 1 ? nameof(Handle_Mawasi1_2) : nameof(Handle_Mawasi2_2), HandleStepDelay);
        audioSource.PlayOneShot(Hineri_Oto);
        NoBack_In = 1;
    }

    private void HandleLook(int handle, int frame)
    {
        if (handle == 1) Handle1_Go.Image = Handle1_Sp[frame];
        else Handle2_Go.Image = Handle2_Sp[frame];
    }

    private void Handle_Mawasi1_2() { HandleLook(1, 2); Invoke(nameof(Handle_Mawasi1_3), HandleStepDelay); }
    private void Handle_Mawasi1_3() { HandleLook(1, 0); Invoke(nameof(Handle_Mawasi1_4), HandleStepDelay); }
    private void Handle_Mawasi1_4() { HandleLook(1, 1); Invoke(nameof(Handle_Mawasi1_5), HandleStepDelay); }
    private void Handle_Mawasi1_5() { HandleLook(1, 2); Invoke(nameof(Handle_Mawasi1_6), HandleStepDelay); }
    private void Handle_Mawasi1_6() => EndTurn(1);

    private void Handle_Mawasi2_2() { HandleLook(2, 2); Invoke(nameof(Handle_Mawasi2_3), HandleStepDelay); }
    private void Handle_Mawasi2_3() { HandleLook(2, 0); Invoke(nameof(Handle_Mawasi2_4), HandleStepDelay); }
    private void Handle_Mawasi2_4() { HandleLook(2, 1); Invoke(nameof(Handle_Mawasi2_5), HandleStepDelay); }
    private void Handle_Mawasi2_5() { HandleLook(2, 2); Invoke(nameof(Handle_Mawasi2_6), HandleStepDelay); }
    private void Handle_Mawasi2_6() => EndTurn(2);

    private void EndTurn(int handle)
    {
        HandleLook(handle, 0);
        _turningHandle = 0;
        handol_In = HandleStep(handol_In, handle);
        if (handol_In == HandleAnswer.Length)
        {
            // Back stays blocked until the water is in.
            _waitingTurns.Clear();
            Invoke(nameof(IDO_MIZU_1), 0.18f);
            NoBack_In = 1;
        }
        else if (_waitingTurns.Count > 0) Invoke(nameof(NextTurn), RestBetweenTurns);
        else NoBack_In = 0;
    }

    // Handle 1 ends the order once the long crank has had its three turns, and otherwise begins it again;
    // the long crank counts up to three and then lets extra turns go, so turning it once too often is no fault.
    private static int HandleStep(int count, int handle) => handle == 1
        ? (count == HandleAnswer.Length - 1 ? HandleAnswer.Length : 1)
        : (count is >= 1 and <= 3 ? count + 1 : count);

    private void NextTurn()
    {
        if (_waitingTurns.TryDequeue(out int handle)) StartTurn(handle);
        else NoBack_In = 0;
    }

    /// <summary>Leaving the pump abandons the turns still waiting.</summary>
    private void DropWaitingTurns()
    {
        _waitingTurns.Clear();
        if (_turningHandle == 0 && handol_In != HandleAnswer.Length) NoBack_In = 0;
    }

    /// <summary>Fades from the handles to the well, and lets the water in two seconds later.</summary>
    private void IDO_MIZU_1()
    {
        AAAFADE_0();
        Invoke(nameof(IDO_MIZU_2), 2f);
    }

    private void IDO_MIZU_2()
    {
        NoBack_In = 0;
        idomizu_In = 1;
        // The order starts afresh, should the cranks be turned again.
        handol_In = 0;
        audioSource.PlayOneShot(Idomizu_Oto);
    }
}
