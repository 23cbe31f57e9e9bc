/*
 * Checks five dial locks by calling their press methods by name on the controller of a fresh
 * PuzzleRig. A press moves one dial to its next face, wrapping after the last, and a full match
 * writes 1 to buttonNo, the field other puzzles use as their step value. The rows of Locks feed
 * the first two tests; the other two cover a lock left after solving and a dial showing an image
 * outside its faces.
 */
namespace WellGarden.Tests.Puzzles;

public class DialLockTests
{
    // Lock, operation prefix, dial count, face count, guard flag, solved faces.
    public static readonly TheoryData<int, string, int, string, int[]> Locks = new()
    {
        { 1, "APush_Change1_", 9, "t8open", [3, 8, 6] },
        { 2, "APush_Change2_", 3, "t13open", [1, 2, 1, 2, 1, 1] },
        { 3, "APush_Change3_", 2, "t14open", [1, 0, 1, 1, 1, 0] },
        { 4, "AAPush_Change4_", 3, "t12open", [0, 2, 1] },
        { 5, "AAPush_Change5_", 3, "t15open", [2, 1, 1, 2, 1] },
    };

    private static readonly string[] Guards = ["t8open", "t13open", "t14open", "t12open", "t15open"];

    [Theory]
    [MemberData(nameof(Locks))]
    public void Turning_each_dial_to_its_face_solves_the_lock_on_the_last_press(int n, string op, int faces, string guard, int[] solved)
    {
        var rig = new PuzzleRig();
        // Every other lock's flag is open: only the lock's own flag guards it.
        foreach (var g in Guards) rig.Lock(g, g == guard ? 0 : 1);
        rig.Faces($"Change{n}_Go", $"Change{n}_Sp", new int[solved.Length]);
        int total = solved.Sum();

        // The 0 checked before each press shows that no partial combination counts. Lock 3 takes
        // 1+0+1+1+1+0 = 4 presses, because dials 2 and 6 already stand on face 0.
        for (int d = 0; d < solved.Length; d++)
            for (int p = 0; p < solved[d]; p++)
            {
                Assert.Equal(0, rig.Bpm.buttonNo);
                rig.Press($"{op}{d + 1}");
            }

        Assert.Equal(1, rig.Bpm.buttonNo);
        Assert.Equal(total, rig.Played("push2"));
        for (int d = 0; d < solved.Length; d++) Assert.Equal(solved[d], rig.FaceOf($"Change{n}_Go[{d}]", $"Change{n}_Sp", faces));

        // A full turn of the last dial brings it back to the same face, through faces that do not solve.
        rig.Bpm.buttonNo = 0;
        int last = solved.Length - 1;
        // Lock 4's last dial starts on face 1 of 3, so it shows 2, 0, 1 and only the third press
        // writes 1. Had buttonNo not been cleared, the old 1 would still be there after the first
        // press.
        for (int p = 1; p <= faces; p++)
        {
            rig.Press($"{op}{last + 1}");
            Assert.Equal((solved[last] + p) % faces, rig.FaceOf($"Change{n}_Go[{last}]", $"Change{n}_Sp", faces));
            Assert.Equal(p == faces ? 1 : 0, rig.Bpm.buttonNo);
        }
    }

    [Theory]
    [MemberData(nameof(Locks))]
    public void An_opened_lock_ignores_its_dials(int n, string op, int faces, string guard, int[] solved)
    {
        var rig = new PuzzleRig();
        rig.Faces($"Change{n}_Go", $"Change{n}_Sp", solved);
        // Dial 1 stands one face short of solving, so a press that got through would complete the
        // lock and overwrite the 3. Adding faces keeps the index from going negative: lock 4 needs
        // face 0, giving (0 + 3 - 1) % 3 = 2.
        rig.Obj($"Change{n}_Go[0]").Image = rig.Set($"Change{n}_Sp")[(solved[0] + faces - 1) % faces];
        rig.Lock(guard, 1);
        rig.Bpm.buttonNo = 3;

        rig.Press($"{op}1");

        Assert.Same(rig.Set($"Change{n}_Sp")[(solved[0] + faces - 1) % faces], rig.Obj($"Change{n}_Go[0]").Image);
        Assert.Equal(3, rig.Bpm.buttonNo);
        Assert.Equal(0, rig.Played("push2"));
    }

    [Fact]
    public void A_completed_combination_writes_1_over_another_puzzles_step_and_turning_away_keeps_it()
    {
        var rig = new PuzzleRig();
        // One press short of lock 4's 0, 2, 1.
        rig.Faces("Change4_Go", "Change4_Sp", 0, 2, 0);
        rig.Bpm.buttonNo = 3;

        rig.Press("AAPush_Change4_3");
        Assert.Equal(1, rig.Bpm.buttonNo);

        rig.Press("AAPush_Change4_1");
        Assert.Equal(1, rig.Bpm.buttonNo);
    }

    [Theory]
    [InlineData("AAPush_Change4_2", "Change4_Go[1]", "Change4_Sp", 3)]
    [InlineData("APush_Change3_1", "Change3_Go[0]", "Change3_Sp", 2)]
    [InlineData("APush_Change1_3", "Change1_Go[2]", "Change2_Sp", 0)]
    public void A_dial_on_a_foreign_image_never_turns_but_still_sounds(string op, string dial, string set, int entry)
    {
        var rig = new PuzzleRig();
        // Entries 3 and 2 lie just past the faces that locks 4 and 3 turn through, and the last
        // row borrows lock 2's set for a dial of lock 1.
        var foreign = rig.Set(set)[entry];
        rig.Obj(dial).Image = foreign;
        rig.Bpm.buttonNo = 4;

        for (int p = 0; p < 3; p++) rig.Press(op);

        Assert.Same(foreign, rig.Obj(dial).Image);
        Assert.Equal(3, rig.Played("push2"));
        Assert.Equal(4, rig.Bpm.buttonNo);
    }
}
