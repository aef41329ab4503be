using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>A rectangle in canvas reference pixels: bottom-left corner and size, y up.</summary>
public readonly record struct CanvasBox(float X, float Y, float Width, float Height)
{
    public static readonly CanvasBox Reference = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
}

/// <summary>A rectangle on the screen in window pixels: top-left corner and size, y down (as raylib draws).</summary>
public readonly record struct ScreenBox(float X, float Y, float Width, float Height);

/// <summary>
/// Where UI rectangles are: a rectangle within its parent's, and the canvas scaled uniformly to fit the
/// window, centred with bars on the long side.
/// </summary>
public static class UiLayoutReader
{
    /// <summary>The rectangle of <paramref name="r"/> inside its parent's rectangle.</summary>
    public static CanvasBox Layout(UiRect r, CanvasBox parent)
    {
        var pMin = new Vector2(parent.X, parent.Y);
        var pSize = new Vector2(parent.Width, parent.Height);
        var aMin = pMin + r.AnchorMin * pSize;
        var aMax = pMin + r.AnchorMax * pSize;
        var size = aMax - aMin + r.SizeDelta;
        var pivotAt = aMin + (aMax - aMin) * r.Pivot + r.AnchoredPosition;
        var min = pivotAt - size * r.Pivot;
        return new CanvasBox(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Reference pixels to window pixels.</summary>
    public static float Scale(int screenWidth, int screenHeight)
        => MathF.Min(screenWidth / Canvas.ReferenceWidth, screenHeight / Canvas.ReferenceHeight);

    public static ScreenBox ToScreen(CanvasBox box, int screenWidth, int screenHeight)
    {
        var s = Scale(screenWidth, screenHeight);
        var ox = (screenWidth - Canvas.ReferenceWidth * s) / 2f;
        var oy = (screenHeight - Canvas.ReferenceHeight * s) / 2f;
        var top = screenHeight - (oy + (box.Y + box.Height) * s);
        return new ScreenBox(ox + box.X * s, top, box.Width * s, box.Height * s);
    }
}
