using Raylib_cs;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;

namespace WellGarden.Desktop;

/// <summary>
/// The local ad service's banner and full-screen card, drawn over the scene: the banner on the screen's
/// banner strip wherever the layout puts it, the card in the middle of the canvas over a veil.
/// </summary>
public sealed class HouseAds(LocalAdService ads)
{
    public const string Banner = "ui/HouseBanner.svg", Card = "ui/HouseCard.svg";
    private const float CardW = 400, CardH = 760;

    public LocalAdService Service => ads;

    /// <summary>The banner's rectangle (centre and size, canvas units): over the banner strip, or the top of a portrait screen.</summary>
    public static (float X, float Y, float W, float H) BannerRect(Scene? scene)
    {
        if (scene?.Find("BannerStrip") is { } strip)
        {
            var r = strip.WorldRect;
            return ((r.L + r.R) / 2, (r.B + r.T) / 2, r.R - r.L, r.T - r.B);
        }
        return (0, 350, 400, 60);
    }

    /// <summary>Every overlay's art at this canvas, shown or not (made ahead).</summary>
    public IEnumerable<TextureCache.Want> All(Scene? scene, Canvas canvas)
    {
        var (x, y, w, h) = BannerRect(scene);
        yield return Renderer.ArtAt(canvas, Banner, x, y, w, h);
        yield return Renderer.ArtAt(canvas, Card, 0, 0, CardW, CardH);
    }

    /// <summary>The overlays this frame draws.</summary>
    public void Showing(Scene? scene, Canvas canvas, List<TextureCache.Want> wants)
    {
        if (ads.BannerVisible) { var (x, y, w, h) = BannerRect(scene); wants.Add(Renderer.ArtAt(canvas, Banner, x, y, w, h)); }
        if (ads.CardShowing != null) wants.Add(Renderer.ArtAt(canvas, Card, 0, 0, CardW, CardH));
    }

    /// <summary>The banner: over the game, under the host's own panels (settings), which must stay whole.</summary>
    public void DrawBanner(Renderer renderer, Scene? scene)
    {
        if (ads.BannerVisible) { var (x, y, w, h) = BannerRect(scene); renderer.DrawArt(Banner, x, y, w, h); }
    }

    /// <summary>The full-screen card, over everything.</summary>
    public void DrawCard(Renderer renderer, Canvas canvas)
    {
        if (ads.CardShowing == null) return;
        // On a wide screen the card leaves the sides of the game visible: they are dimmed, as under a panel.
        if (canvas.Width > CardW) Raylib.DrawRectangleRec(canvas.Area, new Color(0, 0, 0, 150));
        renderer.DrawArt(Card, 0, 0, CardW, CardH);
    }

    /// <summary>While the card shows, a tap reaches only it: its close button closes it. True when the card took the tap.</summary>
    public bool TakeTap(Vec2 at)
    {
        if (ads.CardShowing == null) return false;
        if (CloseButtonHit(at)) ads.CloseCard();
        return true;
    }

    public bool Covering => ads.CardShowing != null;

    public static bool CloseButtonHit(Vec2 at) => Math.Abs(at.X) <= 60 && Math.Abs(at.Y + 300) <= 28;
}
