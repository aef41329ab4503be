using System.Numerics;
using TiltRoom.Platform.Ads;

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

/// <summary>
/// The engine side of the UI trees: canvas-to-screen mapping, layout, hit-testing and pointer events,
/// input fields, grids and scroll views, and the draw order for the renderer.
///
/// Hit rule: the topmost element under the pointer takes a press (highest canvas sort order, then
/// later in draw order: children above parents, later siblings above earlier ones). Only active
/// elements with an enabled image whose RaycastTarget is set, and scroll views, are hit; a hit element
/// blocks what lies below even without handlers. The press then goes to the nearest element, the hit
/// one or an ancestor, that carries handlers (pointer events, button, toggle, input field), so the
/// icon and label inside a button do not swallow its click.
/// </summary>
public sealed class UiSystem : IEngineModule
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiGridLayout> _grids = [];
    private UiScrollView? _dragScroll;
    private Vector2 _pressScreen;
    private float _dragStartOffset;
    private bool _clearPressNextFrame;
    private bool _pressCancelled;

    public UiSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The UI system of the engine, created on first use.</summary>
    public static UiSystem Of(GameEngine engine) => engine.GetOrAddModule(static e => new UiSystem(e));

    /// <summary>
    /// The element that took the current press (its handler carrier, else the element hit), from the
    /// press until the frame after the release; none when the press fell on no UI.
    /// </summary>
    public SceneObject? PressedElement { get; private set; }

    /// <summary>The pointer lies over an element that would take a press.</summary>
    public bool IsPointerOverUi => HitTest(_engine.Input.Position) is not null;

    public UiInputField? FocusedField { get; private set; }

    /// <summary>The current press has become a drag of a scroll view (it will not click).</summary>
    public bool IsDragging { get; private set; }

    // ---- canvas and screen ---------------------------------------------------------------

    /// <summary>Screen pixels per reference unit: the canvas fits the window, keeping its shape.</summary>
    public float Scale
    {
        get
        {
            var input = _engine.Input;
            return MathF.Min(input.ScreenWidth / Canvas.ReferenceWidth, input.ScreenHeight / Canvas.ReferenceHeight);
        }
    }

    /// <summary>Screen position (pixels, y up) of the canvas's bottom-left corner: the letterbox bars.</summary>
    public Vector2 Offset
    {
        get
        {
            var input = _engine.Input;
            var s = Scale;
            return new Vector2((input.ScreenWidth - Canvas.ReferenceWidth * s) * 0.5f, (input.ScreenHeight - Canvas.ReferenceHeight * s) * 0.5f);
        }
    }

    /// <summary>The canvas's area on the screen in pixels, y up.</summary>
    public UiRectF ScreenRect
    {
        get
        {
            var o = Offset;
            var s = Scale;
            return new UiRectF(o.X, o.Y, Canvas.ReferenceWidth * s, Canvas.ReferenceHeight * s);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPixelsYUp) => (screenPixelsYUp - Offset) / Scale;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * Scale + Offset;

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>The topmost element under a screen point that takes presses, or none.</summary>
    public SceneObject? HitTest(Vector2 screenPixelsYUp) => HitTestCanvas(ScreenToCanvas(screenPixelsYUp));

    public SceneObject? HitTestCanvas(Vector2 canvasPoint)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var root = _canvases[i].SceneObject;
            if (!_canvases[i].Enabled)
            {
                continue;
            }
            var hit = HitNode(root, Canvas.ReferenceRect, Matrix3x2.Identity, false, default, canvasPoint, isRoot: true);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every active element that has an image, a text or an input field,
    /// in draw order. Reuse the list from frame to frame: nothing is allocated once it has grown.
    /// </summary>
    public void FillDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.Enabled)
            {
                DrawNode(canvas.SceneObject, Canvas.ReferenceRect, Matrix3x2.Identity, false, default, canvas.SortOrder, into, isRoot: true);
            }
        }
    }

    /// <summary>Lays out every grid now (also done at the start of each frame and while drawing).</summary>
    public void UpdateLayout()
    {
        for (var i = 0; i < _grids.Count; i++)
        {
            if (_grids[i].SceneObject.ActiveInHierarchy)
            {
                _grids[i].Apply();
            }
        }
    }

    /// <summary>Gives the typing focus to a field (none to unfocus).</summary>
    public void Focus(UiInputField? field)
    {
        if (FocusedField == field)
        {
            return;
        }
        if (FocusedField is not null)
        {
            FocusedField.Focused = false;
        }
        FocusedField = field;
        if (field is not null)
        {
            field.Focused = true;
        }
    }

    // ---- the frame ---------------------------------------------------------------------------

    void IEngineModule.InputSampled()
    {
        var input = _engine.Input;
        if (_clearPressNextFrame)
        {
            PressedElement = null;
            _clearPressNextFrame = false;
        }
        UpdateLayout();
        if (PointerOwnedElsewhere)
        {
            // A full-screen ad owns the pointer: a press already taken will not click.
            _pressCancelled = PressedElement is not null;
            IsDragging = false;
            _dragScroll = null;
            if (input.Released)
            {
                _clearPressNextFrame = true;
            }
            return;
        }
        if (input.Pressed)
        {
            Press(input.Position);
        }
        else if (input.Held || input.Released)
        {
            Drag(input.Position);
        }
        if (input.Released)
        {
            Release(input.Position);
        }
        if (input.Scroll != 0f)
        {
            var view = ScrollViewOf(HitTest(input.Position));
            if (view is not null)
            {
                view.ScrollOffset -= input.Scroll * view.WheelStep;
            }
        }
        if (FocusedField is { } field)
        {
            if (field.SceneObject.IsDestroyed || !field.IsActiveAndEnabled)
            {
                Focus(null);
            }
            else if (input.TypedText.Length > 0)
            {
                field.Type(input.TypedText);
            }
        }
    }

    void IEngineModule.SceneUnloading()
    {
        PressedElement = null;
        _dragScroll = null;
        IsDragging = false;
        Focus(null);
    }

    private bool PointerOwnedElsewhere => _engine.GetModule<AdsSdk>()?.ShowingAd is not null;

    private void Press(Vector2 position)
    {
        var hit = HitTest(position);
        var target = HandlerOf(hit) ?? hit;
        PressedElement = target;
        _clearPressNextFrame = false;
        _pressCancelled = false;
        _dragScroll = ScrollViewOf(hit);
        _pressScreen = position;
        _dragStartOffset = _dragScroll?.ScrollOffset ?? 0f;
        IsDragging = false;
        if (FocusedField is not null && FocusedField.SceneObject != target)
        {
            Focus(null);
        }
        if (target?.GetComponent<UiPointerEvents>() is { Enabled: true } events)
        {
            Run(events.PointerDownHandlers, target, "pointer-down");
        }
    }

    private void Drag(Vector2 position)
    {
        var view = _dragScroll;
        if (view is null || view.SceneObject.IsDestroyed)
        {
            return;
        }
        if (!IsDragging && Vector2.Distance(position, _pressScreen) > view.DragThreshold)
        {
            IsDragging = true;
        }
        if (IsDragging)
        {
            view.ScrollOffset = _dragStartOffset + (position.Y - _pressScreen.Y) / Scale;
        }
    }

    private void Release(Vector2 position)
    {
        var target = PressedElement;
        var dragged = IsDragging || _pressCancelled;
        _pressCancelled = false;
        _dragScroll = null;
        IsDragging = false;
        _clearPressNextFrame = true;
        if (target is null || dragged || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        var hit = HitTest(position);
        if ((HandlerOf(hit) ?? hit) == target)
        {
            Click(target);
        }
    }

    private void Click(SceneObject target)
    {
        if (target.GetComponent<UiPointerEvents>() is { Enabled: true } events)
        {
            Run(events.PointerUpHandlers, target, "pointer-up");
        }
        if (target.GetComponent<UiButton>() is { Enabled: true, Interactable: true } button)
        {
            Run(button.ClickHandlers, target, "click");
        }
        if (target.GetComponent<UiToggle>() is { Enabled: true, Interactable: true } toggle)
        {
            toggle.IsOn = !toggle.IsOn;
            var handlers = toggle.ValueChangedHandlers;
            var n = handlers.Count;
            for (var i = 0; i < n && i < handlers.Count; i++)
            {
                try
                {
                    handlers[i](toggle.IsOn);
                }
                catch (Exception e)
                {
                    Fault("value-changed", target, e);
                }
            }
        }
        if (target.GetComponent<UiInputField>() is { Enabled: true, Interactable: true } field)
        {
            Focus(field);
        }
    }

    /// <summary>Every handler runs even when one before it throws; handlers added meanwhile wait for the next event.</summary>
    private static void Run(IReadOnlyList<Action> handlers, SceneObject target, string kind)
    {
        var n = handlers.Count;
        for (var i = 0; i < n && i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Fault(kind, target, e);
            }
        }
    }

    private static void Fault(string kind, SceneObject target, Exception e) =>
        Log.Error($"UI {kind} handler on \"{target.Name}\" failed: {e.GetType().Name}: {e.Message}");

    private static SceneObject? HandlerOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiPointerEvents>() is { Enabled: true }
                || o.GetComponent<UiButton>() is { Enabled: true }
                || o.GetComponent<UiToggle>() is { Enabled: true }
                || o.GetComponent<UiInputField>() is { Enabled: true })
            {
                return o;
            }
            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private static UiScrollView? ScrollViewOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiScrollView>() is { Enabled: true } view)
            {
                return view;
            }
            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    // ---- traversal -----------------------------------------------------------------------

    /// <summary>Own layout of a node in a walk from its canvas; false for a nested canvas (walked on its own).</summary>
    private static bool Layout(SceneObject o, in UiRectF parentLayout, in Matrix3x2 parentWorld, bool isRoot, out UiRectF layout, out Matrix3x2 world, out Vector2 pivot)
    {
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
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
        }
    }

    private static SceneObject? HitNode(SceneObject o, in UiRectF parentLayout, in Matrix3x2 parentWorld, bool clipped, UiRectF clip, Vector2 p, bool isRoot)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || !Layout(o, parentLayout, parentWorld, isRoot, out var layout, out var world, out _))
        {
            return null;
        }
        o.GetComponent<UiGridLayout>()?.Apply();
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

    private static void DrawNode(SceneObject o, in UiRectF parentLayout, in Matrix3x2 parentWorld, bool clipped, UiRectF clip, int sortOrder, List<UiDrawItem> into, bool isRoot)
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
            var pivotPoint = Vector2.Transform(layout.Min + pivot * layout.Size, world);
            into.Add(new UiDrawItem(o, image, text, field, UiLayout.CanvasRectOf(layout, pivot, world), pivotPoint, UiLayout.RotationOf(world), clipped, clip, sortOrder));
        }
        ChildClip(o, layout, world, ref clipped, ref clip);
        var children = o.Transform.Children;
        for (var c = 0; c < children.Count; c++)
        {
            DrawNode(children[c].SceneObject, layout, world, clipped, clip, sortOrder, into, isRoot: false);
        }
    }

    // ---- registry ----------------------------------------------------------------------------

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddGrid(UiGridLayout grid)
    {
        if (!_grids.Contains(grid))
        {
            _grids.Add(grid);
        }
    }

    internal void RemoveGrid(UiGridLayout grid) => _grids.Remove(grid);

    /// <summary>Stable insertion sort by sort order: equal orders keep the order the canvases appeared in.</summary>
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }
}
