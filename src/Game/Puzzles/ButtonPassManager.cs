using WellGarden.Engine.Audio;
using WellGarden.Engine.Scenes;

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
}
