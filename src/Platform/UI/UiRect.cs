using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>
/// The rectangle of a UI element within its parent's rectangle, in reference pixels with y up:
/// anchors (fractions of the parent), pivot (fraction of itself), anchored position and size.
/// The parent rectangle is that of the nearest ancestor with a UiRect, or the whole reference
/// surface under a Canvas. The Transform gives the tree, a rotation about z and a scale (both about
/// the pivot); its position is not used by the UI.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point (or anchor rectangle's reference point).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchor rectangle (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Both anchors at once (a point anchor).</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>The rectangle in canvas reference space (scaled about the pivot, rotation not applied).</summary>
    public UiRectF GetCanvasRect()
    {
        UiLayout.Resolve(SceneObject, out var layout, out var world);
        return UiLayout.CanvasRectOf(layout, Pivot, world);
    }

    /// <summary>Axis-aligned bounds in canvas reference space, with every rotation and scale applied.</summary>
    public UiRectF GetCanvasBounds()
    {
        UiLayout.Resolve(SceneObject, out var layout, out var world);
        return UiLayout.Bounds(layout, world);
    }

    /// <summary>
    /// The pivot point in canvas reference space (z is 0); setting it moves the anchored position
    /// (z is ignored). A Vector3 like a transform's position, so scripts can lerp it the same way.
    /// </summary>
    public Vector3 WorldPosition
    {
        get
        {
            var p = CanvasPivot;
            return new Vector3(p.X, p.Y, 0f);
        }
        set
        {
            UiLayout.ResolveParent(SceneObject, out _, out var parentWorld);
            if (!Matrix3x2.Invert(parentWorld, out var inverse))
            {
                return; // a zero scale above: nowhere to go
            }
            var delta = Vector2.Transform(new Vector2(value.X, value.Y), inverse) - Vector2.Transform(CanvasPivot, inverse);
            AnchoredPosition += delta;
        }
    }

    private Vector2 CanvasPivot
    {
        get
        {
            UiLayout.Resolve(SceneObject, out var layout, out var world);
            return Vector2.Transform(layout.Min + Pivot * layout.Size, world);
        }
    }

    /// <summary>Re-parents the element; with <paramref name="keepWorld"/> its pivot stays where it is on the canvas.</summary>
    public void SetParent(UiRect? parent, bool keepWorld = true) => SetParent(parent?.Transform, keepWorld);

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        var world = keepWorld ? WorldPosition : default;
        Transform.SetParent(parent, keepWorld);
        if (keepWorld)
        {
            WorldPosition = world;
        }
    }
}
