using WellGarden.Engine.Scenes;

namespace WellGarden.Game.Inventory;

// The visible side of the inventory: everything here is recomputed from the item state each frame.
public sealed partial class ItemManager
{
    public override void Update(float dt)
    {
        Flame_Display();
        ShowUsedMarks();
        ShowSlotIcons();
        ShowPlacedItems();
        ShowFlagObjects();
        SaveState();
        ShowOrbs();
    }

    private void Flame_Display()
    {
        switch (item_Flame_Set)
        {
            case 0: Item_Flame.SetLocalPosition(300, -252, 0); break;
            case 1: Item_Flame.SetLocalPosition(-143, -264, 0); break;
            case 2: Item_Flame.SetLocalPosition(-72, -264, 0); break;
            case 3: Item_Flame.SetLocalPosition(0, -264, 0); break;
            case 4: Item_Flame.SetLocalPosition(72, -264, 0); break;
            case 5: Item_Flame.SetLocalPosition(143, -264, 0); break;
            case 6: Item_Flame.SetLocalPosition(-143, -339, 0); break;
            case 7: Item_Flame.SetLocalPosition(-72, -339, 0); break;
            case 8: Item_Flame.SetLocalPosition(0, -339, 0); break;
            case 9: Item_Flame.SetLocalPosition(72, -339, 0); break;
            case 10: Item_Flame.SetLocalPosition(143, -339, 0); break;
        }
    }

    /// <summary>A slot's mark goes over it once the item it shows has served all its uses.</summary>
    private void ShowUsedMarks()
    {
        bool lastIn = last_In == 1;
        SetKesi(0, (!Held(11) && tama2_In == 1)
                   || (Held(11) && !Held(21) && panel1_In == 1)
                   || (Held(21) && DoorOpen == 1));
        SetKesi(1, (!Held(12) && totte_In == 1)
                   || (Held(12) && !Held(22) && (OrbOnBoard(1) || lastIn)));
        SetKesi(2, (!Held(13) && tama3_In == 1)
                   || (Held(13) && !Held(23) && (OrbOnBoard(2) || lastIn)));
        SetKesi(3, (!Held(14) && totte2_In == 1)
                   || (Held(14) && !Held(24) && panel2_In == 1));
        // Item 15 counts as used once both things it leads to are held, whatever nezi_In is.
        SetKesi(4, (!Held(15) && tama4_In == 1)
                   || (Held(15) && !Held(25) && Held(17) && Held(20)));
        SetKesi(5, (!Held(16) && tama5_In == 1)
                   || (Held(16) && !Held(26) && ido2_In == 1));
        SetKesi(6, (!Held(17) && panel2_1_In == 1)
                   || (Held(17) && !Held(27) && ido1_In == 1));
        SetKesi(7, (!Held(18) && panel2_2_In == 1)
                   || (Held(18) && !Held(28) && (OrbOnBoard(3) || lastIn)));
        // Item 9 has two uses: the rope (which gives item 16) and the cake.
        SetKesi(8, (!Held(19) && Held(16) && cake_In == 1)
                   || (Held(19) && !Held(29) && (OrbOnBoard(4) || lastIn)));
        SetKesi(9, (!Held(20) && tama_In == 1)
                   || (Held(20) && !Held(30) && Held(21)));
    }

    private void SetKesi(int i, bool shown)
    {
        if (i < Item_Kesi.Length) Item_Kesi[i]?.SetActive(shown);
    }

    private bool OrbOnBoard(int orb)
    {
        for (int i = 0; i < OrbSet_In.Length; i++)
            if (OrbSet_In[i] == orb) return true;
        return false;
    }

    /// <summary>Each slot shows the highest tier held: item k, k+10 or k+20.</summary>
    private void ShowSlotIcons()
    {
        for (int k = 1; k <= 10; k++)
            SlotIcon(k).Image = SlotFaces(k)[SlotTier(k)];
    }

    /// <summary>0 for an empty slot, else the tier (1 … 3) of the item it shows.</summary>
    private int SlotTier(int k) => Held(k + 20) ? 3 : Held(k + 10) ? 2 : Held(k) ? 1 : 0;

    private SceneObject SlotIcon(int k) => k switch
    {
        1 => Item1_Icon, 2 => Item2_Icon, 3 => Item3_Icon, 4 => Item4_Icon, 5 => Item5_Icon,
        6 => Item6_Icon, 7 => Item7_Icon, 8 => Item8_Icon, 9 => Item9_Icon, _ => Item10_Icon,
    };

    private SpriteSet SlotFaces(int k) => k switch
    {
        1 => item1, 2 => item2, 3 => item3, 4 => item4, 5 => item5,
        6 => item6, 7 => item7, 8 => item8, 9 => item9, _ => item10,
    };

    /// <summary>The item lying in a view until it is picked up.</summary>
    private void ShowPlacedItems()
    {
        Item1_Ari.SetActive(!Held(1));
        Item2_Ari.SetActive(!Held(2));
        Item3_Ari.SetActive(!Held(3));
        Item4_Ari.SetActive(!Held(4));
        Item5_Ari.SetActive(!Held(5));
        Item6_Ari.SetActive(!Held(6));
        Item7_Ari.SetActive(!Held(7));
        Item8_Ari.SetActive(!Held(8));
        Item9_Ari.SetActive(!Held(9));
        Item10_Ari.SetActive(!Held(10));
        Item11_Ari.SetActive(!Held(11));
        Item12_Ari.SetActive(!Held(12));
        Item13_Ari.SetActive(!Held(13));
        Item14_Ari.SetActive(!Held(14));
        Item15_Ari.SetActive(!Held(15));
        Item16_Ari.SetActive(!Held(16));
        Item16_Ari2.SetActive(!Held(16));
        Item17_Ari.SetActive(!Held(17));
        Item17_Ari2.SetActive(!Held(17));
        Item18_Ari.SetActive(!Held(18));
        Item18_Ari2.SetActive(!Held(18));
        Item19_Ari.SetActive(!Held(19));
        // Two of item 20's objects picture it in its new place once it is taken.
        Item20_Ari.SetActive(Held(20));
        Item20_Ari2.SetActive(!Held(20));
        Item20_Ari3.SetActive(Held(20));
        Item21_Ari.SetActive(!Held(21));
        Item22_Ari.SetActive(!Held(22));
        Item23_Ari.SetActive(!Held(23));
        Item24_Ari.SetActive(!Held(24));
        Item25_Ari.SetActive(!Held(25));
        Item26_Ari.SetActive(!Held(26));
        Item27_Ari.SetActive(!Held(27));
        Item28_Ari.SetActive(!Held(28));
        Item29_Ari.SetActive(!Held(29));
        Item30_Ari.SetActive(!Held(30));
    }

    /// <summary>What a use left behind in the room: each object follows its flag.</summary>
    private void ShowFlagObjects()
    {
        Rakugaki_Go.SetActive(rakugaki_In == 1);
        Pair(Totte_Go, TotteHiki_Go, totte_In == 1);
        Pair(Totte2_Go, Totte2Hiki_Go, totte2_In == 1);
        Pair(Wine_Go, WineHiki_Go, wine_In == 1);
        Pair(Penti_Go, PentiHiki_Go, penti_In == 1);
        Pair(Fire_Go, FireHiki_Go, fire_In == 1);
        Pair(Fire2_Go, Fire2Hiki_Go, fire2_In == 1);
        Pair(Yogore_Go, YogoreHiki_Go, yogore_In == 1);
        Pair(Tama_Go, TamaHiki_Go, tama_In == 1);
        Pair(Tama2_Go, Tama2Hiki_Go, tama2_In == 1);
        Pair(Tama3_Go, Tama3Hiki_Go, tama3_In == 1);
        Pair(Tama4_Go, Tama4Hiki_Go, tama4_In == 1);
        Pair(Tama5_Go, Tama5Hiki_Go, tama5_In == 1);
        Pair(Panel1_Go, Panel1Hiki_Go, panel1_In == 1);
        Pair(Panel2_Go, Panel2Hiki_Go, panel2_In == 1);
        Pair(Panel3_Go, Panel3Hiki_Go, panel1_In == 1 && panel2_In == 1);
        Pair(Panel2_1_Go, Panel2_1Hiki_Go, panel2_1_In == 1);
        Pair(Panel2_2_Go, Panel2_2Hiki_Go, panel2_2_In == 1);
        Pair(Panel2_3_Go, Panel2_3Hiki_Go, panel2_3_In == 1);
        Pair(Nezi_Go, NeziHiki_Go, nezi_In == 1);
        Pair(Nezi2_Go, Nezi2Hiki_Go, nezi2_In == 1);
        Pair(Cake_Go, Cake_Go2, cake_In == 1);
        Cake_Go3.SetActive(cake_In == 1);
        Pair(Ido1_Go, Ido1_GoHiki, ido1_In == 1);
        Pair(Ido2_Go, Ido2_GoHiki, ido2_In == 1);
        Last_Go.SetActive(last_In == 1);
    }

    private static void Pair(SceneObject a, SceneObject b, bool shown)
    {
        a.SetActive(shown);
        b.SetActive(shown);
    }

    /// <summary>One orb object per spot; it looks the same whichever orb lies there.</summary>
    private void ShowOrbs()
    {
        int n = Math.Min(6, Math.Min(OrbAri_Go.Length, OrbSet_In.Length));
        for (int i = 0; i < n; i++) OrbAri_Go[i]?.SetActive(OrbSet_In[i] != 0);
    }

    public void PushItem1sentaku() => Select(1);
    public void PushItem2sentaku() => Select(2);
    public void PushItem3sentaku() => Select(3);
    public void PushItem4sentaku() => Select(4);
    public void PushItem5sentaku() => Select(5);
    public void PushItem6sentaku() => Select(6);
    public void PushItem7sentaku() => Select(7);
    public void PushItem8sentaku() => Select(8);
    public void PushItem9sentaku() => Select(9);
    public void PushItem10sentaku() => Select(10);

    /// <summary>A slot counts as empty by the picture it shows, so a tap on an empty slot keeps the selection.</summary>
    private void Select(int k)
    {
        if (!ReferenceEquals(SlotIcon(k).Image, SlotFaces(k)[0])) item_Flame_Set = k;
        Flame_Display();
    }

    public void Push_About_Item()
    {
        int k = item_Flame_Set;
        // With no slot selected there is nothing to look at: the zoom stays shut (the feedback refuses).
        if (k < 1 || k > 10) return;
        OpenZoom();
        int n = ZoomItem;
        // With nothing held in the slot the zoom keeps the picture it showed last.
        if (n != 0) ShowInZoom(n);
    }

    /// <summary>The item the zoom would show for the selected slot now, or 0 (no slot, or nothing held in it).</summary>
    public int ZoomItem
    {
        get
        {
            int k = item_Flame_Set;
            if (k < 1 || k > 10) return 0;
            return Held(k + 20) ? k + 20 : Held(k + 10) ? k + 10 : Held(k) ? k : 0;
        }
    }

    /// <summary>The strings file's key of item <paramref name="n"/>'s name.</summary>
    public static string NameKey(int n) => $"item.{n}";

    private void ShowInZoom(int n)
    {
        About_Item.Image = about_Item[n];
        About_Item_Name.Text?.Show(NameKey(n));
    }

    public void Push_About_Item_End()
    {
        if (NoBack_In != 0) return;
        Item_Panel.SetLocalPosition(-500, 0, 0);
        About_Item_Modori.SetActive(false);
    }

    /// <summary>Wired in the scene, but this game has nothing to change in the zoom view.</summary>
    public void Push_About_Item_Change() { }

    private void OpenZoom()
    {
        Item_Panel.SetLocalPosition(0, 40, 0);
        About_Item_Modori.SetActive(true);
    }
}
