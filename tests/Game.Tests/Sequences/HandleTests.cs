using WellGarden.Tests.Views;

namespace WellGarden.Tests.Sequences;

public class HandleTests
{
    private static void Turn(MoveRig rig, char handle)
    {
        if (handle == '1') rig.M.Handle_Mawasi1_1(); else rig.M.Handle_Mawasi2_1();
    }

    // The order of handle turns, the count after each turn has ended, whether the water comes in.
    [Theory]
    [InlineData("12221", "1,2,3,4,4", true)]
    [InlineData("212221", "0,1,2,3,4,4", true)]
    [InlineData("122221", "1,2,3,4,4,4", true)]
    [InlineData("12212221", "1,2,3,1,2,3,4,4", true)]
    [InlineData("1221", "1,2,3,1", false)]
    [InlineData("2222", "0,0,0,0", false)]
    public void The_handle_order_lets_the_water_in(string order, string counts, bool water)
    {
        var rig = new MoveRig();
        rig.Goto("HANDLEOPEN");
        var seen = new List<int>();
        double lastPress = 0;
        foreach (var h in order)
        {
            int before = rig.M.handol_In;
            lastPress = rig.Now;
            Turn(rig, h);
            Assert.Equal(1, rig.M.NoBack_In);
            Assert.Equal(before, rig.M.handol_In);
            rig.RunFor(0.3);
            seen.Add(rig.M.handol_In);
        }
        Assert.Equal(counts, string.Join(",", seen));
        Assert.Equal(order.Length, rig.Plays("Hineri_Oto"));

        // The deciding press was at lastPress: view switch at ~0.69 s, water at ~2.43 s.
        rig.RunFor(lastPress + 2.40 - rig.Now);
        Assert.Equal(0, rig.M.idomizu_In);
        Assert.Equal(water ? 1 : 0, rig.M.NoBack_In);
        Assert.Equal(water ? "IDO" : "HANDLEOPEN", rig.View);
        rig.RunFor(0.06);
        Assert.Equal(water ? 1 : 0, rig.M.idomizu_In);
        Assert.Equal(0, rig.M.NoBack_In);
        Assert.Equal(water ? 1 : 0, rig.Plays("Idomizu_Oto"));
        rig.H.Frame();
        Assert.Equal(water, rig.M.Idomizu_Go.ActiveSelf);
    }

    [Fact]
    public void The_water_arrives_about_2_43_s_after_the_deciding_press()
    {
        var rig = new MoveRig();
        rig.Goto("HANDLEOPEN");
        rig.M.handol_In = 4;
        double press = rig.Now;
        rig.M.Handle_Mawasi1_1();

        rig.RunUntil(() => rig.View == "IDO");
        Assert.InRange(rig.Now - press, 0.68, 0.70);
        rig.RunUntil(() => rig.M.idomizu_In == 1);
        Assert.InRange(rig.Now - press, 2.42, 2.44);
    }

    [Theory]
    [InlineData('1')]
    [InlineData('2')]
    public void A_turn_goes_twice_round(char handle)
    {
        var rig = new MoveRig();
        var go = handle == '1' ? rig.M.Handle1_Go : rig.M.Handle2_Go;
        var sp = handle == '1' ? rig.M.Handle1_Sp : rig.M.Handle2_Sp;
        var other = handle == '1' ? rig.M.Handle2_Go : rig.M.Handle1_Go;
        var otherImage = other.Image;
        go.Image = sp[0];

        Turn(rig, handle);
        var shown = new List<int> { sp.IndexOf(go.Image, 3) };
        for (int i = 0; i < 400; i++)
        {
            rig.H.Frame(0.001f);
            int f = sp.IndexOf(go.Image, 3);
            if (f != shown[^1]) shown.Add(f);
        }

        Assert.Equal([1, 2, 0, 1, 2, 0], shown);
        Assert.Same(otherImage, other.Image);
        Assert.Equal(0, rig.M.NoBack_In);
    }
}
