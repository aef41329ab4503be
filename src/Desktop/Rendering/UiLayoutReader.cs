using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// Canvas rectangles to window pixels, by the UI system's own mapping (the one its hit-testing uses):
/// the 1080 x 1920 canvas scaled uniformly to fit, centred with bars on the long side.
/// </summary>
public static class UiLayoutReader
{
    public static ScreenBox ToScreen(UiSystem ui, UiRectF rect, int screenHeight)
    {
        var min = ui.CanvasToScreen(rect.Min);
        var max = ui.CanvasToScreen(rect.Max);
        return new ScreenBox(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A canvas point to window pixels with y down.</summary>
    public static Vector2 ToScreen(UiSystem ui, Vector2 canvasPoint, int screenHeight)
    {
        var p = ui.CanvasToScreen(canvasPoint);
        return new Vector2(p.X, screenHeight - p.Y);
    }
}
