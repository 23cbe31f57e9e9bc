using WellGarden.Engine.Scenes;

namespace WellGarden.Game.Puzzles;

// The button-pass puzzles: key sequences on one picture, with no lock guard. A press that comes while a
// key still shows waits its turn and is played out, look and sound, once the picture rests again.
public sealed partial class ButtonPassManager
{
    private static readonly int[] Button1Answer = [1, 1, 2, 2, 1];
    private static readonly int[] Button2Answer = [1, 2, 3, 2, 3, 1];
    private static readonly int[] Button3Answer = [1, 2, 2, 1, 2];

    // A beat of rest between two presses played out one after the other, so a double press reads as two.
    private const float RestBetweenPresses = 0.06f;

    /// <summary>One picture's presses: whether its own pressed look is up, and the presses waiting behind it.</summary>
    private sealed class KeyQueue
    {
        public bool LookUp;
        public bool PlayingOut;
        public readonly Queue<Action> Waiting = new();
    }

    private readonly KeyQueue _keys1 = new(), _keys2 = new(), _keys3 = new();

    public void Button1_1() => KeyPress(_keys1, Button1_Go, Button1_Sp, 1, Button1Answer, nameof(Button1_MODORU), Button1_1);
    public void ButtonPass1_2() => KeyPress(_keys1, Button1_Go, Button1_Sp, 2, Button1Answer, nameof(Button1_MODORU), ButtonPass1_2);

    public void ButtonPass2_1() => KeyPress(_keys2, Button2_Go, Button2_Sp, 1, Button2Answer, nameof(Button2_MODORU), ButtonPass2_1);
    public void ButtonPass2_2() => KeyPress(_keys2, Button2_Go, Button2_Sp, 2, Button2Answer, nameof(Button2_MODORU), ButtonPass2_2);
    public void ButtonPass2_3() => KeyPress(_keys2, Button2_Go, Button2_Sp, 3, Button2Answer, nameof(Button2_MODORU), ButtonPass2_3);

    public void ButtonPass3_1() => KeyPress(_keys3, Button3_Go, Button3_Sp, 1, Button3Answer, nameof(ButtonPass3_MODORU), ButtonPass3_1);
    public void ButtonPass3_2() => KeyPress(_keys3, Button3_Go, Button3_Sp, 2, Button3Answer, nameof(ButtonPass3_MODORU), ButtonPass3_2);

    private void KeyPress(KeyQueue q, SceneObject picture, SpriteSet looks, int key, int[] answer, string putBack, Action again)
    {
        if (!q.PlayingOut && (q.LookUp || q.Waiting.Count > 0))
        {
            // Played out later as the same tap, so the lock reaction wired after the key sees its step.
            var button = Game.PressedButton;
            q.Waiting.Enqueue(button != null ? () => Game.Press(button) : again);
            return;
        }
        if (!Shows(picture, looks, 0)) return;
        picture.Image = looks[key];
        audioSource.PlayOneShot(push1);
        Invoke(putBack, 0.2f);
        q.LookUp = true;
        buttonNo = SequenceStep(answer, buttonNo, key);
    }

    private void PutBack(KeyQueue q, SceneObject picture, SpriteSet looks, string next)
    {
        picture.Image = looks[0];
        q.LookUp = false;
        if (q.Waiting.Count > 0) Invoke(next, RestBetweenPresses);
    }

    private static void PlayOut(KeyQueue q)
    {
        // A press the picture refuses (it is not resting) gives its turn to the next one.
        while (!q.LookUp && q.Waiting.TryDequeue(out var press))
        {
            q.PlayingOut = true;
            try { press(); }
            finally { q.PlayingOut = false; }
        }
    }

    /// <summary>Going back leaves the puzzle: presses still waiting are abandoned with its sequence.</summary>
    public void DropWaitingPresses()
    {
        _keys1.Waiting.Clear();
        _keys2.Waiting.Clear();
        _keys3.Waiting.Clear();
    }

    private void Button1_MODORU() => PutBack(_keys1, Button1_Go, Button1_Sp, nameof(Button1_NEXT));
    private void Button2_MODORU() => PutBack(_keys2, Button2_Go, Button2_Sp, nameof(Button2_NEXT));
    private void ButtonPass3_MODORU() => PutBack(_keys3, Button3_Go, Button3_Sp, nameof(ButtonPass3_NEXT));

    private void Button1_NEXT() => PlayOut(_keys1);
    private void Button2_NEXT() => PlayOut(_keys2);
    private void ButtonPass3_NEXT() => PlayOut(_keys3);
}
