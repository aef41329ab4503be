using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>
/// One element to draw, in draw order. <see cref="Rect"/> is the element's rectangle on the canvas
/// (scaled, not rotated); the renderer turns it by <see cref="Rotation"/> degrees counter-clockwise
/// (y up) about <see cref="PivotPoint"/>. When <see cref="Clipped"/>, only the part inside
/// <see cref="Clip"/> is drawn (a scroll view's viewport).
/// </summary>
public readonly record struct UiDrawItem(
    SceneObject Object,
    UiImage? Image,
    UiText? Text,
    UiInputField? Field,
    UiRectF Rect,
    Vector2 PivotPoint,
    float Rotation,
    bool Clipped,
    UiRectF Clip,
    int SortOrder);
