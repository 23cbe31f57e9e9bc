namespace WellGarden.Game.Inventory;

// The orb board: six spots, solved by any orbs on spots 2, 3, 5 and 6 with 1 and 4 left empty.
public sealed partial class ItemManager
{
    public void AAOrbSet1() => ORBSET(0);
    public void AAOrbSet2() => ORBSET(1);
    public void AAOrbSet3() => ORBSET(2);
    public void AAOrbSet4() => ORBSET(3);
    public void AAOrbSet5() => ORBSET(4);
    public void AAOrbSet6() => ORBSET(5);

    /// <summary>Lays the selected orb on an empty spot, or takes whatever lies there off it.</summary>
    private void ORBSET(int i)
    {
        if (i < OrbSet_In.Length)
        {
            int sel = item_Flame_Set;
            ref int spot = ref OrbSet_In[i];
            bool moved = true;
            // Laying an orb does not spend it: the same orb may lie on several spots.
            if (sel == 2 && Held(12) && spot == 0) spot = 1;
            else if (sel == 3 && Held(13) && spot == 0) spot = 2;
            else if (sel == 8 && Held(18) && spot == 0) spot = 3;
            else if (sel == 9 && Held(19) && spot == 0) spot = 4;
            else if (spot != 0) spot = 0;
            else moved = false;
            if (moved)
            {
                audioSource.PlayOneShot(push1);
                item_Flame_Set = 0;
                Flame_Display();
            }
        }
        Last_Check();
    }

    /// <summary>Runs after every tap, so a board that stays solved sounds the unlock again.</summary>
    private void Last_Check()
    {
        if (Spot(0) == 0 && Spot(3) == 0 && Spot(1) != 0 && Spot(2) != 0 && Spot(4) != 0 && Spot(5) != 0)
        {
            last_In = 1;
            audioSource.PlayOneShot(unlock);
        }
    }

    private int Spot(int i) => i < OrbSet_In.Length ? OrbSet_In[i] : 0;
}
