using System.Numerics;

namespace TiltRoom.Platform.Ads;

/// <summary>
/// The simulated ads SDK of one engine. Loads answer after a latency, by the settings (fill, forced
/// failures, network); full-screen ads are shown as an overlay the host draws, with a countdown and a
/// close button worked by the pointer. Every event is delivered from the frame loop (step 1 of the
/// frame), never from another thread, so handlers run on the main thread like every script.
/// </summary>
public sealed class AdsSdk : IEngineModule
{
    private readonly GameEngine _engine;
    private readonly List<Pending> _queue = [];
    private readonly List<Pending> _due = [];
    private readonly List<BannerView> _banners = [];
    private readonly int[] _loads = new int[3];
    private readonly int[] _shows = new int[3];
    private bool _closePressed;
    private bool _bodyPressed;
    private bool _bannerPressed;

    internal AdsSdk(GameEngine engine, AdsSettings settings)
    {
        _engine = engine;
        Settings = settings;
        // The simulated network is the app's view of reachability too.
        engine.App.IsReachable = () => !Settings.Offline;
    }

    /// <summary>The engine's SDK (<see cref="EngineModules.Ads"/> puts it on).</summary>
    public static AdsSdk Of(GameEngine engine) => engine.Module<AdsSdk>();

    public AdsSettings Settings { get; }

    public bool Initialized { get; private set; }

    /// <summary>While a full-screen ad is up the game stands still under it, as a phone pauses the app for it.</summary>
    public bool PauseAppWhileFullScreen { get; set; }

    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>The full-screen ad on screen, or none. While it is up it covers the game and takes the pointer.</summary>
    public ShowingAd? ShowingAd { get; private set; }

    /// <summary>The advertiser's page a press on an ad opened, or none. While it is up it covers everything and takes the pointer.</summary>
    public AdvertiserPage? Page { get; private set; }

    /// <summary>The banner to draw: the first loaded, shown banner; invisible when there is none.</summary>
    public BannerState Banner
    {
        get
        {
            var b = ShownBanner();
            return b is null
                ? new BannerState(false, 0, AdPosition.Bottom, "")
                : new BannerState(true, BannerHeightPx(_engine.Input.ScreenWidth, _engine.Input.ScreenHeight), b.Position, b.UnitId);
        }
    }

    /// <summary>Whether an ad is drawn over this screen point (pixels, y up): a press there is the ad's, not the game's.</summary>
    public bool Covers(Vector2 screen)
    {
        if (ShowingAd is not null || Page is not null)
        {
            return true;
        }
        var banner = Banner;
        return banner.Visible && banner.RectOn(_engine.Input.ScreenWidth, _engine.Input.ScreenHeight).Contains(screen);
    }

    private BannerView? ShownBanner()
    {
        foreach (var b in _banners)
        {
            if (b.Visible)
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>Load requests made, by kind (each LoadAd call).</summary>
    public int LoadRequests(AdKind kind) => _loads[(int)kind];

    /// <summary>Full-screen ads that opened, by kind.</summary>
    public int Shows(AdKind kind) => _shows[(int)kind];

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    /// <summary>Initialises the SDK; the callback comes on a later frame.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Enqueue(null, 0, 0.0, () =>
        {
            Initialized = true;
            onComplete(new InitializationStatus { Ready = true });
        });
    }

    /// <summary>Runs an action on the main thread during the next frame.</summary>
    public void RunOnMainThread(Action action) => Enqueue(null, 0, 0.0, action);

    /// <summary>Banner height for a screen: the usual phone heights of 32, 50 or 90 points, in pixels.</summary>
    public static int BannerHeightPx(int screenWidth, int screenHeight)
    {
        // A phone is about 360 points wide; the window's width sets the scale.
        var scale = Math.Max(1, screenWidth) / 360f;
        var heightPoints = screenHeight / scale;
        var points = heightPoints <= 400 ? 32 : heightPoints <= 720 ? 50 : 90;
        return (int)MathF.Round(points * scale);
    }

    /// <summary>The close button of a full-screen ad on a screen of this size: a square in the top-right corner.</summary>
    public static ScreenRect CloseButtonRect(int screenWidth, int screenHeight)
    {
        var size = MathF.Round(Math.Min(screenWidth, screenHeight) * 0.12f);
        var margin = MathF.Round(Math.Min(screenWidth, screenHeight) * 0.03f);
        return new ScreenRect(screenWidth - margin - size, screenHeight - margin - size, size, size);
    }

    // ---- the frame -------------------------------------------------------------------------

    bool IEngineModule.HoldsGame => PauseAppWhileFullScreen && (ShowingAd is not null || Page is not null);

    int IEngineModule.CoveredBottomPx => Banner is { Visible: true, Position: AdPosition.Bottom } b ? b.HeightPx : 0;

    bool IEngineModule.HoldsPointer => ShowingAd is not null || Page is not null || _bannerPressed;

    void IEngineModule.InputSampled()
    {
        if (Page is not null)
        {
            AdvancePage(Page);
        }
        else if (ShowingAd is not null)
        {
            AdvanceShowing(ShowingAd);
        }
        else
        {
            _closePressed = _bodyPressed = false;
            AdvanceBanner();
        }
        Deliver();
    }

    // A press on the banner is the ad's; its release over the banner opens the advertiser's page.
    private void AdvanceBanner()
    {
        var input = _engine.Input;
        var banner = ShownBanner();
        if (input.Pressed)
        {
            _bannerPressed = banner is not null && Covers(input.Position);
            if (_bannerPressed)
            {
                input.Claim();
            }
            return;
        }
        if (!_bannerPressed || !input.ClaimReleased)
        {
            _bannerPressed &= input.IsClaimed;
            return;
        }
        _bannerPressed = false;
        if (banner is not null && Covers(input.Position))
        {
            // The banner's content opens, then takes the player out of the game.
            Enqueue(banner, banner.Generation, 0.0, banner.RaiseOpening);
            OpenPage(banner);
        }
    }

    private void OpenPage(Ad source)
    {
        var input = _engine.Input;
        Page = new AdvertiserPage(source) { CloseButton = CloseButtonRect(input.ScreenWidth, input.ScreenHeight) };
        _closePressed = false;
        Enqueue(source, source.Generation, 0.0, source.RaiseLeavingApplication);
    }

    private void AdvancePage(AdvertiserPage page)
    {
        var input = _engine.Input;
        page.CloseButton = CloseButtonRect(input.ScreenWidth, input.ScreenHeight);
        if (!CloseReleased(page.CloseButton))
        {
            return;
        }
        Page = null;
        // Back from the page: a banner's opened content closes; a full-screen ad is shown again as it was.
        if (page.Source is BannerView banner)
        {
            Enqueue(banner, banner.Generation, 0.0, banner.RaiseClosed);
        }
    }

    /// <summary>A press and release both inside the close button; follows the press across frames.</summary>
    private bool CloseReleased(ScreenRect close)
    {
        var input = _engine.Input;
        if (input.Pressed)
        {
            _closePressed = close.Contains(input.Position);
        }
        if (!input.Released)
        {
            return false;
        }
        var hit = _closePressed && close.Contains(input.Position);
        _closePressed = false;
        return hit;
    }

    private void AdvanceShowing(ShowingAd shown)
    {
        var input = _engine.Input;
        shown.CloseButton = CloseButtonRect(input.ScreenWidth, input.ScreenHeight);
        if (shown.SecondsLeft > 0f)
        {
            shown.SecondsLeft = Math.Max(0f, shown.SecondsLeft - _engine.Time.DeltaTime);
            if (shown.SecondsLeft <= 0f && shown.Ad is RewardedAd rewarded)
            {
                var reward = new Reward(Settings.RewardAmount, Settings.RewardType);
                Enqueue(rewarded, rewarded.Generation, 0.0, () => rewarded.RaiseEarnedReward(reward));
            }
        }
        if (input.Pressed)
        {
            // Only an interstitial leads to its advertiser: a rewarded ad is watched through to its reward.
            _bodyPressed = shown.Kind == AdKind.Interstitial && !shown.CloseButton.Contains(input.Position);
        }
        var bodyTap = input.Released && _bodyPressed && !shown.CloseButton.Contains(input.Position);
        if (input.Released)
        {
            _bodyPressed = false;
        }
        if (CloseReleased(shown.CloseButton))
        {
            Close(shown);
        }
        else if (bodyTap)
        {
            // A press on the ad itself takes the player to the advertiser's page.
            OpenPage(shown.Ad);
        }
    }

    private void Close(ShowingAd shown)
    {
        ShowingAd = null;
        var ad = shown.Ad;
        Enqueue(ad, ad.Generation, 0.0, ad.RaiseClosed);
    }

    private void Deliver()
    {
        if (_queue.Count == 0)
        {
            return;
        }
        var now = _engine.Time.Now;
        _due.Clear();
        for (var i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].DueAt <= now + 1e-9)
            {
                _due.Add(_queue[i]);
                _queue.RemoveAt(i);
                i--;
            }
        }
        // Events queued by these handlers wait for a later frame.
        foreach (var p in _due)
        {
            if (p.Ad is not null && (p.Ad.IsDestroyed || p.Ad.Generation != p.Generation))
            {
                continue;
            }
            try
            {
                p.Action();
            }
            catch (Exception e)
            {
                Log.Error($"Ads: an event handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
        _due.Clear();
    }

    // ---- what the ads ask -------------------------------------------------------------------

    internal void Track(BannerView banner) => _banners.Add(banner);

    internal void Forget(Ad ad)
    {
        if (ad is BannerView b)
        {
            _banners.Remove(b);
        }
        if (ShowingAd?.Ad == ad)
        {
            ShowingAd = null;
        }
        if (Page?.Source == ad)
        {
            Page = null;
        }
    }

    internal void ScheduleLoad(Ad ad)
    {
        _loads[(int)ad.Kind]++;
        var generation = ad.Generation;
        Enqueue(ad, generation, Settings.LoadLatency, () =>
        {
            ad.Loading = false;
            var failure = LoadFailure();
            if (failure is null)
            {
                ad.Loaded = true;
                ad.RaiseLoaded();
            }
            else
            {
                ad.RaiseFailedToLoad(failure);
            }
        });
    }

    private string? LoadFailure()
    {
        if (!_engine.App.IsReachable())
        {
            return AdsSettings.NetworkErrorMessage;
        }
        if (Settings.LoadError is { Length: > 0 } error)
        {
            return error;
        }
        return Settings.Fill ? null : AdsSettings.NoFillMessage;
    }

    internal void Show(FullScreenAd ad)
    {
        var generation = ad.Generation;
        string? failure = null;
        if (!ad.IsLoaded())
        {
            failure = "The ad is not ready.";
        }
        else if (ShowingAd is not null)
        {
            failure = "Another ad is being shown.";
        }
        else if (Settings.ShowError is { Length: > 0 } error)
        {
            failure = error;
        }
        if (failure is not null)
        {
            Enqueue(ad, generation, 0.0, () => ad.RaiseFailedToShow(failure));
            return;
        }
        // A shown ad is used up; the game asks for the next one.
        ad.Loaded = false;
        _shows[(int)ad.Kind]++;
        var seconds = ad.Kind == AdKind.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        ShowingAd = new ShowingAd(ad, seconds)
        {
            CloseButton = CloseButtonRect(_engine.Input.ScreenWidth, _engine.Input.ScreenHeight),
        };
        _closePressed = false;
        Enqueue(ad, generation, 0.0, ad.RaiseOpening);
    }

    private void Enqueue(Ad? ad, int generation, double delay, Action action) =>
        _queue.Add(new Pending(_engine.Time.Now + Math.Max(0.0, delay), ad, generation, action));

    private readonly record struct Pending(double DueAt, Ad? Ad, int Generation, Action Action);

    /// <summary>Test and host helper: the centre of the close button of the ad on screen, if any.</summary>
    public Vector2? CloseButtonCenter => ShowingAd?.CloseButton.Center;
}
