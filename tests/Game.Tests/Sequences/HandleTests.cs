using System.Reflection;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;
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
    [InlineData("12221", "1,2,3,4,5", true)]
    [InlineData("212221", "0,1,2,3,4,5", true)]
    [InlineData("122221", "1,2,3,4,4,5", true)]
    [InlineData("12222221", "1,2,3,4,4,4,4,5", true)]
    [InlineData("12212221", "1,2,3,1,2,3,4,5", true)]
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

/// <summary>The pump on the real game screen, its cranks tapped as fast as a player clicks.</summary>
public class PumpTapTests
{
    private static (RealGame Game, MoveManager Move) AtThePump()
    {
        var game = new RealGame(scene: "GameScene");
        game.Run(0.5);
        var move = game.Controller<MoveManager>("MoveManager");
        typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(move, "HANDLEOPEN");
        typeof(MoveManager).GetMethod("Display", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(move, null);
        game.Run(0.05);
        return (game, move);
    }

    /// <summary>Taps the cranks 0.1 s apart, then waits for the turns to play out and the water to come.</summary>
    private static bool WaterAfter(string taps, out RealGame game, out List<int> turnsSeen)
    {
        (game, var move) = AtThePump();
        var g = game;
        // A turn goes twice round: each crank's look coming to its first turning face, twice per turn.
        var looks = new[] { (g.Find("Handle1_Go"), move.Handle1_Sp), (g.Find("Handle2_Go"), move.Handle2_Sp) };
        var was = looks.Select(l => l.Item1.Image).ToArray();
        var seen = new List<int>();
        void Watch()
        {
            for (int i = 0; i < looks.Length; i++)
            {
                var (o, faces) = looks[i];
                if (!ReferenceEquals(o.Image, was[i]) && ReferenceEquals(o.Image, faces[1])) seen.Add(i + 1);
                was[i] = o.Image;
            }
        }
        foreach (var c in taps)
        {
            g.Tap(c == '1' ? "HANDLEOPEN/short crank" : "HANDLEOPEN/long crank");
            for (int f = 0; f < 6; f++) { g.Host.Frame(1f / 60); Watch(); }
        }
        for (int f = 0; f < 60 * (taps.Length * 0.5 + 3); f++) { g.Host.Frame(1f / 60); Watch(); }
        turnsSeen = seen;
        return move.idomizu_In == 1;
    }

    [Theory]
    [InlineData("12221")]
    // Test turns before the answer: each key alone, pairs, starts of the answer broken off.
    [InlineData("112221")]
    [InlineData("2212221")]
    [InlineData("1212221")]
    [InlineData("12212221")]
    [InlineData("2122121212221")]
    [InlineData("1221212221")]
    [InlineData("2111221212221")]
    // The long crank turned once too often still counts.
    [InlineData("1222221")]
    public void The_order_tapped_quickly_lets_the_water_in_after_any_test_turns(string taps)
    {
        Assert.True(WaterAfter(taps, out var game, out var seen), taps);
        // Every tap up to the deciding one turned its own crank, in order, with its sound.
        Assert.Equal(taps.SelectMany(c => new[] { c - '0', c - '0' }), seen);
        Assert.Equal(taps.Length, game.Audio.Played.Count(p => p.Clip == "Hineri_Oto"));
    }

    [Theory]
    [InlineData("12121")]
    [InlineData("12211")]
    [InlineData("11221")]
    [InlineData("2222")]
    [InlineData("1222")]
    public void A_wrong_turn_inside_the_order_keeps_the_water_out(string taps)
    {
        Assert.False(WaterAfter(taps, out var game, out var seen), taps);
        Assert.Equal(taps.SelectMany(c => new[] { c - '0', c - '0' }), seen);
        Assert.Equal(taps.Length, game.Audio.Played.Count(p => p.Clip == "Hineri_Oto"));
    }
}
