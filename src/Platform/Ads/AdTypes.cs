using System.Numerics;

namespace TiltRoom.Platform.Ads;

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}

public enum ChildDirectedTreatment
{
    Unspecified,
    Yes,
    No,
}

/// <summary>Settings that apply to every request.</summary>
public sealed class RequestConfiguration
{
    public ChildDirectedTreatment TagForChildDirectedTreatment { get; init; }
}

/// <summary>One ad request.</summary>
public sealed class AdRequest
{
    public bool TagForChildDirectedTreatment { get; init; }
}

public sealed class InitializationStatus
{
    public bool Ready { get; init; }
}

/// <summary>What a rewarded ad pays when it was watched to the end.</summary>
public readonly record struct Reward(double Amount, string Type);

public enum AdPosition
{
    Bottom,
    Top,
}

public enum AdSize
{
    /// <summary>Full screen width; the height is chosen for the screen.</summary>
    FullWidth,
}

/// <summary>A rectangle in screen pixels, from the bottom-left corner, y up (the pointer's space).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>The banner strip as it is to be drawn.</summary>
public readonly record struct BannerState(bool Visible, int HeightPx, AdPosition Position, string UnitId)
{
    /// <summary>Where the strip lies on a screen of the given size.</summary>
    public ScreenRect RectOn(int screenWidth, int screenHeight) =>
        Position == AdPosition.Bottom ? new ScreenRect(0, 0, screenWidth, HeightPx) : new ScreenRect(0, screenHeight - HeightPx, screenWidth, HeightPx);
}

/// <summary>The full-screen ad being shown, as it is to be drawn.</summary>
public sealed class ShowingAd
{
    internal ShowingAd(FullScreenAd ad, float seconds)
    {
        Ad = ad;
        Duration = seconds;
        SecondsLeft = seconds;
    }

    internal FullScreenAd Ad { get; }

    public AdKind Kind => Ad.Kind;

    public string UnitId => Ad.UnitId;

    public float Duration { get; }

    /// <summary>Seconds of the countdown still to run; 0 once watched to the end.</summary>
    public float SecondsLeft { get; internal set; }

    /// <summary>Watched to the end (a rewarded ad has paid).</summary>
    public bool Completed => SecondsLeft <= 0f;

    /// <summary>The close button in screen pixels, y up; a press and release inside it closes the ad.</summary>
    public ScreenRect CloseButton { get; internal set; }
}
