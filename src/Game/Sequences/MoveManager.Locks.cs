/*
 * Opens the fifteen code locks. Each handler passes OpenLock its code, its flag by reference, any
 * further condition and the view to show. When the checks pass, wallNo and the flag change at once
 * and Display follows 0.18 seconds later.
 */
using WellGarden.Game.Puzzles;

namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    // A puzzle reports success only through buttonNo; the reaction of the same press consumes it,
    // so one code opens at most one lock.
    private void OpenLock(int code, ref int flag, bool extraHolds, string openedView)
    {
        var puzzles = conect3.GetComponent<ButtonPassManager>()!;
        // Any failed check leaves everything as it was, buttonNo included.
        if (puzzles.buttonNo != code || flag != 0 || !extraHolds) return;
        wallNo = openedView;
        Invoke(nameof(Display), 0.18f);
        audioSource.PlayOneShot(unlock);
        flag = 1;
        puzzles.buttonNo = 0;
    }

    /// <summary>
    /// Locks 1, 2 and 6 share code 5, so the handler called, not the code, decides which one opens.
    /// </summary>
    public void AButton_Pass_Open1() => OpenLock(5, ref t1open, true, "YUNA2UPOPEN");
    public void AButton_Pass_Open2() => OpenLock(5, ref t2open, true, "IROPASSOPEN");
    public void AButton_Pass_Open3() => OpenLock(6, ref t3open, Items.cake_In == 1, "YUNA1UPOPEN");
    public void AButton_Pass_Open4() => OpenLock(1, ref t4open, true, "IDOPASSOPEN");
    public void AButton_Pass_Open5() => OpenLock(1, ref t5open, true, "LASTPASSOPEN");
    public void AButton_Pass_Open6() => OpenLock(5, ref t6open, true, "DENKIPASSOPEN");
    public void AButton_Pass_Open7() => OpenLock(1, ref t7open, true, "HONDANAPASSOPEN");
    /// <summary>
    /// Lock 8 waits for lock 7, as lock 15 does for lock 12; the right code alone does nothing
    /// before that.
    /// </summary>
    public void AButton_Pass_Open8() => OpenLock(1, ref t8open, t7open == 1, "BOOKPASSOPEN");
    public void AButton_Pass_Open9() => OpenLock(1, ref t9open, true, "KOUTYAPASSOPEN");
    public void AButton_Pass_Open10() => OpenLock(4, ref t10open, Items.tama3_In == 1, "KUKIPASSOPEN");

    public void AButton_Pass_Open11()
    {
        var items = Items;
        OpenLock(1, ref t11open, items.totte_In == 1 && items.totte2_In == 1, "TORANKUPASSOPEN");
    }

    public void AButton_Pass_Open12() => OpenLock(1, ref t12open, true, "EPASSOPEN");
    public void AButton_Pass_Open13() => OpenLock(1, ref t13open, true, "PORUPASSOPEN");
    public void AButton_Pass_Open14() => OpenLock(1, ref t14open, true, "HANAPASSOPEN");
    public void AButton_Pass_Open15() => OpenLock(1, ref t15open, t12open == 1, "GIZAPASSOPEN");
}
