using WellGarden.Engine.Scenes;
using WellGarden.Game.Puzzles;

namespace WellGarden.Tests.Puzzles;

public class IroiroLockTests
{
    private static void Faces(PuzzleRig rig, int n, params int[] faces)
    {
        for (int k = 0; k < 4; k++) rig.Obj($"Iroiro{n}_Go[{k}]").Image = rig.Set($"Iroiro{n}_{k + 1}_Sp")[faces[k]];
    }

    // Lock, required faces, its sound, its guard flag.
    [Theory]
    [InlineData(1, new[] { 2, 0, 1, 3 }, "push2", "t4open")]
    [InlineData(2, new[] { 2, 0, 1, 3 }, "push1", "t9open")]
    [InlineData(3, new[] { 1, 2, 3, 0 }, "push1", "t11open")]
    public void Stepping_each_field_to_its_face_solves_the_lock(int n, int[] solved, string sound, string guard)
    {
        var rig = new PuzzleRig();
        foreach (var g in new[] { "t4open", "t9open", "t11open" }) rig.Lock(g, g == guard ? 0 : 1);
        Faces(rig, n, 0, 0, 0, 0);

        for (int k = 0; k < 4; k++)
            for (int p = 0; p < solved[k]; p++)
            {
                Assert.Equal(0, rig.Bpm.buttonNo);
                rig.Press($"APush_Iroiro{n}_{k + 1}");
            }

        Assert.Equal(1, rig.Bpm.buttonNo);
        Assert.Equal(solved.Sum(), rig.Played(sound));
        Assert.Equal(0, rig.Played(sound == "push1" ? "push2" : "push1"));

        // Four presses bring a field round to where it was, leaving the code in place.
        rig.Bpm.buttonNo = 0;
        for (int p = 1; p <= 4; p++)
        {
            rig.Press($"APush_Iroiro{n}_2");
            Assert.Equal((solved[1] + p) % 4, rig.Set($"Iroiro{n}_2_Sp").IndexOf(rig.Obj($"Iroiro{n}_Go[1]").Image, 4));
        }
        Assert.Equal(1, rig.Bpm.buttonNo);

        rig.Lock(guard, 1);
        rig.Bpm.buttonNo = 3;
        var before = rig.Obj($"Iroiro{n}_Go[0]").Image;
        rig.Press($"APush_Iroiro{n}_1");
        Assert.Same(before, rig.Obj($"Iroiro{n}_Go[0]").Image);
        Assert.Equal(3, rig.Bpm.buttonNo);
        Assert.Equal(solved.Sum() + 4, rig.Played(sound));
    }

    // The picture for field 1 is the solving face of another set: another lock's, or another field's.
    [Theory]
    [InlineData(2, "Iroiro1_1_Sp")]
    [InlineData(1, "Iroiro2_1_Sp")]
    [InlineData(1, "Iroiro1_2_Sp")]
    [InlineData(3, "Iroiro3_2_Sp")]
    public void Each_field_compares_with_its_own_faces(int n, string foreignSet)
    {
        var rig = new PuzzleRig();
        int[] solved = n == 3 ? [1, 2, 3, 0] : [2, 0, 1, 3];
        Faces(rig, n, solved);
        rig.Obj($"Iroiro{n}_Go[3]").Image = rig.Set($"Iroiro{n}_4_Sp")[(solved[3] + 3) % 4];
        var foreign = rig.Set(foreignSet)[solved[0]];
        rig.Obj($"Iroiro{n}_Go[0]").Image = foreign;

        rig.Press($"APush_Iroiro{n}_4");
        Assert.Equal(0, rig.Bpm.buttonNo);

        // The foreign picture never steps, but the test and the sound still run on its presses.
        rig.Press($"APush_Iroiro{n}_1");
        Assert.Same(foreign, rig.Obj($"Iroiro{n}_Go[0]").Image);
        Assert.Equal(2, rig.Played(n == 1 ? "push2" : "push1"));

        // The same picture counts once it is the lock's own face too.
        var own = new SpriteSet("own", [.. Enumerable.Range(0, 6).Select(i => i == solved[0] ? foreign! : new ImageRef("own.svg", $"own{i}"))]);
        typeof(ButtonPassManager).GetField($"Iroiro{n}_1_Sp")!.SetValue(rig.Bpm, own);
        rig.Press($"APush_Iroiro{n}_3");
        rig.Press($"APush_Iroiro{n}_3");
        rig.Press($"APush_Iroiro{n}_3");
        rig.Press($"APush_Iroiro{n}_3");
        Assert.Equal(1, rig.Bpm.buttonNo);
    }
}
