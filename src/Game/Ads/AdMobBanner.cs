using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Game.Views;

namespace WellGarden.Game.Ads;

/// <summary>The banner at the top of the game screen: asked for on creation, kept across loads, destroyed once the gate is unlocked.</summary>
public sealed class AdMobBanner : Component
{
    [RuntimeLink] public SceneObject conect = null!;
    public string Android_Banner = "";
    public string ios_Banner = "";
    public BannerHandle? bannerView;
    private AdRequest? request;

    public override void Awake()
    {
        Game.DontDestroyOnLoad(Owner);
        RequestBanner();
    }

    public override void Start() => conect = Game.FindObject("MoveManager")!;

    private void RequestBanner()
    {
        bannerView = Game.Ads.CreateBanner(Android_Banner, AdSize.SmartBanner, AdPosition.Top);
        request = Game.Ads.BuildRequest("");
        Game.Ads.LoadBanner(bannerView, request);
    }

    public void PushStartButton()
    {
        if (bannerView != null) Game.Ads.ShowBanner(bannerView);
    }

    public void PushdestroyButton()
    {
        // The link is to the game screen it was made with; after a reload that screen is gone.
        var mm = conect?.GetComponent<MoveManager>();
        if (mm != null && mm.door == 1 && bannerView != null) Game.Ads.DestroyBanner(bannerView);
    }
}
