namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    // Each press turns a handle twice round (frames 1, 2, 0, 1, 2, 0). handol_In counts the order
    // handle 1, then handle 2 three times; handle 1 after that lets the water into the well.
    private const float HandleStepDelay = 0.05f;

    public void Handle_Mawasi1_1()
    {
        Handle1_Go.Image = Handle1_Sp[1];
        Invoke(nameof(Handle_Mawasi1_2), HandleStepDelay);
        audioSource.PlayOneShot(Hineri_Oto);
        NoBack_In = 1;
    }

    private void Handle_Mawasi1_2() { Handle1_Go.Image = Handle1_Sp[2]; Invoke(nameof(Handle_Mawasi1_3), HandleStepDelay); }
    private void Handle_Mawasi1_3() { Handle1_Go.Image = Handle1_Sp[0]; Invoke(nameof(Handle_Mawasi1_4), HandleStepDelay); }
    private void Handle_Mawasi1_4() { Handle1_Go.Image = Handle1_Sp[1]; Invoke(nameof(Handle_Mawasi1_5), HandleStepDelay); }
    private void Handle_Mawasi1_5() { Handle1_Go.Image = Handle1_Sp[2]; Invoke(nameof(Handle_Mawasi1_6), HandleStepDelay); }

    private void Handle_Mawasi1_6()
    {
        Handle1_Go.Image = Handle1_Sp[0];
        NoBack_In = 0;
        if (handol_In == 4)
        {
            // Back stays blocked until the water is in.
            Invoke(nameof(IDO_MIZU_1), 0.18f);
            NoBack_In = 1;
        }
        else
        {
            handol_In = 1;
        }
    }

    public void Handle_Mawasi2_1()
    {
        Handle2_Go.Image = Handle2_Sp[1];
        Invoke(nameof(Handle_Mawasi2_2), HandleStepDelay);
        audioSource.PlayOneShot(Hineri_Oto);
        NoBack_In = 1;
    }

    private void Handle_Mawasi2_2() { Handle2_Go.Image = Handle2_Sp[2]; Invoke(nameof(Handle_Mawasi2_3), HandleStepDelay); }
    private void Handle_Mawasi2_3() { Handle2_Go.Image = Handle2_Sp[0]; Invoke(nameof(Handle_Mawasi2_4), HandleStepDelay); }
    private void Handle_Mawasi2_4() { Handle2_Go.Image = Handle2_Sp[1]; Invoke(nameof(Handle_Mawasi2_5), HandleStepDelay); }
    private void Handle_Mawasi2_5() { Handle2_Go.Image = Handle2_Sp[2]; Invoke(nameof(Handle_Mawasi2_6), HandleStepDelay); }

    private void Handle_Mawasi2_6()
    {
        Handle2_Go.Image = Handle2_Sp[0];
        if (handol_In >= 1 && handol_In <= 3) handol_In++;
        NoBack_In = 0;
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
        audioSource.PlayOneShot(Idomizu_Oto);
    }
}
