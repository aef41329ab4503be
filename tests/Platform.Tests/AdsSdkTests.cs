/*
 * Exercises the ads SDK on an engine driven by a headless host, with AdsSettings deciding whether
 * loads and shows succeed. NewSdk wires the settings into the engine; a test then loads an ad and
 * steps the host, because answers arrive on the frame loop and not inside LoadAd. A full-screen ad
 * that opens is held in sdk.ShowingAd until its close button is tapped. The host runs 60 frames a
 * second, which is where the frame counts come from.
 */
using TiltRoom.Platform.Ads;

namespace TiltRoom.Platform.Tests;

public sealed class AdsSdkTests
{
    /// <summary>
    /// Starts from half a second of latency and lets configure change the settings before they are
    /// handed to the ads module.
    /// </summary>
    private static (HeadlessHost Host, AdsSdk Sdk) NewSdk(Action<AdsSettings>? configure = null)
    {
        var settings = new AdsSettings { LoadLatency = 0.5f };
        configure?.Invoke(settings);
        var engine = new GameEngine(modules: [EngineModules.Ads(settings), .. EngineModules.Standard]);
        var sdk = AdsSdk.Of(engine);
        return (new HeadlessHost(engine), sdk);
    }

    /// <summary>
    /// Pairs a setup name with the expected failure message; null means the load succeeds.
    /// </summary>
    public static TheoryData<string, string?> LoadOutcomes => new()
    {
        { "fill", null },
        { "nofill", AdsSettings.NoFillMessage },
        { "error", "Internal error 3" },
        { "offline", AdsSettings.NetworkErrorMessage },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void A_load_answers_after_its_latency_on_the_frame_loop(string setup, string? failure)
    {
        var (host, sdk) = NewSdk(s =>
        {
            s.Fill = setup != "nofill";
            s.LoadError = setup == "error" ? "Internal error 3" : null;
            s.Offline = setup == "offline";
        });
        var thread = Environment.CurrentManagedThreadId;
        var events = new List<string>();
        var ad = new RewardedAd(sdk, "unit");
        // While the handler runs, host.Frame does not yet count the current frame, hence the + 1.
        // The thread comparison shows that the answer comes on the thread driving the host.
        ad.OnAdLoaded += () => events.Add($"loaded@{host.Frame + 1}:{Environment.CurrentManagedThreadId == thread}");
        ad.OnAdFailedToLoad += m => events.Add($"failed:{m}");
        ad.LoadAd(new AdRequest());
        // 29 frames are about 0.483 s, still short of the 0.5 s latency. The answer is due on
        // frame 30, inside the next two.
        host.RunFrames(29);
        Assert.Empty(events);
        host.RunFrames(2);
        Assert.Equal([failure is null ? "loaded@30:True" : $"failed:{failure}"], events);
        Assert.Equal(failure is null, ad.IsLoaded());
        Assert.Equal(setup != "offline", host.Engine.App.IsReachable());
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end()
    {
        var (host, sdk) = NewSdk(s => s.LoadLatency = 0f);
        var events = new List<string>();
        // Even with no latency the load is answered by a host step, so one runs before the ad is
        // returned. Both ads write to the same event list.
        RewardedAd Load()
        {
            var ad = new RewardedAd(sdk, "unit");
            ad.OnAdOpening += () => events.Add("opening");
            ad.OnUserEarnedReward += r => events.Add($"reward {r.Amount} {r.Type}");
            ad.OnAdClosed += () => events.Add("closed");
            ad.LoadAd(new AdRequest());
            host.Step();
            return ad;
        }

        // Closed after 2 of its 5 seconds: nothing paid.
        var first = Load();
        first.Show();
        // A successful show uses up the load, so another show needs a new one.
        Assert.False(first.IsLoaded());
        host.RunSeconds(2f);
        Assert.Equal(AdKind.Rewarded, sdk.ShowingAd?.Kind);
        Assert.InRange(sdk.ShowingAd!.SecondsLeft, 2.9f, 3.1f);
        // Kept for the second ad below, which is closed at the same point.
        var close = sdk.ShowingAd.CloseButton.Center;
        host.TapAt(close);
        Assert.Null(sdk.ShowingAd);
        // The ad is gone straight after the tap, but a step is run before the events are read.
        host.Step();
        Assert.Equal(["opening", "closed"], events);

        // Watched to the end: one reward, then the close.
        events.Clear();
        Load().Show();
        // Six seconds is past the ad's five, so it is complete and yet stays open until closed.
        host.RunSeconds(6f);
        Assert.True(sdk.ShowingAd!.Completed);
        // A press outside that slides onto the button does not close it.
        host.Press(10, 10);
        host.Step();
        host.Move(close.X, close.Y);
        host.Release();
        host.Step();
        Assert.NotNull(sdk.ShowingAd);
        host.TapAt(close);
        host.Step();
        Assert.Equal(["opening", "reward 1 reward", "closed"], events);
        // Counts both shows, including the one closed early without a reward.
        Assert.Equal(2, sdk.Shows(AdKind.Rewarded));
    }

    [Fact]
    public void A_show_failure_keeps_the_ad_loaded_and_a_destroyed_ad_stays_silent()
    {
        var (host, sdk) = NewSdk(s =>
        {
            s.LoadLatency = 0f;
            s.ShowError = "Ad expired";
        });
        var failures = new List<string>();
        var ad = new InterstitialAd(sdk, "unit");
        ad.OnAdFailedToShow += failures.Add;
        ad.LoadAd(new AdRequest());
        host.Step();
        ad.Show();
        host.Step();
        Assert.Equal(["Ad expired"], failures);
        // Unlike a show that opens, a failed one does not use up the load.
        Assert.True(ad.IsLoaded());
        Assert.Null(sdk.ShowingAd);

        var banner = new BannerView(sdk, "banner", AdSize.FullWidth, AdPosition.Bottom);
        var loaded = 0;
        banner.OnAdLoaded += () => loaded++;
        banner.LoadAd(new AdRequest());
        host.Step();
        Assert.Equal(new BannerState(true, 75, AdPosition.Bottom, "banner"), sdk.Banner);
        banner.Hide();
        Assert.False(sdk.Banner.Visible);
        // This load is still unanswered when the banner is destroyed. The three frames would be
        // ample for it, so a count of 1 means only the first load reported.
        banner.LoadAd(new AdRequest());
        banner.Destroy();
        host.RunFrames(3);
        Assert.Equal(1, loaded);
        Assert.False(sdk.Banner.Visible);
    }

    [Fact]
    public void Settings_come_from_variables_and_options_and_bad_values_keep_the_default()
    {
        var env = new Dictionary<string, string>
        {
            ["TILTROOM_ADS"] = "live",
            ["TILTROOM_ADS_FILL"] = "0",
            ["TILTROOM_ADS_LOAD_ERROR"] = "Internal error",
            ["TILTROOM_OFFLINE"] = "1",
            ["TILTROOM_ADS_LATENCY"] = "-2",
            ["TILTROOM_ADS_ERRORS"] = "all",
        };
        // The captured log is shared by the process, and the single-error check below would count
        // earlier lines.
        Log.ClearCaptured();
        // Variables are read through the given lookup, so the test leaves the real environment
        // alone; names absent from the dictionary come back as null.
        var s = AdsSettings.FromEnvironment(n => env.GetValueOrDefault(n));
        Assert.True(s.Live);
        Assert.False(s.Fill);
        Assert.Equal("Internal error", s.LoadError);
        Assert.True(s.Offline);
        Assert.Equal(0.5f, s.LoadLatency);
        Assert.Equal("all", s.ErrorPolicy);
        // The one bad value is reported by its name and value.
        var error = Assert.Single(Log.Errors);
        Assert.Contains(AdsSettings.EnvLatency, error, StringComparison.Ordinal);
        Assert.Contains("-2", error, StringComparison.Ordinal);

        // Apply returns whether it took the option, so "--mute", which is not an ads setting,
        // gives false.
        Assert.True(s.Apply("--ads-show-error", "Ad expired"));
        Assert.True(s.Apply("--offline", null));
        Assert.True(s.Apply("--ads-latency", "2.5"));
        Assert.False(s.Apply("--mute", null));
        Assert.Equal(("Ad expired", true, 2.5f), (s.ShowError, s.Offline, s.LoadLatency));
    }

    /// <summary>
    /// Counts the frames that reach a script, which stop while the game is held.
    /// </summary>
    private sealed class Ticker : SceneScript
    {
        public int Ticks { get; private set; }

        protected internal override void FrameTick() => Ticks++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_screen_ad_holds_the_game_when_asked_to(bool pause)
    {
        var (host, sdk) = NewSdk(s => s.LoadLatency = 0f);
        sdk.PauseAppWhileFullScreen = pause;
        var ticker = host.Engine.CreateObject("ticker").AddComponent<Ticker>();
        var ad = new InterstitialAd(sdk, "unit");
        ad.LoadAd(new AdRequest());
        host.Step();
        ad.Show();
        // Taken after the show, so the frame spent loading is not counted.
        var (ticks, now) = (ticker.Ticks, host.Engine.Time.Now);
        host.RunSeconds(4f);
        Assert.True(sdk.ShowingAd!.Completed);
        // Four seconds at 60 frames a second are 240 ticks; a held game gets none and its clock
        // stands still.
        Assert.Equal(pause ? ticks : ticks + 240, ticker.Ticks);
        Assert.Equal(pause ? now : now + 4.0, host.Engine.Time.Now, 3);

        var close = sdk.ShowingAd.CloseButton.Center;
        host.TapAt(close);
        host.Step();
        Assert.Null(sdk.ShowingAd);
        // The tap and the step run three frames between them. A game that was not held counts all
        // three, 240 to 243; a held one gets two, as the ad still holds one of them.
        Assert.Equal(pause ? ticks + 2 : ticks + 243, ticker.Ticks);
    }
}
