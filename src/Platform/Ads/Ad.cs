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
