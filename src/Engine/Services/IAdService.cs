namespace WellGarden.Engine.Services;

/// <summary>A banner made by the ad service.</summary>
public sealed class BannerHandle(int id, string unitId)
{
    public int Id { get; } = id;
    public string UnitId { get; } = unitId;
    public bool Loaded { get; internal set; }
    public bool Shown { get; internal set; }
    public bool Destroyed { get; internal set; }
}

/// <summary>A full-screen ad made by the ad service.</summary>
public sealed class InterstitialHandle(int id, string unitId)
{
    public int Id { get; } = id;
    public string UnitId { get; } = unitId;
    public bool Loaded { get; internal set; }
    public bool Destroyed { get; internal set; }
    public event EventHandler? OnAdClosed;
    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

/// <summary>An ad request; carries the test-device entries.</summary>
public sealed class AdRequest(IReadOnlyList<string> testDevices)
{
    public IReadOnlyList<string> TestDevices { get; } = testDevices;
}

public enum AdSize { SmartBanner }
public enum AdPosition { Top }

/// <summary>What the game asks of the ad service, and nothing more.</summary>
public interface IAdService
{
    BannerHandle CreateBanner(string unitId, AdSize size, AdPosition position);
    void LoadBanner(BannerHandle banner, AdRequest request);
    void ShowBanner(BannerHandle banner);
    void DestroyBanner(BannerHandle banner);
    InterstitialHandle CreateInterstitial(string unitId);
    void LoadInterstitial(InterstitialHandle ad, AdRequest request);
    void ShowInterstitial(InterstitialHandle ad);
    void DestroyInterstitial(InterstitialHandle ad);
    AdRequest BuildRequest(params string[] testDevices);
}

/// <summary>
/// The house ad service: nothing is fetched from any network. It keeps what was asked (tests read
/// the log), shows a house banner while one is shown and not destroyed, and a full-screen card
/// until the player closes it.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private int _next = 1;
    public List<string> Log { get; } = new();
    public List<BannerHandle> Banners { get; } = new();
    public List<InterstitialHandle> Interstitials { get; } = new();
    public List<AdRequest> Requests { get; } = new();

    /// <summary>The full-screen card on show, if any.</summary>
    public InterstitialHandle? CardShowing { get; private set; }

    public bool BannerVisible
    {
        get
        {
            // Asked every frame: a plain loop, no enumerator to allocate.
            for (int i = 0; i < Banners.Count; i++)
                if (Banners[i].Shown && !Banners[i].Destroyed) return true;
            return false;
        }
    }

    public BannerHandle CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new BannerHandle(_next++, unitId);
        Banners.Add(b);
        Log.Add($"create banner {b.Id} {unitId} {size} {position}");
        return b;
    }

    public void LoadBanner(BannerHandle banner, AdRequest request) { banner.Loaded = true; Log.Add($"load banner {banner.Id}"); }

    public void ShowBanner(BannerHandle banner)
    {
        Log.Add($"show banner {banner.Id}");
        if (!banner.Destroyed) banner.Shown = true;
    }

    public void DestroyBanner(BannerHandle banner)
    {
        // Destroying a banner that is already gone does nothing.
        Log.Add($"destroy banner {banner.Id}");
        banner.Destroyed = true;
    }

    public InterstitialHandle CreateInterstitial(string unitId)
    {
        var ad = new InterstitialHandle(_next++, unitId);
        Interstitials.Add(ad);
        Log.Add($"create interstitial {ad.Id} {unitId}");
        return ad;
    }

    public void LoadInterstitial(InterstitialHandle ad, AdRequest request) { ad.Loaded = true; Log.Add($"load interstitial {ad.Id}"); }

    public void ShowInterstitial(InterstitialHandle ad)
    {
        Log.Add($"show interstitial {ad.Id}");
        if (!ad.Destroyed) CardShowing = ad;
    }

    public void DestroyInterstitial(InterstitialHandle ad)
    {
        Log.Add($"destroy interstitial {ad.Id}");
        ad.Destroyed = true;
        if (CardShowing == ad) CardShowing = null;
    }

    public AdRequest BuildRequest(params string[] testDevices)
    {
        var r = new AdRequest(testDevices.ToArray());
        Requests.Add(r);
        return r;
    }

    /// <summary>The player closes the full-screen card.</summary>
    public void CloseCard()
    {
        var ad = CardShowing;
        if (ad == null) return;
        CardShowing = null;
        Log.Add($"closed interstitial {ad.Id}");
        ad.RaiseClosed();
    }
}
