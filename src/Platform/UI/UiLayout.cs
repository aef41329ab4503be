using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>
/// Anchored-rectangle maths. Every element has a layout rectangle in its parent's layout space and a
/// matrix from that space to the canvas (identity unless an element above or itself is rotated or scaled).
/// </summary>
internal static class UiLayout
{
    /// <summary>Layout rectangle and canvas matrix of an object; objects without a UiRect take their parent's.</summary>
    public static void Resolve(SceneObject o, out UiRectF layout, out Matrix3x2 world)
    {
        if (o.GetComponent<Canvas>() is not null)
        {
            layout = Canvas.ReferenceRect;
            world = Matrix3x2.Identity;
            return;
        }
        ResolveParent(o, out var parentLayout, out var parentWorld);
        var rect = o.GetComponent<UiRect>();
        if (rect is null)
        {
            layout = parentLayout;
            world = parentWorld;
            return;
        }
        Place(rect, parentLayout, parentWorld, out layout, out world);
    }

    public static void ResolveParent(SceneObject o, out UiRectF layout, out Matrix3x2 world)
    {
        var parent = o.Parent;
        if (parent is null)
        {
            layout = Canvas.ReferenceRect;
            world = Matrix3x2.Identity;
            return;
        }
        parent.GetComponent<UiGridLayout>()?.Apply();
        Resolve(parent, out layout, out world);
    }

    public static void Place(UiRect rect, in UiRectF parent, in Matrix3x2 parentWorld, out UiRectF layout, out Matrix3x2 world)
    {
        var min = parent.Min;
        var size = parent.Size;
        var anchorMin = min + rect.AnchorMin * size;
        var anchorMax = min + rect.AnchorMax * size;
        var own = anchorMax - anchorMin + rect.SizeDelta;
        var pivot = Vector2.Lerp(anchorMin, anchorMax, rect.Pivot) + rect.AnchoredPosition;
        var corner = pivot - rect.Pivot * own;
        layout = new UiRectF(corner.X, corner.Y, own.X, own.Y);
        var local = LocalMatrix(rect.Transform, pivot, out var identity);
        world = identity ? parentWorld : local * parentWorld;
    }

    /// <summary>The transform's rotation about z and its x-y scale, both about the pivot.</summary>
    private static Matrix3x2 LocalMatrix(Transform t, Vector2 pivot, out bool identity)
    {
        var scale = t.LocalScale;
        var q = t.LocalRotation;
        var upright = q.X == 0f && q.Y == 0f && q.Z == 0f;
        identity = upright && scale.X == 1f && scale.Y == 1f;
        if (identity)
        {
            return Matrix3x2.Identity;
        }
        var m = Matrix3x2.CreateScale(scale.X, scale.Y, pivot);
        if (!upright)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            m *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X), pivot);
        }
        return m;
    }

    /// <summary>The rectangle on the canvas, scaled about its pivot but not rotated.</summary>
    public static UiRectF CanvasRectOf(in UiRectF layout, Vector2 pivotFraction, in Matrix3x2 world)
    {
        if (world.IsIdentity)
        {
            return layout;
        }
        var p = Vector2.Transform(layout.Min + pivotFraction * layout.Size, world);
        var w = layout.Width * new Vector2(world.M11, world.M12).Length();
        var h = layout.Height * new Vector2(world.M21, world.M22).Length();
        return new UiRectF(p.X - pivotFraction.X * w, p.Y - pivotFraction.Y * h, w, h);
    }

    /// <summary>Counter-clockwise rotation on the canvas in degrees.</summary>
    public static float RotationOf(in Matrix3x2 world) =>
        world.M12 == 0f && world.M11 >= 0f ? 0f : MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);

    /// <summary>Axis-aligned bounds on the canvas (used for clipping).</summary>
    public static UiRectF Bounds(in UiRectF layout, in Matrix3x2 world)
    {
        if (world.IsIdentity)
        {
            return layout;
        }
        var a = Vector2.Transform(layout.Min, world);
        var b = Vector2.Transform(layout.Max, world);
        var c = Vector2.Transform(new Vector2(layout.X, layout.YMax), world);
        var d = Vector2.Transform(new Vector2(layout.XMax, layout.Y), world);
        return UiRectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public static bool Contains(in UiRectF layout, in Matrix3x2 world, Vector2 canvasPoint)
    {
        if (world.IsIdentity)
        {
            return layout.Contains(canvasPoint);
        }
        return Matrix3x2.Invert(world, out var inverse) && layout.Contains(Vector2.Transform(canvasPoint, inverse));
    }
}
