/*
 * Two recursive walks go down a canvas's tree, handing each child its parent's rectangle, world
 * matrix and clip. HitNode tries children last to first and before their parent, while DrawNode
 * lists a node before its children in forward order, so a hit prefers what is drawn later. Both
 * take placement from Layout and clipping from ChildClip, which keeps clicks in step with the
 * picture. A grid's Apply has to run before the children are visited, because their own layout is
 * worked out in that visit.
 */
using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>Walks a canvas's tree with each node's layout: the hit test and the draw list.</summary>
internal static class UiTree
{
    /// <summary>Own layout of a node in a walk from its canvas; false for a nested canvas (walked on its own).</summary>
    private static bool Layout(SceneObject o, in UiRectF parentLayout, in Matrix3x2 parentWorld, bool isRoot, out UiRectF layout, out Matrix3x2 world, out Vector2 pivot)
    {
        // The root takes the reference rectangle whatever its own UiRect holds; only the pivot is
        // read from it. This case must stay ahead of the nested canvas test, which would turn the
        // starting canvas away.
        if (isRoot)
        {
            layout = Canvas.ReferenceRect;
            world = Matrix3x2.Identity;
            pivot = o.GetComponent<UiRect>()?.Pivot ?? default;
            return true;
        }
        if (o.GetComponent<Canvas>() is not null)
        {
            layout = default;
            world = default;
            pivot = default;
            return false;
        }
        if (o.GetComponent<UiRect>() is { } rect)
        {
            UiLayout.Place(rect, parentLayout, parentWorld, out layout, out world);
            pivot = rect.Pivot;
        }
        else
        {
            // A node without a UiRect adds nothing to the layout: its children are placed as if
            // they hung directly under its parent.
            layout = parentLayout;
            world = parentWorld;
            pivot = default;
        }
        return true;
    }

    private static void ChildClip(SceneObject o, in UiRectF layout, in Matrix3x2 world, ref bool clipped, ref UiRectF clip)
    {
        if (o.GetComponent<UiScrollView>() is { Enabled: true })
        {
            var bounds = UiLayout.Bounds(layout, world);
            // Scroll views inside each other narrow the clip to the overlap of their bounds.
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
        }
    }

    internal static SceneObject? HitNode(SceneObject o, in UiRectF parentLayout, in Matrix3x2 parentWorld, bool clipped, UiRectF clip, Vector2 p, bool isRoot)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || !Layout(o, parentLayout, parentWorld, isRoot, out var layout, out var world, out _))
        {
            return null;
        }
        o.GetComponent<UiGridLayout>()?.Apply();
        // Copies, because a scroll view clips its children only; the node itself is tested below
        // against the clip it was given.
        var childClipped = clipped;
        var childClip = clip;
        ChildClip(o, layout, world, ref childClipped, ref childClip);
        var children = o.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i].SceneObject, layout, world, childClipped, childClip, p, isRoot: false);
            if (hit is not null)
            {
                return hit;
            }
        }
        var target = o.GetComponent<UiScrollView>() is { Enabled: true } || o.GetComponent<UiImage>() is { Enabled: true, RaycastTarget: true };
        if (target && (!clipped || clip.Contains(p)) && UiLayout.Contains(layout, world, p))
        {
            return o;
        }
        return null;
    }

    internal static void DrawNode(SceneObject o, in UiRectF parentLayout, in Matrix3x2 parentWorld, bool clipped, UiRectF clip, int sortOrder, List<UiDrawItem> into, bool isRoot)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || !Layout(o, parentLayout, parentWorld, isRoot, out var layout, out var world, out var pivot))
        {
            return;
        }
        o.GetComponent<UiGridLayout>()?.Apply();
        var image = o.GetComponent<UiImage>() is { Enabled: true } i ? i : null;
        var text = o.GetComponent<UiText>() is { Enabled: true } t ? t : null;
        var field = o.GetComponent<UiInputField>() is { Enabled: true } f ? f : null;
        if (image is not null || text is not null || field is not null)
        {
            // The pivot is a fraction of the size: 0.5 on a width of 200 lies 100 from Min, before
            // the world matrix is applied.
            var pivotPoint = Vector2.Transform(layout.Min + pivot * layout.Size, world);
            into.Add(new UiDrawItem(o, image, text, field, UiLayout.CanvasRectOf(layout, pivot, world), pivotPoint, UiLayout.RotationOf(world), clipped, clip, sortOrder));
        }
        // Comes after the node's own item is added, so that item keeps the clip handed down to it.
        ChildClip(o, layout, world, ref clipped, ref clip);
        var children = o.Transform.Children;
        for (var c = 0; c < children.Count; c++)
        {
            DrawNode(children[c].SceneObject, layout, world, clipped, clip, sortOrder, into, isRoot: false);
        }
    }
}
