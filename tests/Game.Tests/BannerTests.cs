/*
 * Checks how live ads share the screen with the game: the bottom buttons clear the banner, and a
 * press on an ad opens the advertiser page without reaching the game. Each test starts from
 * LiveGame, which returns a running game and the list that its ad controller's events append to,
 * so the order of events can be compared too. Presses go through the host in screen pixels, and
 * frames run before the result is read.
 */
using System.Numerics;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class BannerTests
{
    private static (TestGame G, List<string> Events) LiveGame()
    {
        var g = AdsKit.Start(s => s.Live = true);
        var events = new List<string>();
        var ad = g.Controller();
        ad.OnAdOpeningEvent += () => events.Add("opening");
        ad.OnAdClosedEvent += () => events.Add("closed");
        ad.OnAdLeavingApplicationEvent += () => events.Add("leaving");
        // The handlers are attached before these frames, so an event raised while the banner comes
        // up would land in the list too. The banner test compares the whole list and needs it to
        // be empty here.
        g.Frames(30);
        Assert.True(g.Sdk().Banner.Visible);
        return (g, events);
    }

    private static float ScreenBottom(TestGame g, string name)
    {
        var ui = UiSystem.Of(g.Engine);
        // Screen Y grows upwards from the bottom edge, so the rect's Min gives its lower side,
        // directly comparable with the banner's height in pixels.
        return ui.CanvasToScreen(g.Ui(name).GetComponent<UiRect>()!.GetCanvasRect().Min).Y;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]
    public void The_bottom_buttons_stand_above_the_banner_at_every_window_size(int width, int height)
    {
        var (g, _) = LiveGame();
        g.Engine.Input.SetScreenSize(width, height);
        g.Frames(2);
        var banner = g.Sdk().Banner.HeightPx;
        Assert.True(banner > 0);
        foreach (var name in new[] { "BtnSkins", "BtnSkip", "BtnRewardCoin" })
        {
            Assert.True(ScreenBottom(g, name) >= banner, $"{name} at {ScreenBottom(g, name)} under a banner of {banner} px");
        }
    }

    [Fact]
    public void A_press_on_the_banner_opens_the_advertiser_page_and_reaches_neither_the_buttons_nor_the_player()
    {
        var (g, events) = LiveGame();
        var ads = g.Sdk();
        var skip = UiSystem.Of(g.Engine).CanvasToScreen(g.Ui("BtnSkip").GetComponent<UiRect>()!.GetCanvasRect().Center);
        // Halfway up the banner, in the column of the skip button.
        var onBanner = new Vector2(skip.X, ads.Banner.HeightPx / 2f);
        Assert.True(ads.Covers(onBanner));
        var player = g.Engine.Find("Player")!.Transform.Position;

        // Held a while, as a drag on the play field would be, then let go.
        g.Host.Press(onBanner.X, onBanner.Y);
        g.Frames(20);
        g.Host.Move(onBanner.X + 30, onBanner.Y);
        g.Frames(1);
        Assert.Equal(0, ads.Shows(AdKind.Rewarded));
        var now = g.Engine.Find("Player")!.Transform.Position;
        Assert.Equal((player.X, player.Z), (now.X, now.Z), (a, b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f);
        g.Host.Release();
        g.Frames(2);
        Assert.Equal(AdKind.Banner, ads.Page?.Kind);
        Assert.Equal(["opening", "leaving"], events);
        // A banner's page is not a full-screen ad, so Page is set while ShowingAd stays null.
        Assert.Null(ads.ShowingAd);
        Assert.Equal((1, E_GAME_MODE.PLAY), (NowLevel, GameMode));

        // The page takes every press until it is closed.
        g.Tap("BtnSkip");
        Assert.Equal(0, ads.Shows(AdKind.Rewarded));
        g.Host.TapAt(ads.Page!.CloseButton.Center);
        g.Frames(1);
        Assert.Null(ads.Page);
        Assert.Equal("closed", events[^1]);

        // The skip button itself still works.
        g.Tap("BtnSkip");
        g.Frames(1);
        Assert.Equal(1, ads.Shows(AdKind.Rewarded));
    }

    [Fact]
    public void A_press_on_an_interstitial_leaves_for_the_advertiser_and_comes_back_to_the_ad()
    {
        var (g, events) = LiveGame();
        var ads = g.Sdk();
        g.Controller().ShowInterstitialAd();
        g.Frames(1);
        Assert.Equal(AdKind.Interstitial, ads.ShowingAd?.Kind);
        // Drops whatever showing the interstitial recorded, so the next comparison sees only what
        // the press raises.
        events.Clear();
        g.Host.TapAt(new Vector2(270, 480));
        g.Frames(1);
        Assert.Equal(AdKind.Interstitial, ads.Page?.Kind);
        Assert.Equal(["leaving"], events);
        var left = ads.ShowingAd!.SecondsLeft;
        g.Seconds(1f);
        // The interstitial's countdown stands still while the page covers it: a second passes and
        // SecondsLeft is unchanged.
        Assert.Equal(left, ads.ShowingAd!.SecondsLeft);

        g.Host.TapAt(ads.Page!.CloseButton.Center);
        g.Frames(1);
        Assert.Null(ads.Page);
        Assert.Equal(AdKind.Interstitial, ads.ShowingAd?.Kind);
        g.Seconds(3.5f);
        g.CloseAd();
        g.Frames(1);
        Assert.Null(ads.ShowingAd);
    }
}
