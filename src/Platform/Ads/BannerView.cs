namespace TiltRoom.Platform.Ads;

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
