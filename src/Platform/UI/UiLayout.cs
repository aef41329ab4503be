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

/// <summary>Inner margins of a layout group in reference pixels.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float value) => new(value, value, value, value);
}

/// <summary>
/// Arranges the object's active children with a UiRect into a grid in child order: a fixed number of
/// columns, rows downwards from the top-left corner. Each child is anchored to the top-left corner and
/// sized to the cell; its pivot is kept. Applied every frame and whenever a child's rectangle is read.
/// </summary>
public sealed class UiGridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(200f, 200f);

    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row (at least 1).</summary>
    public int Columns { get; set; } = 3;

    public UiPadding Padding { get; set; }

    /// <summary>Cells laid out at the last pass.</summary>
    public int CellCount { get; private set; }

    public int Rows => (CellCount + ColumnCount - 1) / ColumnCount;

    /// <summary>Height the laid-out cells need, padding included.</summary>
    public float PreferredHeight => Padding.Top + Padding.Bottom + (Rows == 0 ? 0f : Rows * CellSize.Y + (Rows - 1) * Spacing.Y);

    public float PreferredWidth
    {
        get
        {
            var cols = Math.Min(CellCount, ColumnCount);
            return Padding.Left + Padding.Right + (cols == 0 ? 0f : cols * CellSize.X + (cols - 1) * Spacing.X);
        }
    }

    private int ColumnCount => Math.Max(1, Columns);

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        if (!Enabled)
        {
            return;
        }
        var cols = ColumnCount;
        var cell = CellSize;
        var step = cell + Spacing;
        var topLeft = new Vector2(0f, 1f);
        var index = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }
            var rect = child.GetComponent<UiRect>();
            if (rect is null)
            {
                continue;
            }
            var col = index % cols;
            var row = index / cols;
            index++;
            rect.AnchorMin = topLeft;
            rect.AnchorMax = topLeft;
            rect.SizeDelta = cell;
            var pivot = rect.Pivot;
            rect.AnchoredPosition = new Vector2(
                Padding.Left + col * step.X + pivot.X * cell.X,
                -(Padding.Top + row * step.Y) - (1f - pivot.Y) * cell.Y);
        }
        CellCount = index;
    }

    internal override void Attach() => UiSystem.Of(Engine).AddGrid(this);

    internal override void Detach() => Engine.GetModule<UiSystem>()?.RemoveGrid(this);
}

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport, <see cref="Content"/> (by default the
/// first child with a UiRect) scrolls by drag and by mouse wheel, clamped to the content's height.
/// What lies under the viewport is drawn and hit-tested only inside <see cref="ViewportRect"/>.
/// A scroll view takes presses on its viewport even without an image.
/// </summary>
public sealed class UiScrollView : Component
{
    private UiRect? _content;

    public UiRect? Content
    {
        get
        {
            if (_content is null || _content.SceneObject.IsDestroyed)
            {
                _content = null;
                foreach (var child in Transform.Children)
                {
                    if (child.SceneObject.GetComponent<UiRect>() is { } r)
                    {
                        _content = r;
                        break;
                    }
                }
            }
            return _content;
        }
        set => _content = value;
    }

    /// <summary>Reference pixels moved per wheel step.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Screen pixels a press must move before it becomes a drag (and stops being a click).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The clip rectangle on the canvas.</summary>
    public UiRectF ViewportRect
    {
        get
        {
            UiLayout.Resolve(SceneObject, out var layout, out var world);
            return UiLayout.Bounds(layout, world);
        }
    }

    /// <summary>How far the content's top edge lies above the viewport's top edge: 0 at the top.</summary>
    public float ScrollOffset
    {
        get
        {
            var content = Content;
            return content is null ? 0f : content.GetCanvasRect().YMax - ViewportRect.YMax;
        }
        set
        {
            var content = Content;
            if (content is null)
            {
                return;
            }
            var target = Math.Clamp(value, 0f, MaxScroll);
            var delta = target - ScrollOffset;
            if (delta != 0f)
            {
                content.WorldPosition += new Vector3(0f, delta, 0f);
            }
        }
    }

    /// <summary>The content's height beyond the viewport's (0 when it fits).</summary>
    public float MaxScroll
    {
        get
        {
            var content = Content;
            if (content is null)
            {
                return 0f;
            }
            var rect = content.GetCanvasRect();
            var height = rect.Height;
            if (content.GetComponent<UiGridLayout>() is { } grid)
            {
                grid.Apply();
                height = MathF.Max(height, grid.PreferredHeight);
            }
            return MathF.Max(0f, height - ViewportRect.Height);
        }
    }

    public void ScrollToTop() => ScrollOffset = 0f;
}
