using System.Numerics;

namespace TiltRoom.Platform;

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
