namespace TiltRoom.Platform.Ads;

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
