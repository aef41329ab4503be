using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>The root of a UI tree: a 1080 x 1920 reference surface scaled to fit the window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Canvases with a higher order are drawn and hit-tested above the others.</summary>
    public int SortOrder { get; set; }
}

/// <summary>
/// The rectangle of a UI element within its parent's rectangle, in reference pixels with y up:
/// anchors (fractions of the parent), pivot (fraction of itself), anchored position and size.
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

    /// <summary>Takes pointer presses; an image that does not lets them through to what lies below.</summary>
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

/// <summary>Pointer handlers of a UI element, to which handlers are added at run time.</summary>
public sealed class UiPointerEvents : Component
{
    private readonly List<Action> _pointerUp = [];
    private readonly List<Action> _pointerDown = [];

    public IReadOnlyList<Action> PointerUpHandlers => _pointerUp;

    public IReadOnlyList<Action> PointerDownHandlers => _pointerDown;

    public void AddPointerUp(Action handler) => _pointerUp.Add(handler);

    public void AddPointerDown(Action handler) => _pointerDown.Add(handler);
}

/// <summary>A button: its click handlers run on a release over the element that took the press.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _click = [];

    public IReadOnlyList<Action> ClickHandlers => _click;

    public bool Interactable { get; set; } = true;

    public void AddClick(Action handler) => _click.Add(handler);
}

/// <summary>A one-line text entry: focused by a click, takes digits and a minus sign, backspace deletes.</summary>
public sealed class UiInputField : Component
{
    public string Text { get; set; } = "";

    public bool IsFocused { get; set; }

    public int CharacterLimit { get; set; } = 11;
}

/// <summary>An on/off switch flipped by a click.</summary>
public sealed class UiToggle : Component
{
    public bool IsOn { get; set; }
}
