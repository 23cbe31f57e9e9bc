using WellGarden.Engine.Audio;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Save;

namespace WellGarden.Game.Title;

/// <summary>The title screen: new game (with a confirmation when a save exists), continue, the privacy page.</summary>
public sealed class TitleManager : Component
{
    private SoundPlayer audioSource = null!;
    public SoundClip GAME = null!;
    public SoundClip push2 = null!;
    public SoundClip song1 = null!;
    public int Date2;
    public SceneObject Fadewall = null!;
    public SceneObject NewGameCheck = null!;
    public SceneObject Fadeinwall = null!;
    public SceneObject ContinueButton = null!;

    // With no game to go on with, Continue shows faded; a tap on it still does nothing.
    private const float UnavailableAlpha = 0.4f;

    public override void Start()
    {
        if (Game.Store.GetInt(SaveKeys.Date2, 0) == 1) Date2 = 1;
        audioSource = GetSoundPlayer();
        Invoke(nameof(FadeinDelete), 2.5f);
        ShowContinue();
    }

    private void ShowContinue()
    {
        float a = Date2 == 1 ? 1f : UnavailableAlpha;
        foreach (var o in ContinueButton.SelfAndDescendants()) o.Color = o.Color with { A = a };
    }

    public void PushNewGame()
    {
        if (Date2 == 1)
        {
            NewGameCheck.SetActive(true);
            audioSource.PlayOneShot(push2);
            return;
        }
        StartNewGame();
    }

    public void NewGameCheck_Yes()
    {
        StartNewGame();
        NewGameCheck.SetActive(false);
    }

    public void NewGameCheck_No()
    {
        NewGameCheck.SetActive(false);
        audioSource.PlayOneShot(push2);
    }

    public void PushLoadGame()
    {
        if (Date2 != 1) return;
        audioSource.PlayOneShot(GAME);
        Invoke(nameof(GAMESCENE), 5f);
        Fadewall.SetActive(true);
        NewGameCheck.SetActive(false);
    }

    public void AAPush_Puraibasi() => Game.Urls.Open(Game.Settings.PrivacyPolicyAddress);

    public void Song1() => audioSource.PlayOneShot(song1);

    private void GAMESCENE() => Game.LoadScene("GameScene");

    private void FadeinDelete() => Fadeinwall.SetActive(false);

    // The wipe comes first, then the marker that a game exists, so the store holds only that key.
    private void StartNewGame()
    {
        Game.Store.DeleteAll();
        audioSource.PlayOneShot(GAME);
        Invoke(nameof(GAMESCENE), 5f);
        Fadewall.SetActive(true);
        Date2 = 1;
        Game.Store.SetInt(SaveKeys.Date2, 1);
        ShowContinue();
    }
}
