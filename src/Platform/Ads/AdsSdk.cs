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

    private AdsSdk(GameEngine engine, AdsSettings settings)
    {
        _engine = engine;
        Settings = settings;
        // The simulated network is the app's view of reachability too.
        engine.App.IsReachable = () => !Settings.Offline;
    }

    /// <summary>Installs the SDK on an engine with these settings (or returns the one installed).</summary>
    public static AdsSdk Install(GameEngine engine, AdsSettings settings) => engine.GetOrAddModule(e => new AdsSdk(e, settings));

    /// <summary>The engine's SDK, installed with default settings when there is none.</summary>
    public static AdsSdk Of(GameEngine engine) => Install(engine, new AdsSettings());

    public AdsSettings Settings { get; }

    public bool Initialized { get; private set; }

    /// <summary>While a full-screen ad is up the game stands still under it, as a phone pauses the app for it.</summary>
    public bool PauseAppWhileFullScreen { get; set; }

    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>The full-screen ad on screen, or none. While it is up it covers the game and takes the pointer.</summary>
    public ShowingAd? ShowingAd { get; private set; }

    /// <summary>The banner to draw: the first loaded, shown banner; invisible when there is none.</summary>
    public BannerState Banner
    {
        get
        {
            foreach (var b in _banners)
            {
                if (b.Visible)
                {
                    return new BannerState(true, BannerHeightPx(_engine.Input.ScreenWidth, _engine.Input.ScreenHeight), b.Position, b.UnitId);
                }
            }
            return new BannerState(false, 0, AdPosition.Bottom, "");
        }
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

    bool IEngineModule.HoldsGame => PauseAppWhileFullScreen && ShowingAd is not null;

    bool IEngineModule.HoldsPointer => ShowingAd is not null;

    void IEngineModule.InputSampled()
    {
        AdvanceShowing();
        Deliver();
    }

    private void AdvanceShowing()
    {
        var shown = ShowingAd;
        if (shown is null)
        {
            _closePressed = false;
            return;
        }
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
            _closePressed = shown.CloseButton.Contains(input.Position);
        }
        if (input.Released)
        {
            if (_closePressed && shown.CloseButton.Contains(input.Position))
            {
                Close(shown);
            }
            _closePressed = false;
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
