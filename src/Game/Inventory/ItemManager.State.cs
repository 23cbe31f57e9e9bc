using WellGarden.Game.Save;
using WellGarden.Game.Views;

namespace WellGarden.Game.Inventory;

// Possession and progress flags: loading at scene start, writing every frame, the reset.
public sealed partial class ItemManager
{
    /// <summary>Number of saved fields: thirty possessions, then the progress flags.</summary>
    private const int SavedCount = 63;

    private MoveManager? _move;

    public override void Start()
    {
        var store = Game.Store;
        // Only a stored 1 counts; anything else leaves the field as it is.
        for (int i = 0; i < SavedCount; i++)
            if (store.GetInt(SaveKeys.Item[i], 0) == 1) Saved(i) = 1;
        item_Flame_Set = 0;
        audioSource = GetSoundPlayer();
        conect = Game.FindObject("MoveManager")!;
        conect2 = Game.FindObject("ButtonPassManager")!;
        _move = conect?.GetComponent<MoveManager>();
    }

    /// <summary>Writes all 63 fields, changed or not, so the last frame played is what continue resumes.</summary>
    private void SaveState()
    {
        var store = Game.Store;
        for (int i = 0; i < SavedCount; i++) store.SetInt(SaveKeys.Item[i], Saved(i));
    }

    /// <summary>Clears every possession and progress flag; the selection and the orb board stay.</summary>
    public void All()
    {
        for (int i = 0; i < SavedCount; i++) Saved(i) = 0;
    }

    /// <summary>The final door's state, read for slot 1's used mark.</summary>
    private int DoorOpen => _move?.door ?? 0;

    /// <summary>Item n's possession field (1 … 30).</summary>
    private ref int Have(int n) => ref Saved(n - 1);

    private bool Held(int n) => Have(n) == 1;

    /// <summary>The saved fields in the order of their keys.</summary>
    private ref int Saved(int i)
    {
        switch (i)
        {
            case 0: return ref haveItem1;
            case 1: return ref haveItem2;
            case 2: return ref haveItem3;
            case 3: return ref haveItem4;
            case 4: return ref haveItem5;
            case 5: return ref haveItem6;
            case 6: return ref haveItem7;
            case 7: return ref haveItem8;
            case 8: return ref haveItem9;
            case 9: return ref haveItem10;
            case 10: return ref haveItem11;
            case 11: return ref haveItem12;
            case 12: return ref haveItem13;
            case 13: return ref haveItem14;
            case 14: return ref haveItem15;
            case 15: return ref haveItem16;
            case 16: return ref haveItem17;
            case 17: return ref haveItem18;
            case 18: return ref haveItem19;
            case 19: return ref haveItem20;
            case 20: return ref haveItem21;
            case 21: return ref haveItem22;
            case 22: return ref haveItem23;
            case 23: return ref haveItem24;
            case 24: return ref haveItem25;
            case 25: return ref haveItem26;
            case 26: return ref haveItem27;
            case 27: return ref haveItem28;
            case 28: return ref haveItem29;
            case 29: return ref haveItem30;
            case 30: return ref tanaopen_In;
            case 31: return ref tanaopen2_In;
            case 32: return ref key_In;
            case 33: return ref key2_In;
            case 34: return ref fire_In;
            case 35: return ref fire2_In;
            case 36: return ref water_In;
            case 37: return ref water2_In;
            case 38: return ref yogore_In;
            case 39: return ref totte_In;
            case 40: return ref totte2_In;
            case 41: return ref candle_In;
            case 42: return ref tama_In;
            case 43: return ref tama2_In;
            case 44: return ref tama3_In;
            case 45: return ref tama4_In;
            case 46: return ref tama5_In;
            case 47: return ref panel1_In;
            case 48: return ref panel2_In;
            case 49: return ref panel3_In;
            case 50: return ref panel2_1_In;
            case 51: return ref panel2_2_In;
            case 52: return ref panel2_3_In;
            case 53: return ref rakugaki_In;
            case 54: return ref nezi_In;
            case 55: return ref nezi2_In;
            case 56: return ref wine_In;
            case 57: return ref penti_In;
            case 58: return ref kami_In;
            case 59: return ref cake_In;
            case 60: return ref ido1_In;
            case 61: return ref ido2_In;
            case 62: return ref last_In;
            default: throw new ArgumentOutOfRangeException(nameof(i));
        }
    }
}
