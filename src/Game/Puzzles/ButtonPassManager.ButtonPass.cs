using WellGarden.Engine.Scenes;

namespace WellGarden.Game.Puzzles;

// The button-pass puzzles: key sequences on one picture, with no lock guard, busy while a key shows.
public sealed partial class ButtonPassManager
{
    public void Button1_1() => KeyPress(Button1_Go, Button1_Sp, 1, nameof(Button1_MODORU), buttonNo switch
    {
        0 => 1, 1 => 2, 4 => 5, _ => 1,
    });

    public void ButtonPass1_2() => KeyPress(Button1_Go, Button1_Sp, 2, nameof(Button1_MODORU), buttonNo switch
    {
        2 => 3, 3 => 4, _ => 0,
    });

    public void ButtonPass2_1() => KeyPress(Button2_Go, Button2_Sp, 1, nameof(Button2_MODORU), buttonNo switch
    {
        5 => 6, _ => 1,
    });

    public void ButtonPass2_2() => KeyPress(Button2_Go, Button2_Sp, 2, nameof(Button2_MODORU), buttonNo switch
    {
        1 => 2, 3 => 4, _ => 0,
    });

    public void ButtonPass2_3() => KeyPress(Button2_Go, Button2_Sp, 3, nameof(Button2_MODORU), buttonNo switch
    {
        2 => 3, 4 => 5, _ => 0,
    });

    public void ButtonPass3_1() => KeyPress(Button3_Go, Button3_Sp, 1, nameof(ButtonPass3_MODORU), buttonNo switch
    {
        0 => 1, 3 => 4, _ => 0,
    });

    public void ButtonPass3_2() => KeyPress(Button3_Go, Button3_Sp, 2, nameof(ButtonPass3_MODORU), buttonNo switch
    {
        1 => 2, 2 => 3, 4 => 5, _ => 0,
    });

    /// <summary>A press while the picture shows a pressed key is dropped whole, step included.</summary>
    private void KeyPress(SceneObject picture, SpriteSet looks, int key, string putBack, int next)
    {
        if (!Shows(picture, looks, 0)) return;
        picture.Image = looks[key];
        audioSource.PlayOneShot(push1);
        Invoke(putBack, 0.2f);
        buttonNo = next;
    }

    private void Button1_MODORU() => Button1_Go.Image = Button1_Sp[0];
    private void Button2_MODORU() => Button2_Go.Image = Button2_Sp[0];
    private void ButtonPass3_MODORU() => Button3_Go.Image = Button3_Sp[0];
}
