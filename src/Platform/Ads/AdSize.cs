namespace TiltRoom.Platform.Ads;

public enum AdSize
{
    /// <summary>Full screen width; the height is chosen for the screen.</summary>
    FullWidth,
}
