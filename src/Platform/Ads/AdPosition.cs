/*
 * Names the screen edge a banner lies on; BannerState.RectOn puts Bottom at y 0, as y runs up.
 */
namespace TiltRoom.Platform.Ads;

public enum AdPosition
{
    Bottom,
    Top,
}
