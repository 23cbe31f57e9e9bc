/*
 * Runs the final door, the ending it starts and the ending's buttons. The ending is a chain of
 * timed calls: fade-out, clear screen after 4.5 seconds, congratulation 4 seconds later and the
 * last panel after another 4, 12.5 in all.
 */
namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    /// <summary>The final door: unlocks with item 21 selected, and once unlocked every press starts the ending.</summary>
    public void AApushButton_Door()
    {
        var items = Items;
        if (items.haveItem21 == 1 && items.item_Flame_Set == 1 && door == 0)
        {
            // The press that unlocks goes no further; the ending needs another press.
            door = 1;
            audioSource.PlayOneShot(lastunlock);
        }
        else if (door == 1)
        {
            Clear_fadeout.SetActive(true);
            Invoke(nameof(CLEAR_Display), 4.5f);
        }
    }

    public void CLEAR_Display()
    {
        BGM_In = 1;
        Title_Clear.SetLocalPosition(500, 0, 0);
        Clear_fadein.SetActive(true);
        Invoke(nameof(congratulation), 4f);
        audioSource.PlayOneShot(clearsong);
    }

    public void congratulation()
    {
        Congratulation.SetActive(true);
        Invoke(nameof(OPENURL), 4f);
    }

    public void OPENURL() => OPENURL_Gamen.SetActive(true);

    public void AAPush_Another() => Game.LoadScene("TitleScene");

    public void AAPush_Review() => Game.Urls.Open(Game.Settings.StorePageAddress);

    /// <summary>
    /// Any value but 0 goes back to 0, including the 1 set by CLEAR_Display.
    /// </summary>
    public void AABgmOnOff() => BGM_In = BGM_In == 0 ? 1 : 0;
}
