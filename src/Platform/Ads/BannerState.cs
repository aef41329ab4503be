namespace TiltRoom.Platform.Ads;

/// <summary>The banner strip as it is to be drawn.</summary>
public readonly record struct BannerState(bool Visible, int HeightPx, AdPosition Position, string UnitId)
{
    /// <summary>Where the strip lies on a screen of the given size.</summary>
    public ScreenRect RectOn(int screenWidth, int screenHeight) =>
        Position == AdPosition.Bottom ? new ScreenRect(0, 0, screenWidth, HeightPx) : new ScreenRect(0, screenHeight - HeightPx, screenWidth, HeightPx);
}
