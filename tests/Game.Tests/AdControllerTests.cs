/*
 * Checks how the ad controller behaves in the game scene, with simulated ads standing behind it.
 * Each test starts a game through AdsKit, which sets the ad settings before it loads "GameMain",
 * then advances frames or seconds and reads the results from the SDK's counters, the captured log,
 * the message box and the static game globals such as RewardFlg. Time only moves when a test
 * advances it, so loads, retries and rewards need the right number of frames between a call and
 * its assertion. Without Live the controller starts with DebugSkip on, and tests that want the
 * real ad path have to clear it after the scene has loaded.
 */
using Selvane;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class AdControllerTests
{
    [Fact]
    public void Entering_the_game_scene_again_reuses_the_controller_and_writes_its_settings_again()
    {
        // Not live, so the scene load leaves DebugSkip on. The two changes below are there to be
        // overwritten by the second entry.
        var g = AdsKit.Start();
        var first = g.Controller();
        Assert.True(first.DebugSkip);
        first.DebugSkip = false;
        first.AdUnitId_Reward_Android = "changed";
        g.Frames(2);

        g.Engine.LoadSceneNow("GameMain");
        g.Frames(2);

        Assert.Single(g.Engine.Objects, o => o.Name == "AdMob");
        // The same instance must come back with its fields reset: the object outlives the scene,
        // while the settings are written on each entry.
        Assert.Same(first, g.Controller());
        Assert.True(first.DebugSkip);
        Assert.Equal(AdMobControllerScript.TEST_UNIT_REWARD_ANDROID, first.AdUnitId_Reward_Android);
    }

    [Fact]
    public void Live_ads_initialise_once_and_stay_live_on_later_entries()
    {
        var g = AdsKit.Start(s => s.Live = true);
        // These frames have to outlast the 0.1 s load latency set by AdsKit.Start; before that no
        // ad is loaded and the banner can't be visible.
        g.Frames(10);
        Assert.True(g.Sdk().Initialized);
        Assert.Contains(Log.Captured, l => l.Text == "AdMob Initialization complete");
        Assert.Equal(1, g.Sdk().LoadRequests(AdKind.Rewarded));
        Assert.True(g.Sdk().Banner.Visible);
        Assert.False(g.Controller().DebugSkip);

        // A second start would request every ad again.
        g.Engine.LoadSceneNow("GameMain");
        g.Frames(10);
        // One request per kind after two entries shows that the second entry neither initialised
        // nor loaded again.
        Assert.Equal((1, 1, 1), Requests(g));
        Assert.True(g.Sdk().Banner.Visible);
        Assert.False(g.Controller().DebugSkip);
    }

    [Fact]
    public void Debug_skip_grants_before_ShowRewardedAd_returns_and_skips_interstitials()
    {
        var g = AdsKit.Start();
        var ad = g.Controller();
        RewardID = E_REWARD_ID.COINT_GET;
        ad.ShowRewardedAd();
        // No frame runs between the call and this check, so the grant has to happen inside
        // ShowRewardedAd itself. RewardID must survive it, as it tells the game what the reward
        // was for.
        Assert.True(RewardFlg);
        Assert.False(ad.IsRewardShowing);
        Assert.Equal(E_REWARD_ID.COINT_GET, RewardID);
        ad.ShowInterstitialAd();
        g.Frames(1);
        Assert.Null(g.Sdk().ShowingAd);
        Assert.Equal((0, 0), (g.Sdk().Shows(AdKind.Rewarded), g.Sdk().Shows(AdKind.Interstitial)));
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_once_even_when_asked_for_twice()
    {
        var g = AdsKit.Start(s => s.Live = true);
        g.Frames(10);
        var ad = g.Controller();
        var opened = 0;
        ad.OnAdOpeningEvent += () => opened++;

        ad.ShowRewardedAd();
        // The second call comes while the first is still pending and must be dropped, or the show
        // and opening counts would reach 2.
        ad.ShowRewardedAd();
        g.Frames(1);
        Assert.Equal(1, g.Sdk().Shows(AdKind.Rewarded));
        Assert.Equal(1, opened);
        Assert.False(RewardFlg);

        // Just over five seconds of watching earns the reward. The flag goes up while the ad is
        // still on screen, before it is closed.
        g.Seconds(5.1f);
        Assert.True(RewardFlg);
        Assert.False(ad.IsRewardShowing);

        // Taken by the game here: closing the ad must not pay a second time.
        RewardFlg = false;
        g.CloseAd();
        g.Frames(10);
        Assert.Null(g.Sdk().ShowingAd);
        // One request from the start plus one made after the ad closed, so the next reward has an
        // ad ready.
        Assert.Equal(2, g.Sdk().LoadRequests(AdKind.Rewarded));
        Assert.False(RewardFlg);
        Assert.Equal(1, g.Sdk().Shows(AdKind.Rewarded));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing_and_the_next_one_is_requested()
    {
        var g = AdsKit.Start(s => s.Live = true);
        g.Frames(10);
        var ad = g.Controller();
        ad.ShowRewardedAd();
        // One second is too short to earn the reward, compared with the 5.1 seconds of the test
        // above.
        g.Seconds(1f);
        g.CloseAd();
        g.Frames(10);
        Assert.False(RewardFlg);
        // This must be cleared even without a payout; otherwise the ShowRewardedAd call below
        // would be dropped.
        Assert.False(ad.IsRewardShowing);
        Assert.Equal(2, g.Sdk().LoadRequests(AdKind.Rewarded));
        // The next request shows the new ad.
        ad.ShowRewardedAd();
        g.Frames(1);
        Assert.Equal(2, g.Sdk().Shows(AdKind.Rewarded));
    }

    /// <summary>
    /// The ways an ad can fail. The two load failures hit all three kinds of ad, while the others
    /// concern a single show call.
    /// </summary>
    public enum Failure
    {
        LoadFailsOnline,
        LoadFailsOffline,
        InterstitialNotLoaded,
        RewardedNotLoaded,
        RewardedShowFails,
    }

    // Box: null = none, "LOADING" = the loading box, else the label of the error box's message (the log keeps the SDK's words).
    public static TheoryData<Failure, string, string?, bool?> FailureTable => new()
    {
        { Failure.LoadFailsOnline, "ignore", null, null },
        { Failure.LoadFailsOnline, "network", nameof(LabelScript.eLABEL_NO.AD_NO_FILL), null },
        { Failure.LoadFailsOnline, "all", nameof(LabelScript.eLABEL_NO.AD_NO_FILL), null },
        { Failure.LoadFailsOffline, "ignore", null, null },
        { Failure.LoadFailsOffline, "network", "LOADING", null },
        { Failure.LoadFailsOffline, "all", "LOADING", null },
        { Failure.InterstitialNotLoaded, "ignore", null, null },
        { Failure.InterstitialNotLoaded, "network", null, null },
        { Failure.InterstitialNotLoaded, "all", nameof(LabelScript.eLABEL_NO.AD_NOT_READY), null },
        { Failure.RewardedNotLoaded, "ignore", null, true },
        { Failure.RewardedNotLoaded, "network", null, true },
        { Failure.RewardedNotLoaded, "all", nameof(LabelScript.eLABEL_NO.AD_NOT_READY), false },
        { Failure.RewardedShowFails, "ignore", null, true },
        { Failure.RewardedShowFails, "network", null, true },
        { Failure.RewardedShowFails, "all", nameof(LabelScript.eLABEL_NO.AD_SHOW_FAILED), false },
    };

    /// <summary>
    /// Load requests so far in the order banner, interstitial, rewarded, so that one assertion
    /// covers all three kinds.
    /// </summary>
    private static (int Banner, int Interstitial, int Rewarded) Requests(TestGame g) =>
        (g.Sdk().LoadRequests(AdKind.Banner), g.Sdk().LoadRequests(AdKind.Interstitial), g.Sdk().LoadRequests(AdKind.Rewarded));

    /// <summary>
    /// Takes one failure and one error policy per row, provokes the failure, then checks the log,
    /// the box, the payout and a second request. A null rewarded means the row has no payout to
    /// check.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailureTable))]
    public void Each_failure_is_logged_and_shown_by_the_error_policy(Failure failure, string errors, string? box, bool? rewarded)
    {
        var g = AdsKit.Start(s =>
        {
            // The two "not loaded" cases stay off live, so no ad is ever loaded and the show call
            // finds none.
            s.Live = failure is Failure.LoadFailsOnline or Failure.LoadFailsOffline or Failure.RewardedShowFails;
            s.Fill = failure != Failure.LoadFailsOnline;
            s.Offline = failure == Failure.LoadFailsOffline;
            s.ShowError = failure == Failure.RewardedShowFails ? "Ad expired" : null;
        }, errors);
        var ad = g.Controller();
        // Needed for the rows that aren't live, where DebugSkip is on and would grant or skip
        // before any failure could occur.
        ad.DebugSkip = false;
        g.Frames(10);
        // No button of the game scene polls this id, so the flag stays up to be seen.
        RewardID = E_REWARD_ID.STAR_ROULETTE;
        switch (failure)
        {
            case Failure.LoadFailsOnline:
            case Failure.LoadFailsOffline:
                var message = failure == Failure.LoadFailsOnline ? AdsSettings.NoFillMessage : AdsSettings.NetworkErrorMessage;
                Assert.Contains("RewardOnAdFailedToLoadEvent: " + message, Log.Errors);
                // Every failed load is retried a second later, and none sooner.
                Assert.Equal((1, 1, 1), Requests(g));
                // Long enough for one retry round but not two: each count goes from 1 to exactly
                // 2.
                g.Seconds(1.1f);
                Assert.Equal((2, 2, 2), Requests(g));
                break;
            case Failure.InterstitialNotLoaded:
                ad.ShowInterstitialAd();
                Assert.Contains("ShowInterstitialAd : not loaded", Log.Errors);
                break;
            case Failure.RewardedNotLoaded:
                ad.ShowRewardedAd();
                Assert.Contains("ShowRewardedAd: no loaded", Log.Errors);
                break;
            case Failure.RewardedShowFails:
                ad.ShowRewardedAd();
                g.Frames(1);
                Assert.Contains("RewardOnAdFailedToShowEvent: Ad expired", Log.Errors);
                break;
        }
        var texts = g.BoxTexts();
        if (box is null)
        {
            Assert.Null(texts);
        }
        else
        {
            Assert.NotNull(texts);
            // The loading text comes from the language table, whereas the other boxes name an
            // entry of the label enum, which is parsed back from its name.
            Assert.Contains(box == "LOADING" ? LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.LOADING_MESSAGE) : LabelScript.GetStr(Enum.Parse<LabelScript.eLABEL_NO>(box)), texts);
            Assert.Same(g.Engine.Find("Canvas"), g.Controller().ShownBox!.Parent);
            // Three kinds of ad can fail together, yet they must share one box.
            Assert.Single(g.Engine.Objects, o => o.GetComponent<MsgboxScript>() is not null);
        }
        if (rewarded is { } paid)
        {
            // Under "ignore" and "network" the player is paid although no ad was shown; under
            // "all" the box appears instead and nothing is paid.
            Assert.Equal(paid, RewardFlg);
            Assert.False(ad.IsRewardShowing);
            // The request is settled: the next one is not dropped, and no second box is stacked.
            RewardFlg = false;
            ad.ShowRewardedAd();
            g.Frames(1);
            Assert.Equal(paid, RewardFlg);
            Assert.Equal(box is null ? 0 : 1, g.Engine.Objects.Count(o => o.GetComponent<MsgboxScript>() is not null));
        }
        // The loading box is left out because its button is hidden at first; the test of playing
        // on covers it.
        if (box is not null && box != "LOADING")
        {
            Assert.Contains("OK", texts!);
            var shown = ad.ShownBox!;
            g.Tap(shown.GetComponent<MsgboxScript>()!.ImgBtnOk!);
            Assert.True(shown.IsDestroyed);
            Assert.Null(ad.ShownBox);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_box_stays_while_loads_keep_failing_and_goes_when_any_ad_loads(bool offline)
    {
        var g = AdsKit.Start(s =>
        {
            s.Live = true;
            s.Offline = offline;
            // Fill is the reverse of the failure's cause: offline runs have ads to give but no
            // network, and online runs have a network but no ads.
            s.Fill = offline;
        }, "network");
        g.Frames(10);
        var box = g.Controller().ShownBox;
        Assert.NotNull(box);
        g.Seconds(3f);
        Assert.Same(box, g.Controller().ShownBox);
        // The first request plus at least two retries, all failing, while the box stays the same
        // object.
        Assert.True(g.Sdk().LoadRequests(AdKind.Rewarded) >= 3);

        g.Sdk().Settings.Offline = false;
        g.Sdk().Settings.Fill = true;
        // Covers the one second retry wait plus the 0.1 s load latency, so one load succeeds and
        // takes the box away.
        g.Seconds(1.2f);
        Assert.Null(g.Controller().ShownBox);
        Assert.True(box.IsDestroyed);
    }

    // Frames of a real window: uneven, from a fast display to a stutter.
    private static void Uneven(TestGame g, float seconds)
    {
        // One pass through these five steps adds about 0.168 s. The loop stops on the first frame
        // at or past the requested time, so it overshoots by less than 0.1 s.
        var deltas = new[] { 1f / 144f, 1f / 60f, 1f / 30f, 0.1f, 1f / 90f };
        for (var (t, i) = (0f, 0); t < seconds; i++)
        {
            var dt = deltas[i % deltas.Length];
            g.Engine.Tick(dt);
            t += dt;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_can_always_play_on_while_ads_keep_failing(bool offline)
    {
        var g = AdsKit.Start(s =>
        {
            s.Live = true;
            s.Offline = offline;
            s.Fill = false;
        }, "network");
        g.Frames(10);
        var ad = g.Controller();
        var box = ad.ShownBox!;
        var ok = box.GetComponent<MsgboxScript>()!.ImgBtnOk!;
        if (offline)
        {
            // The loading box offers its close button only after a while.
            Assert.False(ok.ActiveInHierarchy);
            // The extra 0.2 s is a margin past the delay. The box must be the same one afterwards,
            // now with its button showing.
            Uneven(g, AdMobControllerScript.LOADING_BOX_CLOSE_AFTER + 0.2f);
            Assert.Same(box, ad.ShownBox);
            Assert.Contains(LabelScript.GetStr(LabelScript.eLABEL_NO.CLOSE), g.BoxTexts()!);
        }
        Assert.True(ok.ActiveInHierarchy);
        g.Tap(ok);
        Assert.Null(ad.ShownBox);

        // The retries go on, logged, and no box comes back for the same streak of failures.
        var requests = g.Sdk().LoadRequests(AdKind.Rewarded);
        var errors = Log.Errors.Count;
        Uneven(g, 5f);
        Assert.Null(ad.ShownBox);
        Assert.True(g.Sdk().LoadRequests(AdKind.Rewarded) >= requests + 4);
        // At least four more rounds, each logging a failure for the banner, the interstitial and
        // the rewarded ad: 4 × 3 = 12.
        Assert.True(Log.Errors.Count >= errors + 12);

        // The game goes on under it: a skip is granted without an ad.
        GameMode = E_GAME_MODE.FAILED;
        g.Frames(1);
        g.Tap("BtnFailedSkip");
        g.Frames(2);
        // Agrees with the failure table, where "network" pays for a rewarded ad that isn't loaded
        // and shows no box.
        Assert.Equal((2, E_GAME_MODE.PLAY), (NowLevel, GameMode));

        // Once an ad has loaded, a new streak of failures is shown again.
        g.Sdk().Settings.Offline = false;
        g.Sdk().Settings.Fill = true;
        g.Seconds(1.2f);
        g.Sdk().Settings.Fill = false;
        // The ad loaded just before, so no retry is due; this explicit request starts the new
        // streak of failures.
        g.Controller().RequestAndLoadRewardedAd();
        g.Frames(10);
        Assert.NotNull(ad.ShownBox);
    }

    [Fact]
    public void A_box_that_went_with_its_scene_does_not_block_the_next_one()
    {
        var g = AdsKit.Start(errors: "all");
        var ad = g.Controller();
        ad.DebugSkip = false;
        ad.ShowInterstitialAd();
        g.Frames(1);
        Assert.NotNull(ad.ShownBox);
        g.Engine.LoadSceneNow("GameMain");
        // Entering the scene wrote the settings again and turned DebugSkip back on, so it has to
        // be cleared a second time.
        ad.DebugSkip = false;
        ad.ShowInterstitialAd();
        Assert.NotNull(ad.ShownBox);
        // A reference left over from the old scene would pass the null check, so the box must also
        // be a living one.
        Assert.False(ad.ShownBox.IsDestroyed);
    }

    [Fact]
    public void The_ads_failed_panel_opens_once_and_its_buttons_close_it_or_quit()
    {
        var g = AdsKit.Start();
        var ad = g.Controller();
        ad.OnAdFailedPnl();
        // A second call while the panel is open must not stack another, which Assert.Single checks
        // below.
        ad.OnAdFailedPnl();
        g.Frames(1);
        var panel = Assert.Single(g.Engine.Objects, o => o.Name == "PnlAdsFailed");
        Assert.Same(g.Engine.Find("Canvas"), panel.Parent);
        Assert.Equal(LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.ADS_FAILED), panel.GetComponentInChildren<UiText>()!.Text);

        g.Tap(panel.FindChild("BtnReload")!);
        Assert.True(panel.IsDestroyed);
        Assert.False(g.Engine.QuitRequested);

        // The reload button destroyed the first panel, so this call has to open a new one for the
        // quit button.
        ad.OnAdFailedPnl();
        g.Tap(g.Engine.Find("PnlAdsFailed")!.FindChild("BtnQuit")!);
        Assert.True(g.Engine.QuitRequested);
    }
}
