using System.Numerics;

namespace TiltRoom.Platform;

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
public sealed partial class UiSystem : IEngineModule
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

    public static UiSystem Of(GameEngine engine) => engine.Module<UiSystem>();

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

    /// <summary>
    /// Screen pixels per reference unit: the canvas fits the window above what a module covers at the bottom
    /// (a banner ad), keeping its shape, so no element lies under the banner.
    /// </summary>
    public float Scale
    {
        get
        {
            var input = _engine.Input;
            return MathF.Min(input.ScreenWidth / Canvas.ReferenceWidth, UsableHeight(input) / Canvas.ReferenceHeight);
        }
    }

    /// <summary>Screen position (pixels, y up) of the canvas's bottom-left corner: the letterbox bars.</summary>
    public Vector2 Offset
    {
        get
        {
            var input = _engine.Input;
            var s = Scale;
            var usable = UsableHeight(input);
            return new Vector2((input.ScreenWidth - Canvas.ReferenceWidth * s) * 0.5f, input.ScreenHeight - usable + (usable - Canvas.ReferenceHeight * s) * 0.5f);
        }
    }

    private float UsableHeight(PointerInput input) => Math.Max(1, input.ScreenHeight - Math.Min(_engine.CoveredBottomPx, input.ScreenHeight / 2));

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
            var hit = UiTree.HitNode(root, Canvas.ReferenceRect, Matrix3x2.Identity, false, default, canvasPoint, isRoot: true);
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
                UiTree.DrawNode(canvas.SceneObject, Canvas.ReferenceRect, Matrix3x2.Identity, false, default, canvas.SortOrder, into, isRoot: true);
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
}
