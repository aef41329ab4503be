namespace TiltRoom.Platform.Ads;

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
