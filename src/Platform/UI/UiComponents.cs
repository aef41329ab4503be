using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>The root of a UI tree: a 1080 x 1920 reference surface scaled to fit the window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Canvases with a higher order are drawn and hit-tested above the others.</summary>
    public int SortOrder { get; set; }

    /// <summary>The whole reference surface, the rectangle of a canvas root.</summary>
    public static UiRectF ReferenceRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    internal override void Attach() => UiSystem.Of(Engine).AddCanvas(this);

    internal override void Detach() => Engine.GetModule<UiSystem>()?.RemoveCanvas(this);
}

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

    /// <summary>The rectangle in its parent's layout space, before the parents' rotation and scale.</summary>
    public UiRectF GetLocalRect()
    {
        UiLayout.Resolve(SceneObject, out var layout, out _);
        return layout;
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

public enum FillMethod
{
    None,
    /// <summary>Fills from the left edge.</summary>
    Horizontal,
    /// <summary>Fills from the bottom edge.</summary>
    Vertical,
}

/// <summary>A picture: a sprite (or a plain rectangle without one) tinted by a colour.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public FillMethod FillMethod { get; set; }

    /// <summary>Part shown along the fill direction, 0 to 1 (larger values draw full).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>
    /// Takes pointer presses; an image that does not lets them through to what lies below.
    /// Only images (and scroll views) take presses: texts never do.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public sealed class UiText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public Color Color { get; set; } = Color.Black;
}

/// <summary>
/// Pointer handlers of a UI element, to which handlers are added at run time. Pointer-down handlers
/// run at the press, pointer-up handlers at a release over the element that took the press.
/// </summary>
public sealed class UiPointerEvents : Component
{
    private readonly List<Action> _pointerUp = [];
    private readonly List<Action> _pointerDown = [];

    public IReadOnlyList<Action> PointerUpHandlers => _pointerUp;

    public IReadOnlyList<Action> PointerDownHandlers => _pointerDown;

    public void AddPointerUp(Action handler) => _pointerUp.Add(handler);

    public void AddPointerDown(Action handler) => _pointerDown.Add(handler);

    public void ClearPointerUp() => _pointerUp.Clear();
}

/// <summary>A button: its click handlers run on a release over the element that took the press.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _click = [];

    public IReadOnlyList<Action> ClickHandlers => _click;

    public bool Interactable { get; set; } = true;

    public void AddClick(Action handler) => _click.Add(handler);
}

/// <summary>
/// A one-line text entry: focused by a click, takes digits and a minus sign (first place only),
/// backspace deletes, Enter ends the editing. The text is shown through <see cref="TextComponent"/>
/// (by default the first UiText on the field or its children).
/// </summary>
public sealed class UiInputField : Component
{
    private string _text = "";
    private UiText? _textComponent;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            SyncText();
        }
    }

    public UiText? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            SyncText();
        }
    }

    /// <summary>Focused fields take the typed text. Setting it focuses or unfocuses through the UI system.</summary>
    public bool IsFocused
    {
        get => Focused;
        set
        {
            var ui = SceneObject is null ? null : UiSystem.Of(Engine);
            if (ui is null)
            {
                Focused = value;
            }
            else if (value)
            {
                ui.Focus(this);
            }
            else if (ui.FocusedField == this)
            {
                ui.Focus(null);
            }
        }
    }

    /// <summary>Most characters the text takes; 0 or less for no limit.</summary>
    public int CharacterLimit { get; set; } = 11;

    public bool Interactable { get; set; } = true;

    internal bool Focused { get; set; }

    internal override void Attach()
    {
        _textComponent ??= SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        SyncText();
    }

    internal override void Detach()
    {
        var ui = Engine.GetModule<UiSystem>();
        if (ui?.FocusedField == this)
        {
            ui.Focus(null);
        }
    }

    /// <summary>Applies typed characters: digits, a leading minus, backspace; anything else is dropped.</summary>
    internal void Type(string typed)
    {
        var text = _text;
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                if (text.Length > 0)
                {
                    text = text[..^1];
                }
            }
            else if (c is '\n' or '\r')
            {
                Text = text;
                IsFocused = false;
                return;
            }
            else if (c is >= '0' and <= '9' || c == '-' && text.Length == 0)
            {
                if (CharacterLimit <= 0 || text.Length < CharacterLimit)
                {
                    text += c;
                }
            }
        }
        if (!ReferenceEquals(text, _text))
        {
            Text = text;
        }
    }

    private void SyncText()
    {
        if (_textComponent is not null)
        {
            _textComponent.Text = _text;
        }
    }
}

/// <summary>
/// An on/off switch flipped by a click. <see cref="Graphic"/> (the check mark) is shown exactly when on.
/// Value-changed handlers run when a click flips it, not when code sets <see cref="IsOn"/>.
/// </summary>
public sealed class UiToggle : Component
{
    private readonly List<Action<bool>> _changed = [];
    private bool _isOn;
    private SceneObject? _graphic;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            _graphic?.SetActive(value);
        }
    }

    public SceneObject? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            _graphic?.SetActive(_isOn);
        }
    }

    public bool Interactable { get; set; } = true;

    public IReadOnlyList<Action<bool>> ValueChangedHandlers => _changed;

    public void AddValueChanged(Action<bool> handler) => _changed.Add(handler);
}
