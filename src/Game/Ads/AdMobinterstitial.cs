/*
 * Requests one full-screen ad at start and shows it later through a delayed call. Both press
 * handlers schedule that same call, and the title's Date2 picks which one acts: the first on 0,
 * the second on 1.
 */
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Game.Title;

namespace WellGarden.Game.Ads;

/// <summary>The full-screen ad of the title screen, shown 4.5 s after a start or continue press.</summary>
public sealed class AdMobinterstitial : Component
{
    [RuntimeLink] public SceneObject conect = null!;
    public string Android_Interstitial = "";
    public string ios_Interstitial = "";
    private InterstitialHandle? _interstitial;
    private bool is_close_interstitial;

    public override void Start()
    {
        RequestInterstitial();
        conect = Game.FindObject("TitleManager")!;
    }

    public void RequestInterstitial()
    {
        // The old ad is destroyed only once its close event has set the flag; the first request
        // finds none.
        if (is_close_interstitial && _interstitial != null) Game.Ads.DestroyInterstitial(_interstitial);
        var ad = Game.Ads.CreateInterstitial(Android_Interstitial);
        ad.OnAdClosed += HandleAdClosed;
        _interstitial = ad;
        Game.Ads.LoadInterstitial(ad, Game.Ads.BuildRequest(""));
        is_close_interstitial = false;
    }

    public void Push_Interstitial()
    {
        if (Date2() == 0) Invoke(nameof(INTER), 4.5f);
    }

    public void Push_Interstitial_2()
    {
        if (Date2() == 1) Invoke(nameof(INTER), 4.5f);
    }

    public void INTER()
    {
        // Read when the delay ends, so a request made meanwhile changes which ad appears.
        if (_interstitial != null) Game.Ads.ShowInterstitial(_interstitial);
    }

    private void HandleAdClosed(object? sender, EventArgs e) => is_close_interstitial = true;

    /// <summary>
    /// A missing link or TitleManager counts as 0, so only Push_Interstitial then schedules.
    /// </summary>
    private int Date2() => conect?.GetComponent<TitleManager>()?.Date2 ?? 0;

    internal InterstitialHandle? Current => _interstitial;
    internal bool Closed => is_close_interstitial;
}
