/*
 * Sets a channel's lock-screen visibility; the JSON schedule stores the number, so values must
 * stay fixed.
 */
namespace TiltRoom.Platform;

public enum LockScreenVisibility
{
    Secret = -1,
    Private = 0,
    Public = 1,
}
