/*
 * Runs the game screen from frame to frame. Start restores the saved flags, finds the other
 * objects and opens the first view; after that Update lays out the screen from wallNo and the
 * flags and writes the flags back to the store. SavedFlag gives loading, saving and All one shared
 * numbering of the fields. Start has to come before Update, because Items is reached through
 * conect2. The lights run beside this on their own chain of delayed calls.
 */
using WellGarden.Game.Inventory;
using WellGarden.Game.Save;

namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    private ItemManager Items => conect2.GetComponent<ItemManager>()!;

    // The 28 saved fields, in the order of SaveKeys.MoveFields.
    private ref int SavedFlag(int i)
    {
        // Hands back a reference to the field, not a copy, so a caller can assign through it:
        // SavedFlag(1) = 1 sets t2open. Positions pair with the keys in SaveKeys.Move, so moving a
        // case would load old saves into the wrong fields.
        switch (i)
        {
            case 0: return ref t1open;
            case 1: return ref t2open;
            case 2: return ref t3open;
            case 3: return ref t4open;
            case 4: return ref t5open;
            case 5: return ref t6open;
            case 6: return ref t7open;
            case 7: return ref t8open;
            case 8: return ref t9open;
            case 9: return ref t10open;
            case 10: return ref t11open;
            case 11: return ref t12open;
            case 12: return ref t13open;
            case 13: return ref t14open;
            case 14: return ref t15open;
            case 15: return ref t16open;
            case 16: return ref t17open;
            case 17: return ref t18open;
            case 18: return ref t19open;
            case 19: return ref t20open;
            case 20: return ref t21open;
            case 21: return ref t22open;
            case 22: return ref t23open;
            case 23: return ref t24open;
            case 24: return ref t25open;
            case 25: return ref kakure_In;
            case 26: return ref idomizu_In;
            case 27: return ref niwa_In;
            default: throw new ArgumentOutOfRangeException(nameof(i));
        }
    }

    public override void Start()
    {
        var keys = SaveKeys.Move;
        // A missing key reads as 0, and only a stored 1 is applied, so other values leave the
        // field as it is.
        for (int i = 0; i < keys.Length; i++)
            if (Game.Store.GetInt(keys[i], 0) == 1) SavedFlag(i) = 1;
        audioSource = GetSoundPlayer();
        conect2 = Game.FindObject("ItemManager")!;
        conect3 = Game.FindObject("ButtonPassManager")!;
        wallNo = FirstView;
        Display();
        LIGHT_1();
    }

    public override void Update(float dt)
    {
        var items = Items;
        // The picture sits at x 0 only while its view is up and haveItem19 is 0; otherwise it is
        // parked at x 2000.
        Plastl_Go.SetLocalPosition(wallNo == "IDOSOKOLIGHT" && items.haveItem19 == 0 ? 0 : 2000, 312, 0);
        Pfire_Go.SetLocalPosition(wallNo == "LAMP" && items.haveItem20 == 0 ? 0 : 2000, 312, 0);

        var keys = SaveKeys.Move;
        // Writing on each frame means code that changes a flag need not save it; the next Update
        // does, also after All. More than 28 keys would make SavedFlag throw.
        for (int i = 0; i < keys.Length; i++)
            Game.Store.SetInt(keys[i], SavedFlag(i));

        LeftRightBack.SetLocalPosition(IsWall(wallNo) ? 0 : -500, -170, 0);
        BGM.SetActive(BGM_In == 0);
        BGM2.SetActive(BGM_In != 0);
        No_Back.SetActive(NoBack_In == 1 || NoBack2_In == 1);
        Idomizu_Go.SetActive(idomizu_In == 1);
    }

    private static bool IsWall(string view) =>
        view == "WALL_FRONT" || view == "WALL_RIGHT" || view == "WALL_BACK" || view == "WALL_LEFT";

    // The three lights blink together for as long as the game screen is up: 1, 2, 3, 4, 1, then dark.
    private void ShowLights(int index)
    {
        Light1_Go.Image = Light1_Sp[index];
        Light2_Go.Image = Light2_Sp[index];
        Light3_Go.Image = Light3_Sp[index];
    }

    private void LIGHT_1() { ShowLights(1); Invoke(nameof(LIGHT_2), 1f); }
    private void LIGHT_2() { ShowLights(2); Invoke(nameof(LIGHT_3), 1f); }
    private void LIGHT_3() { ShowLights(3); Invoke(nameof(LIGHT_4), 1f); }
    private void LIGHT_4() { ShowLights(4); Invoke(nameof(LIGHT_5), 1f); }
    private void LIGHT_5() { ShowLights(1); Invoke(nameof(LIGHT_6), 1f); }
    /// <summary>
    /// Five steps of 1 s and a dark pause of 2.5 s make a round of 7.5 s. The calls go by method
    /// name.
    /// </summary>
    private void LIGHT_6() { ShowLights(0); Invoke(nameof(LIGHT_1), 2.5f); }

    /// <summary>Clears the saved progress of the room and garden; the view and the running state stay.</summary>
    public void All()
    {
        // Cleared by itself because its index is 27, just past the end of the loop below.
        niwa_In = 0;
        // t1open .. t25open, kakure_In, idomizu_In
        for (int i = 0; i < 27; i++) SavedFlag(i) = 0;
    }
}
