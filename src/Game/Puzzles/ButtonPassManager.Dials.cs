/*
 * Turns a dial on each tap and, when every face named in the lock's answer shows, puts 1 into
 * buttonNo, the code shared with the other puzzles. Each public press method passes a zero-based
 * dial index to its lock's Change method, which adds the lock number, pictures, face count and
 * answer before TurnDial does the work. No dial position is stored in these methods: the test
 * reads the faces on display.
 */
using WellGarden.Engine.Scenes;

namespace WellGarden.Game.Puzzles;

// The five dial locks: every dial cycles through its lock's faces; the right faces give code 1.
public sealed partial class ButtonPassManager
{
    /// <summary>
    /// Entry j is the index, in the lock's sprite set, of the face dial j must show. Each value has
    /// to stay below the face count handed to TurnDial: 8 fits here because this lock has 9 faces.
    /// </summary>
    private static readonly int[] Dial1Faces = [3, 8, 6];
    private static readonly int[] Dial2Faces = [1, 2, 1, 2, 1, 1];
    private static readonly int[] Dial3Faces = [1, 0, 1, 1, 1, 0];
    private static readonly int[] Dial4Faces = [0, 2, 1];
    private static readonly int[] Dial5Faces = [2, 1, 1, 2, 1];

    public void APush_Change1_1() => Change1_Change(0);
    public void APush_Change1_2() => Change1_Change(1);
    public void APush_Change1_3() => Change1_Change(2);

    public void APush_Change2_1() => Change2_Change(0);
    public void APush_Change2_2() => Change2_Change(1);
    public void APush_Change2_3() => Change2_Change(2);
    public void APush_Change2_4() => Change2_Change(3);
    public void APush_Change2_5() => Change2_Change(4);
    public void APush_Change2_6() => Change2_Change(5);

    public void APush_Change3_1() => Change3_Change(0);
    public void APush_Change3_2() => Change3_Change(1);
    public void APush_Change3_3() => Change3_Change(2);
    public void APush_Change3_4() => Change3_Change(3);
    public void APush_Change3_5() => Change3_Change(4);
    public void APush_Change3_6() => Change3_Change(5);

    public void AAPush_Change4_1() => Change4_Change(0);
    public void AAPush_Change4_2() => Change4_Change(1);
    public void AAPush_Change4_3() => Change4_Change(2);

    public void AAPush_Change5_1() => Change5_Change(0);
    public void AAPush_Change5_2() => Change5_Change(1);
    public void AAPush_Change5_3() => Change5_Change(2);
    public void AAPush_Change5_4() => Change5_Change(3);
    public void AAPush_Change5_5() => Change5_Change(4);

    /// <summary>
    /// The first argument is the number Open knows the lock by, not the dial set's own number: set
    /// 1 is lock 8, set 4 is lock 12.
    /// </summary>
    private void Change1_Change(int chenge1No) => TurnDial(8, Change1_Go, Change1_Sp, 9, Dial1Faces, chenge1No);
    private void Change2_Change(int chenge2No) => TurnDial(13, Change2_Go, Change2_Sp, 3, Dial2Faces, chenge2No);
    private void Change3_Change(int chenge3No) => TurnDial(14, Change3_Go, Change3_Sp, 2, Dial3Faces, chenge3No);
    private void Change4_Change(int chenge4No) => TurnDial(12, Change4_Go, Change4_Sp, 3, Dial4Faces, chenge4No);
    private void Change5_Change(int chenge5No) => TurnDial(15, Change5_Go, Change5_Sp, 3, Dial5Faces, chenge5No);

    /// <summary>
    /// The combination is tested on every press, even one that could not turn its dial; a miss
    /// leaves the code alone, so another puzzle's step value survives it.
    /// </summary>
    private void TurnDial(int lockNo, SceneObject[] dials, SpriteSet faces, int faceCount, int[] solved, int d)
    {
        // Leaves before the turn, the test and the sound, so a press on an open lock changes
        // nothing.
        if (Open(lockNo)) return;
        NextFace(At(dials, d), faces, faceCount);
        // Tested after the turn so that the press completing the combination counts at once. With
        // answer 0, 2, 1 and faces 0, 1, 1, moving the middle dial on to 2 sets the code.
        if (DialsShow(dials, faces, solved)) buttonNo = 1;
        audioSource.PlayOneShot(push2);
    }

    /// <summary>
    /// The answer's length decides how many dials are compared, so a dial without an entry would
    /// not affect the result.
    /// </summary>
    private static bool DialsShow(SceneObject[] dials, SpriteSet faces, int[] solved)
    {
        for (int j = 0; j < solved.Length; j++)
            if (!Shows(At(dials, j), faces, solved[j])) return false;
        return true;
    }
}
