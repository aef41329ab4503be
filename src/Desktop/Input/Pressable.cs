using System.Numerics;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;

namespace TiltRoom.Desktop;

/// <summary>A pressable thing on screen: a UI element (none for an ad's close button) and where it is, in pointer pixels (y up).</summary>
public readonly record struct Pressable(SceneObject? Element, ScreenRect Rect)
{
    public Vector2 Centre => Rect.Center;
}
