namespace WellGarden.Game.Inventory;

// Picking items up and applying the selected one to a hotspot.
public sealed partial class ItemManager
{
    public void Push_Item1Get() => PickUp(1);
    public void Push_Item2Get() => PickUp(2);
    public void Push_Item3Get() => PickUp(3);
    public void Push_Item4Get() => PickUp(4);
    public void Push_Item5Get() => PickUp(5);
    public void Push_Item6Get() => PickUp(6);
    public void Push_Item7Get() => PickUp(7);
    public void Push_Item8Get() => PickUp(8);
    public void Push_Item9Get() => PickUp(9);
    public void Push_Item10Get() => PickUp(10);
    public void Push_Item11Get() => PickUp(11);
    public void Push_Item12Get() => PickUp(12);
    public void Push_Item13Get() => PickUp(13);
    public void Push_Item14Get() => PickUp(14);
    public void Push_Item15Get() => PickUp(15);
    public void Push_Item16Get() => PickUp(16);
    public void Push_Item17Get() => PickUp(17);
    public void Push_Item18Get() => PickUp(18);
    public void Push_Item19Get() => PickUp(19);
    public void Push_Item20Get() => PickUp(20);
    public void Push_Item21Get() => PickUp(21);
    public void Push_Item22Get() => PickUp(22);
    public void Push_Item23Get() => PickUp(23);
    public void Push_Item24Get() => PickUp(24);
    public void Push_Item25Get() => PickUp(25);
    public void Push_Item26Get() => PickUp(26);
    public void Push_Item27Get() => PickUp(27);
    public void Push_Item28Get() => PickUp(28);
    public void Push_Item29Get() => PickUp(29);
    public void Push_Item30Get() => PickUp(30);

    /// <summary>The placed object disappears with the next frame; the selection is not touched.</summary>
    private void PickUp(int n)
    {
        ref int have = ref Have(n);
        if (have != 0) return;
        have = 1;
        audioSource.PlayOneShot(ItemGet);
    }

    public void ATama() => UseOnce(ref tama_In, 10);
    public void ATama2() => UseOnce(ref tama2_In, 1);
    public void ATama3() => UseOnce(ref tama3_In, 3);
    public void ATama4() => UseOnce(ref tama4_In, 5);
    public void ATama5() => UseOnce(ref tama5_In, 6);
    public void ACake() => UseOnce(ref cake_In, 9);

    public void ANezi()
    {
        if (nezi_In == 0 && Held(15) && item_Flame_Set == 5) Used(ref nezi_In);
    }

    public void AHandle_ari()
    {
        if (panel1_In == 0 && Held(11) && item_Flame_Set == 1) Used(ref panel1_In);
        else AHandle_ari2();
    }

    // The pump's two axles and the door's two gem sockets each take only the piece that fits them,
    // so a piece never goes into a socket the player did not tap.
    public void AHandle_ari1()
    {
        if (panel1_In == 0 && Held(11) && item_Flame_Set == 1) Used(ref panel1_In);
    }

    public void AHandle_ari2()
    {
        if (panel2_In == 0 && Held(14) && item_Flame_Set == 4) Used(ref panel2_In);
    }

    public void AClosei()
    {
        if (totte_In == 0 && item_Flame_Set == 2) Used(ref totte_In);
        else if (totte2_In == 0 && item_Flame_Set == 4) Used(ref totte2_In);
    }

    public void AEmeraru()
    {
        if (panel2_1_In == 0 && item_Flame_Set == 7) Used(ref panel2_1_In);
        else AEmeraru2();
    }

    public void AEmeraru1() => UseOnce(ref panel2_1_In, 7);
    public void AEmeraru2() => UseOnce(ref panel2_2_In, 8);

    /// <summary>The well takes item 17 first; item 16 only goes in after it.</summary>
    public void AIdo()
    {
        if (ido1_In == 0)
        {
            if (item_Flame_Set == 7 && Held(17)) Used(ref ido1_In);
        }
        else if (ido2_In == 0 && item_Flame_Set == 6 && Held(16)) Used(ref ido2_In);
    }

    public void AHuku()
    {
        if (!HukuGives) return;
        Push_Item17Get();
        GaveItem(17);
    }

    public void ARope()
    {
        if (!RopeGives) return;
        Push_Item16Get();
        GaveItem(16);
    }

    // The uses that yield an item (shown at once in the zoom view), as the selection stands.
    private bool HukuGives => !Held(17) && item_Flame_Set == 5 && Held(15);
    private bool RopeGives => !Held(16) && item_Flame_Set == 9;

    /// <summary>The items whose card the zoom may show next: the selected slot's, and one a use of the selection would give.</summary>
    public void NextCards(List<int> into)
    {
        into.Clear();
        if (ZoomItem > 0) into.Add(ZoomItem);
        if (HukuGives) into.Add(17);
        if (RopeGives) into.Add(16);
    }

    /// <summary>The selected slot is enough: a slot can only be selected while it shows an item.</summary>
    private void UseOnce(ref int flag, int slot)
    {
        if (flag == 0 && item_Flame_Set == slot) Used(ref flag);
    }

    private void Used(ref int flag)
    {
        flag = 1;
        audioSource.PlayOneShot(push1);
        item_Flame_Set = 0;
        Flame_Display();
    }

    /// <summary>A use that yields an item shows it at once in the zoom view.</summary>
    private void GaveItem(int n)
    {
        item_Flame_Set = 0;
        Flame_Display();
        OpenZoom();
        ShowInZoom(n);
    }
}
