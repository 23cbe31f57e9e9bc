/*
 * Steps one field of a four-field lock per tap, then compares all four with the lock's answer and
 * sets the shared buttonNo to 1 on a full match. IroiroPress drives this for the three locks,
 * picking fields and pictures by lock number. Unlike the dials, the fields of one lock do not
 * share a sprite set, so the same face index can mean a different picture in each field.
 */
using WellGarden.Engine.Scenes;

namespace WellGarden.Game.Puzzles;

// The Iroiro locks: four fields, each with faces of its own; the right faces give code 1.
public sealed partial class ButtonPassManager
{
    /// <summary>
    /// Entry k is the face index for field k within that field's own sprite set. IroiroCheck reads
    /// entries 0 to 3, so each answer needs four.
    /// </summary>
    private static readonly int[] Iroiro1Faces = [2, 0, 1, 3];
    private static readonly int[] Iroiro2Faces = [2, 0, 1, 3];
    private static readonly int[] Iroiro3Faces = [1, 2, 3, 0];

    public void APush_Iroiro1_1() => IroiroPress(1, 0);
    public void APush_Iroiro1_2() => IroiroPress(1, 1);
    public void APush_Iroiro1_3() => IroiroPress(1, 2);
    public void APush_Iroiro1_4() => IroiroPress(1, 3);

    public void APush_Iroiro2_1() => IroiroPress(2, 0);
    public void APush_Iroiro2_2() => IroiroPress(2, 1);
    public void APush_Iroiro2_3() => IroiroPress(2, 2);
    public void APush_Iroiro2_4() => IroiroPress(2, 3);

    public void APush_Iroiro3_1() => IroiroPress(3, 0);
    public void APush_Iroiro3_2() => IroiroPress(3, 1);
    public void APush_Iroiro3_3() => IroiroPress(3, 2);
    public void APush_Iroiro3_4() => IroiroPress(3, 3);

    /// <summary>
    /// Expects lockNo 1 to 3 and field 0 to 3, both fixed by the press methods above.
    /// </summary>
    private void IroiroPress(int lockNo, int field)
    {
        // Translates the local lock number into the one Open uses: 1 becomes 4, 2 becomes 9 and 3
        // becomes 11.
        if (Open(lockNo switch { 1 => 4, 2 => 9, _ => 11 })) return;
        NextFace(At(IroiroFields(lockNo), field), IroiroFaces(lockNo, field), 4);
        // The check has to follow the step above, or the last correct press would be judged by the
        // old face.
        switch (lockNo)
        {
            case 1: Iroiro1_CHECK(); break;
            case 2: Iroiro2_CHECK(); break;
            default: Iroiro3_CHECK(); break;
        }
        audioSource.PlayOneShot(lockNo == 1 ? push2 : push1);
    }

    private void Iroiro1_CHECK() => IroiroCheck(1, Iroiro1Faces);
    private void Iroiro2_CHECK() => IroiroCheck(2, Iroiro2Faces);
    private void Iroiro3_CHECK() => IroiroCheck(3, Iroiro3Faces);

    /// <summary>A miss leaves the code as it was.</summary>
    private void IroiroCheck(int lockNo, int[] solved)
    {
        var fields = IroiroFields(lockNo);
        // The first field that differs ends the check, so the code is set only after all four have
        // matched.
        for (int k = 0; k < 4; k++)
            if (!Shows(At(fields, k), IroiroFaces(lockNo, k), solved[k])) return;
        buttonNo = 1;
    }

    private SceneObject[] IroiroFields(int lockNo) => lockNo switch
    {
        1 => Iroiro1_Go,
        2 => Iroiro2_Go,
        _ => Iroiro3_Go,
    };

    /// <summary>
    /// Arms are tried from the top, so the discard closing each lock's group stands for field 3,
    /// and the last group serves lock 3.
    /// </summary>
    private SpriteSet IroiroFaces(int lockNo, int field) => (lockNo, field) switch
    {
        (1, 0) => Iroiro1_1_Sp,
        (1, 1) => Iroiro1_2_Sp,
        (1, 2) => Iroiro1_3_Sp,
        (1, _) => Iroiro1_4_Sp,
        (2, 0) => Iroiro2_1_Sp,
        (2, 1) => Iroiro2_2_Sp,
        (2, 2) => Iroiro2_3_Sp,
        (2, _) => Iroiro2_4_Sp,
        (_, 0) => Iroiro3_1_Sp,
        (_, 1) => Iroiro3_2_Sp,
        (_, 2) => Iroiro3_3_Sp,
        _ => Iroiro3_4_Sp,
    };
}
