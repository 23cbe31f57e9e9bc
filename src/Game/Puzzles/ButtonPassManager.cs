using WellGarden.Engine.Audio;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Inventory;
using WellGarden.Game.Views;

namespace WellGarden.Game.Puzzles;

/// <summary>The puzzle controller: every dial, light panel, sequence panel and key puzzle, reporting success through a result code.</summary>
public sealed partial class ButtonPassManager : Component
{
    public int buttonNo;
    public int[] Tentou1_In = new int[8];
    public int[] Tentou2_In = new int[6];
    public int[] Tentou3_In = new int[6];
    public int[] Tentou4_In = new int[6];
    [RuntimeLink] public SceneObject conect = null!;
    [RuntimeLink] public SceneObject conect2 = null!;
    public SceneObject Button1_Go = null!;
    public SceneObject Button2_Go = null!;
    public SceneObject Button3_Go = null!;
    public SceneObject[] Change1_Go = new SceneObject[4];
    public SceneObject[] Change2_Go = new SceneObject[6];
    public SceneObject[] Change3_Go = new SceneObject[6];
    public SceneObject[] Change4_Go = new SceneObject[4];
    public SceneObject[] Change5_Go = new SceneObject[5];
    public SceneObject[] Iroiro1_Go = new SceneObject[4];
    public SceneObject[] Iroiro2_Go = new SceneObject[4];
    public SceneObject[] Iroiro3_Go = new SceneObject[4];
    public SceneObject[] Tentou1_Go = new SceneObject[8];
    public SceneObject[] Tentou2_Go = new SceneObject[6];
    public SceneObject[] Tentou3_Go = new SceneObject[6];
    public SceneObject[] Tentou4_Go = new SceneObject[6];
    public SceneObject[] Tika1_Go = new SceneObject[6];
    public SceneObject[] Tika2_Go = new SceneObject[6];
    public SceneObject[] Tika3_Go = new SceneObject[6];
    public SceneObject[] Tika4_Go = new SceneObject[6];
    public SpriteSet Button1_Sp = new(5);
    public SpriteSet Button2_Sp = new(5);
    public SpriteSet Button3_Sp = new(5);
    public SpriteSet Change1_Sp = new(9);
    public SpriteSet Change2_Sp = new(6);
    public SpriteSet Change3_Sp = new(6);
    public SpriteSet Change4_Sp = new(6);
    public SpriteSet Change5_Sp = new(6);
    public SpriteSet Iroiro1_1_Sp = new(6);
    public SpriteSet Iroiro1_2_Sp = new(6);
    public SpriteSet Iroiro1_3_Sp = new(6);
    public SpriteSet Iroiro1_4_Sp = new(6);
    public SpriteSet Iroiro2_1_Sp = new(6);
    public SpriteSet Iroiro2_2_Sp = new(6);
    public SpriteSet Iroiro2_3_Sp = new(6);
    public SpriteSet Iroiro2_4_Sp = new(6);
    public SpriteSet Iroiro3_1_Sp = new(6);
    public SpriteSet Iroiro3_2_Sp = new(6);
    public SpriteSet Iroiro3_3_Sp = new(6);
    public SpriteSet Iroiro3_4_Sp = new(6);
    public SoundClip push1 = null!;
    public SoundClip push2 = null!;
    private SoundPlayer audioSource = null!;

    private MoveManager? _move;
    private ItemManager? _items;

    public override void Start()
    {
        audioSource = GetSoundPlayer();
        conect = Game.FindObject("MoveManager")!;
        conect2 = Game.FindObject("ItemManager")!;
        _move = conect?.GetComponent<MoveManager>();
        _items = conect2?.GetComponent<ItemManager>();
    }

    /// <summary>A puzzle stops once the lock it guards has opened.</summary>
    private bool Open(int lockNo) => _move != null && lockNo switch
    {
        1 => _move.t1open,
        2 => _move.t2open,
        4 => _move.t4open,
        7 => _move.t7open,
        8 => _move.t8open,
        9 => _move.t9open,
        10 => _move.t10open,
        11 => _move.t11open,
        12 => _move.t12open,
        13 => _move.t13open,
        14 => _move.t14open,
        15 => _move.t15open,
        _ => 0,
    } != 0;

    /// <summary>
    /// The step of a sequence after one more press: how many of the last presses are the start of the
    /// answer, as on a keypad. A wrong press keeps what still begins the answer, so the answer opens
    /// whenever it is entered, whatever came before. A step outside 0..answer length (a code left by
    /// something else) counts as nothing entered; the full length (entered, not yet taken) goes on
    /// from the whole answer.
    /// </summary>
    internal static int SequenceStep(int[] answer, int step, int key)
    {
        int had = step >= 0 && step <= answer.Length ? step : 0;
        // The presses that count: the answer's first `had`, then this one.
        for (int k = Math.Min(had + 1, answer.Length); k > 0; k--)
        {
            if (answer[k - 1] != key) continue;
            bool fits = true;
            for (int i = 0; i < k - 1 && fits; i++) fits = answer[i] == answer[had - (k - 1) + i];
            if (fits) return k;
        }
        return 0;
    }

    /// <summary>The puzzle's image identity test: face i of the set, never an absent entry.</summary>
    private static bool Shows(SceneObject? obj, SpriteSet faces, int i)
    {
        var face = faces[i];
        return obj != null && face != null && ReferenceEquals(obj.Image, face);
    }

    private static SceneObject? At(SceneObject[] objects, int i) => (uint)i < (uint)objects.Length ? objects[i] : null;

    private static void Show(SceneObject[] objects, int i, bool shown) => At(objects, i)?.SetActive(shown);

    /// <summary>Steps the object to the next of the first count faces; an image outside them never turns.</summary>
    private static void NextFace(SceneObject? obj, SpriteSet faces, int count)
    {
        if (obj == null) return;
        int i = faces.IndexOf(obj.Image, count);
        if (i >= 0) obj.Image = faces[(i + 1) % count];
    }
}
