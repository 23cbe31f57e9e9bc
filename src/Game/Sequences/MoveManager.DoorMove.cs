/*
 * Plays the door's opening: a sound, then after 0.18 seconds a shift to the current view and
 * frames 1 to 5. Each MOVE step sets its frame and schedules the next.
 */
namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    // The door only swings on screen; nothing is saved, so a reload shows it closed again.
    private const float DoorStepDelay = 0.2f;

    public void AButton_Move()
    {
        audioSource.PlayOneShot(open);
        Invoke(nameof(MOVE_1), 0.18f);
    }

    private void MOVE_1()
    {
        Display();
        DoorMove_Go.Image = DoorMove_Sp[1];
        audioSource.PlayOneShot(Gi_Oto);
        Invoke(nameof(MOVE_2), DoorStepDelay);
    }

    private void MOVE_2() { DoorMove_Go.Image = DoorMove_Sp[2]; Invoke(nameof(MOVE_3), DoorStepDelay); }
    private void MOVE_3() { DoorMove_Go.Image = DoorMove_Sp[3]; Invoke(nameof(MOVE_4), DoorStepDelay); }
    private void MOVE_4() { DoorMove_Go.Image = DoorMove_Sp[4]; Invoke(nameof(MOVE_5), DoorStepDelay); }
    /// <summary>
    /// Schedules nothing, so the door rests at frame 5, about 0.98 seconds after the press.
    /// </summary>
    private void MOVE_5() => DoorMove_Go.Image = DoorMove_Sp[5];
}
