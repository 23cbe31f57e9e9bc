/*
 * Answers taps on the screen's hotspots, mostly by putting a view name in wallNo and calling
 * Display. The helpers at the top differ in how they treat a flag: Show ignores it, ShowLock picks
 * the closed or open view, ShowRoomLock and ShowIf can refuse. AIdosoko and the successful branch
 * of AADoorup3 start the fade instead, which changes the view later. View names are plain strings
 * that must agree with HotspotViews, BackTo and FadeTurns, so a renamed or added view has to be
 * changed there too.
 */
namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    private void Show(string view)
    {
        // Display takes no view, so wallNo has to be set before the call.
        wallNo = view;
        Display();
    }

    /// <summary>
    /// Only a flag of exactly 1 counts as open: with t2open at 0, AIroPass shows "IROPASS", and at
    /// 1 it shows "IROPASSOPEN".
    /// </summary>
    private void ShowLock(int flag, string closed, string opened) => Show(flag == 1 ? opened : closed);

    // Once the player has been out into the garden, some of the room's hotspots stop acting.
    private void ShowRoomLock(int flag, string closed, string opened)
    {
        // Returns before Display, so a refused tap does not even redraw, unlike one refused by
        // ShowIf. niwa_In is among the saved flags, so the refusal also holds after a restart.
        if (niwa_In == 1) return;
        ShowLock(flag, closed, opened);
    }

    private void ShowIf(bool condition, string view)
    {
        if (condition) wallNo = view;
        Display();
    }

    // ---- plain ----
    public void ANiwaup() => Show("NIWAUP");
    public void ANiwa1() => Show("NIWA1");
    public void ANiwa2() => Show("NIWA2");
    public void AMon() => Show("MON");
    public void AYuna1() => Show("YUNA1");
    public void AYuna2() => Show("YUNA2");
    public void ABenti() => Show("BENTI");
    public void ABentiup() => Show("BENTIUP");
    public void AIroPassup() => Show("IROPASSUP");
    public void AHandleopen() => Show("HANDLEOPEN");
    public void AIdopassup() => Show("IDOPASSUP");
    public void AIdopasssoko() => Show("IDOPASSSOKO");
    public void AIdo() => Show("IDO");
    public void AIdoyuka() => Show("IDOYUKA");
    public void AIdoyukaopen() => Show("IDOYUKAOPEN");
    public void ASotodesk() => Show("SOTODESK");
    public void ACake() => Show("CAKE");
    public void ACakeup() => Show("CAKEUP");
    public void ALamp() => Show("LAMP");
    public void ALampnezi() => Show("LAMPNEZI");
    // Lock 5 has one hotspot per view; neither looks at t5open.
    public void ALastpass() => Show("LASTPASS");
    public void ALastpassopen() => Show("LASTPASSOPEN");
    public void AAIdoup1() => Show("IDOUP1");
    public void AAIdoup2() => Show("IDOUP2");
    public void AANiwabook() => Show("NIWABOOK");
    public void AADoor() => Show("DOOR");
    public void AAWall_Right() => Show("WALL_RIGHT");
    public void AHondanapassup() => Show("HONDANAPASSUP");
    public void ABook() => Show("BOOK");
    public void AAXBookopen() => Show("XBOOKOPEN");
    public void ABookpassup() => Show("BOOKPASSUP");
    public void AAKuki() => Show("KUKI");
    public void AAKoutya1() => Show("KOUTYA1");
    public void AAKoutya2() => Show("KOUTYA2");
    public void AAKoutya3() => Show("KOUTYA3");
    public void AAKoutya4() => Show("KOUTYA4");
    public void AAKoutyapassup() => Show("KOUTYAPASSUP");
    public void AAHanapassup() => Show("HANAPASSUP");
    public void AATorankupassup() => Show("TORANKUPASSUP");
    public void AAE() => Show("E");
    public void AAEpassup() => Show("EPASSUP");
    public void AAHuku() => Show("HUKU");
    public void AAPorupassup() => Show("PORUPASSUP");
    public void AAClose() => Show("CLOSE");
    public void AAARope() => Show("ROPE");
    public void AAIsu1() => Show("ISU1");
    public void AAIsu2() => Show("ISU2");
    public void AAIsu3() => Show("ISU3");

    // ---- locks: the open view once the lock's flag is set ----
    public void AYuna2up() => ShowLock(t1open, "YUNA2UP", "YUNA2UPOPEN");
    public void AIroPass() => ShowLock(t2open, "IROPASS", "IROPASSOPEN");
    public void AYuna1up() => ShowLock(t3open, "YUNA1UP", "YUNA1UPOPEN");
    public void AIdopass() => ShowLock(t4open, "IDOPASS", "IDOPASSOPEN");
    public void ADenkipass() => ShowRoomLock(t6open, "DENKIPASS", "DENKIPASSOPEN");
    /// <summary>
    /// Uses ShowLock rather than ShowRoomLock, so this lock still answers when niwa_In is 1.
    /// </summary>
    public void AHondanapass() => ShowLock(t7open, "HONDANAPASS", "HONDANAPASSOPEN");
    public void ABookpass() => ShowRoomLock(t8open, "BOOKPASS", "BOOKPASSOPEN");
    public void AAKoutyapass() => ShowLock(t9open, "KOUTYAPASS", "KOUTYAPASSOPEN");
    public void AAKukipass() => ShowRoomLock(t10open, "KUKIPASS", "KUKIPASSOPEN");
    public void AATorankupass() => ShowRoomLock(t11open, "TORANKUPASS", "TORANKUPASSOPEN");

    public void AAEpass()
    {
        // The view depends on t12open, but the sound below plays with either one.
        ShowLock(t12open, "EPASS", "EPASSOPEN");
        audioSource.PlayOneShot(open);
    }

    public void AAPorupass() => ShowRoomLock(t13open, "PORUPASS", "PORUPASSOPEN");
    public void AAHanapass() => ShowLock(t14open, "HANAPASS", "HANAPASSOPEN");
    public void AAGizapass() => ShowLock(t15open, "GIZAPASS", "GIZAPASSOPEN");

    // ---- guarded: a refused tap still re-shows the current view ----
    public void AHandle() => ShowIf(idomizu_In == 0, "HANDLE");
    /// <summary>
    /// Needs the opposite of AHandle: idomizu_In at 0 admits "HANDLE", and 1 admits "XBOOK", so the
    /// two are not reachable in the same state.
    /// </summary>
    public void AAXBook() => ShowIf(idomizu_In == 1, "XBOOK");
    /// <summary>
    /// This and the guards on niwa_In below hold the current view once the player has gone out to
    /// the garden.
    /// </summary>
    public void AADesk() => ShowIf(niwa_In == 0, "DESK");
    public void AASofa() => ShowIf(niwa_In == 0, "SOFA");
    public void AAToranku() => ShowIf(niwa_In == 0, "TORANKU");
    public void AAIsu() => ShowIf(niwa_In == 0, "ISU");
    public void AAPoru() => ShowIf(niwa_In == 0, "PORU");
    public void AAHana1() => ShowIf(niwa_In == 0, "HANA1");
    public void AAHana2() => ShowIf(niwa_In == 0, "HANA2");
    public void AADoorup1() => ShowIf(niwa_In == 0, "DOORUP1");
    public void AADoorup2() => ShowIf(niwa_In == 0, "DOORUP2");
    public void AAKukiopen() => ShowIf(Items.tama3_In == 1, "KUKIOPEN");
    public void AALastl() => ShowIf(Items.haveItem19 == 0, "LASTL");
    /// <summary>
    /// The value must be exactly 10; 9 or 11 would keep the current view.
    /// </summary>
    public void AIdosokolight() => ShowIf(Items.item_Flame_Set == 10, "IDOSOKOLIGHT");

    // ---- the rest ----
    public void AACloseup()
    {
        var items = Items;
        // Both flags are needed. With only one of them at 1 the tap shows "CLOSEUP" and plays
        // nothing.
        if (items.totte_In == 1 && items.totte2_In == 1)
        {
            wallNo = "CLOSEOPEN";
            audioSource.PlayOneShot(open);
        }
        else
        {
            wallNo = "CLOSEUP";
        }
        Display();
    }

    public void AANiwabookopen()
    {
        wallNo = "NIWABOOKOPEN";
        audioSource.PlayOneShot(book_Oto);
        Display();
    }

    /// <summary>Down into the well: the fade turns "IDO" into "IDOSOKO" at its midpoint.</summary>
    public void AIdosoko() => AAAFADE_0();

    public void AADoorup3()
    {
        var items = Items;
        // With either panel flag not 1, the tap only shows the close-up "DOORUP3" and niwa_In
        // stays as it was.
        if (items.panel2_1_In == 1 && items.panel2_2_In == 1)
        {
            // Out through the door: the fade turns "DOOR" into "NIWA".
            AAAFADE_0();
            // Set at once, without waiting for the fade to reach its midpoint, so the hotspots
            // guarded by niwa_In refuse from here on and the next Update stores the flag.
            niwa_In = 1;
            audioSource.PlayOneShot(lastdoor);
        }
        else
        {
            Show("DOORUP3");
        }
    }

    public void AADooropen()
    {
        var items = Items;
        // Unlike AADoorup3, a tap without both panels does nothing at all: no view, no sound, no
        // redraw.
        if (items.panel2_1_In != 1 || items.panel2_2_In != 1) return;
        wallNo = "DOOR";
        audioSource.PlayOneShot(unlock);
        // wallNo is already "DOOR" while the old picture stays up for 0.2 s, so Update and further
        // taps act on the new view first. Display reads wallNo when it runs, so a view chosen
        // within that time is the one it shows.
        Invoke(nameof(Display), 0.2f);
    }
}
