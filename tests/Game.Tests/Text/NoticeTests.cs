using WellGarden.Engine.Hosting;
using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Game;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Text;

/// <summary>The notice strip: shown over any screen with its values, gone when tapped or when its time is up, and no obstacle to the game.</summary>
public class NoticeTests
{
    private static readonly (string, string)[] Values = [("folder", "/home/player/saves"), ("reason", "the disk is full")];

    [Fact]
    public void A_notice_shows_its_values_and_a_tap_on_it_dismisses_it()
    {
        var game = new RealGame();
        game.Host.Notices.Show(NoticeTexts.SaveFailed, 0, Values);
        game.Run(30);
        Assert.Equal(NoticeTexts.SaveFailed, game.Host.Notices.Current);
        Assert.Contains("/home/player/saves", string.Join(" ", game.Host.Notices.Lines!.Texts));
        Assert.Contains("the disk is full", string.Join(" ", game.Host.Notices.Lines!.Texts));
        var strip = game.Find("NoticePanel");
        Assert.True(strip.ActiveInHierarchy);
        game.Host.Tap(strip.WorldPosition + new Vec2(150, 0));
        Assert.Null(game.Host.Notices.Current);
        Assert.False(strip.ActiveInHierarchy);
    }

    [Fact]
    public void Taps_beside_the_strip_reach_the_game_and_the_notice_outlives_the_screen()
    {
        var game = new RealGame();
        game.Host.Notices.Show(NoticeTexts.SaveDamaged, 0, ("kept", "save.txt.damaged-20261225-021802"), ("lost", "2 seconds"));
        var strip = (Button)game.Find("NoticePanel");
        var (l, b, r, t) = strip.WorldRect;
        // Just below the strip the game's own button is hit; on its edge, the strip.
        Assert.NotEqual("NoticePanel", HitTest.Topmost(game.Host.DrawRoots(), new Vec2(0, b - 2))?.Name);
        Assert.Equal("NoticePanel", HitTest.Topmost(game.Host.DrawRoots(), new Vec2(l + 2, t - 2))?.Name);
        game.Tap("NewGameButton");
        game.Run(5);
        Assert.Equal("GameScene", game.Host.Current!.Name);
        Assert.Equal(NoticeTexts.SaveDamaged, game.Host.Notices.Current);
        Assert.True(strip.ActiveInHierarchy);
        // In a wide window it lies over the view, as the screen under it is arranged.
        var portrait = strip.WorldPosition;
        game.Host.Current.UseLayout(SceneLayout.Landscape);
        game.Run(0.1);
        Assert.True(strip.WorldPosition.X < portrait.X - 100, $"{strip.WorldPosition}");
        game.Host.Current.UseLayout(SceneLayout.Portrait);
        game.Run(0.1);
        Assert.Equal(portrait, strip.WorldPosition);
    }

    [Fact]
    public void A_notice_goes_when_its_time_is_up_and_one_given_early_waits_for_the_strip()
    {
        var notices = new Notices();
        notices.Show(NoticeTexts.SaveNewer, 3, ("file", "save.txt"));
        Assert.Null(notices.Current);
        var game = new RealGame();
        game.Host.Notices.Show(NoticeTexts.SaveNewer, 3, ("file", "save.txt"));
        game.Run(2.9);
        Assert.Equal(NoticeTexts.SaveNewer, game.Host.Notices.Current);
        game.Run(0.2);
        Assert.Null(game.Host.Notices.Current);
        Assert.False(game.Find("NoticeStrip").ActiveSelf);
        // One given from another thread (a save written in the background) shows with the next frame.
        var writer = new Thread(() => game.Host.Notices.Show(NoticeTexts.SaveNewer, 0, ("file", "save.txt")));
        writer.Start();
        writer.Join();
        Assert.Null(game.Host.Notices.Current);
        game.Run(1f / 60);
        Assert.Equal(NoticeTexts.SaveNewer, game.Host.Notices.Current);
    }
}
