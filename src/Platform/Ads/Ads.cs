namespace TiltRoom.Platform.Ads;

/// <summary>One ad of the simulated SDK. Its events are raised from the frame loop, on the main thread.</summary>
public abstract class Ad
{
    private protected Ad(AdsSdk sdk, AdKind kind, string unitId)
    {
        Sdk = sdk;
        Kind = kind;
        UnitId = unitId;
    }

    internal AdsSdk Sdk { get; }

    public AdKind Kind { get; }

    public string UnitId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Bumped by every load and by destruction, so events of an earlier load are dropped.</summary>
    internal int Generation { get; private set; }

    internal bool Loaded { get; set; }

    internal bool Loading { get; set; }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }
        ArgumentNullException.ThrowIfNull(request);
        Generation++;
        Loaded = false;
        Loading = true;
        Sdk.ScheduleLoad(this);
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        Generation++;
        Loaded = false;
        Loading = false;
        Sdk.Forget(this);
    }

    internal void RaiseLoaded() => OnAdLoaded?.Invoke();

    internal void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);

    internal void RaiseOpening() => OnAdOpening?.Invoke();

    internal void RaiseClosed() => OnAdClosed?.Invoke();

    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke();
}

/// <summary>A banner strip; it shows itself once loaded.</summary>
public sealed class BannerView : Ad
{
    public BannerView(AdsSdk sdk, string unitId, AdSize size, AdPosition position) : base(sdk, AdKind.Banner, unitId)
    {
        Size = size;
        Position = position;
        sdk.Track(this);
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Shown on screen: loaded and not hidden.</summary>
    public bool Visible => Loaded && !Hidden && !IsDestroyed;

    internal bool Hidden { get; private set; }

    public void Hide() => Hidden = true;

    public void Show() => Hidden = false;
}

/// <summary>An interstitial or rewarded ad: shown full screen over the game with a countdown and a close button.</summary>
public abstract class FullScreenAd : Ad
{
    private protected FullScreenAd(AdsSdk sdk, AdKind kind, string unitId) : base(sdk, kind, unitId)
    {
    }

    public event Action<string>? OnAdFailedToShow;

    public bool IsLoaded() => Loaded && !IsDestroyed;

    /// <summary>Shows the loaded ad; a show that fails raises the failed-to-show event and keeps the ad loaded.</summary>
    public void Show() => Sdk.Show(this);

    internal void RaiseFailedToShow(string message) => OnAdFailedToShow?.Invoke(message);
}

public sealed class InterstitialAd(AdsSdk sdk, string unitId) : FullScreenAd(sdk, AdKind.Interstitial, unitId)
{
}

/// <summary>A rewarded ad: pays once its countdown has run out; closing it earlier pays nothing.</summary>
public sealed class RewardedAd(AdsSdk sdk, string unitId) : FullScreenAd(sdk, AdKind.Rewarded, unitId)
{
    public event Action<Reward>? OnUserEarnedReward;

    internal void RaiseEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(reward);
}
