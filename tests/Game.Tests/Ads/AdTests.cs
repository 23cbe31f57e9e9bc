/*
 * Checks when ads and the review step appear and how long ads live, by running scenes in a Harness
 * and reading what its ad service, call queue and store have recorded. Title builds the title
 * scene for a given save, and GameScreen builds the game scene with the managers side by side.
 * Tests step a frame before looking at results and move time on with Run, so delays are measured
 * in game time and not by waiting.
 */
using WellGarden.Engine.Storage;
using WellGarden.Game.Ads;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Save;
using WellGarden.Game.Title;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Ads;

public class AdTests
{
    private static Harness Title(int date2)
    {
        var store = new MemoryStore();
        // The key is written only for 1, so the 0 case runs on a store without it, as in a new
        // game.
        if (date2 == 1) store.SetInt(SaveKeys.Date2, 1);
        var h = new Harness(() => [new TitleManager(), new AdMobinterstitial()], store, sceneName: "TitleScene");
        h.Frame();
        return h;
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void Full_screen_ad_comes_4_5_s_after_the_press_that_matches_the_saved_game(int date2, bool first, bool second)
    {
        foreach (var (push, expect) in new[] { (0, first), (1, second) })
        {
            // Each press gets its own scene, so a card from the first cannot be mistaken for one
            // from the second.
            var h = Title(date2);
            var ad = h.Get<AdMobinterstitial>();
            if (push == 0) ad.Push_Interstitial(); else ad.Push_Interstitial_2();
            // The two runs bracket the delay: nothing at 4.4 s, then the outcome at 4.6 s, which
            // leaves two steps of 0.05 s on either side of 4.5 s.
            h.Run(4.4, 0.05f);
            Assert.Null(h.Ads.CardShowing);
            h.Run(0.2, 0.05f);
            Assert.Equal(expect, h.Ads.CardShowing != null);
            Assert.All(h.Ads.Requests, r => Assert.Equal([""], r.TestDevices));
        }
    }

    [Fact]
    public void A_new_request_destroys_the_old_ad_only_after_it_was_closed()
    {
        var h = Title(0);
        var ad = h.Get<AdMobinterstitial>();
        var first = ad.Current!;
        ad.RequestInterstitial();
        // The first ad was never closed, so the request replaces Current but leaves that ad
        // undestroyed.
        Assert.False(first.Destroyed);
        var second = ad.Current!;
        Assert.NotSame(first, second);

        ad.INTER();
        h.Ads.CloseCard();
        Assert.True(ad.Closed);
        ad.RequestInterstitial();
        Assert.True(second.Destroyed);
        // The request also resets Closed; if it stayed true, the next request would take the new
        // ad for a closed one.
        Assert.False(ad.Closed);
    }

    private static Harness GameScreen() =>
        new(() => [new MoveManager(), new ItemManager(), new ButtonPassManager(), new AdMobBanner(), new ReviewManager()]);

    [Fact]
    public void Banner_is_made_on_creation_kept_across_loads_and_destroyed_only_after_the_door()
    {
        var h = GameScreen();
        h.Frame();
        Assert.Single(h.Ads.Banners);
        Assert.Equal("banner-id", h.Ads.Banners[0].UnitId);
        var banner = h.Get<AdMobBanner>();
        banner.PushStartButton();
        Assert.True(h.Ads.BannerVisible);
        banner.PushdestroyButton();
        // door has not been set yet, so the same call that destroys the banner below has no effect
        // here.
        Assert.False(h.Ads.Banners[0].Destroyed);

        h.Get<MoveManager>().door = 1;
        banner.PushdestroyButton();
        Assert.True(h.Ads.Banners[0].Destroyed);

        // Each load of the game screen makes one more banner controller; the earlier ones stay.
        h.Host.LoadScene("GameScene");
        h.Frame();
        // The list still holds the destroyed banner, so 2 means that one plus the one made by this
        // load.
        Assert.Equal(2, h.Ads.Banners.Count);
        Assert.Equal(2, h.Host.Survivors.Count);
    }

    [Fact]
    public void Review_step_comes_10_s_after_a_press_once_the_door_is_open_and_changes_nothing()
    {
        var h = GameScreen();
        h.Frame();
        var review = h.Get<ReviewManager>();
        review.PushButtonReview_0();
        Assert.DoesNotContain(h.Host.Calls.PendingCalls(), c => c.Name == "PushButtonReview_1");

        h.Get<MoveManager>().door = 1;
        review.PushButtonReview_0();
        // Due is a point on the host's clock, not a remaining delay, hence the comparison with
        // Time + 10.
        var due = h.Host.Calls.PendingCalls().Single(c => c.Name == "PushButtonReview_1").Due;
        Assert.Equal(h.Host.Time + 10, due, 3);
        // Taken after the press, so the comparison covers just the wait and the delayed step
        // itself.
        var before = h.Store.Snapshot();
        h.Run(10.1);
        Assert.DoesNotContain(h.Host.Calls.PendingCalls(), c => c.Name == "PushButtonReview_1");
        Assert.Equal(before, h.Store.Snapshot());
    }
}
