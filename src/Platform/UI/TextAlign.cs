/*
 * Sets how a UiText is aligned; UiText starts at Center, though the enum's zero value is Left.
 */
namespace TiltRoom.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
