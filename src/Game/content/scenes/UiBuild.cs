using System.Numerics;
using TiltRoom.Platform;

/// <summary>Short hands for building UI trees in reference pixels (1080 x 1920, y up).</summary>
public static class UiBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    // Ranks of one role's buttons shown together: a box's over a panel's over a screen's over its quieter ones.
    public const int BoxRank = 0;
    public const int PanelRank = 1;
    public const int ScreenRank = 2;
    public const int QuietRank = 3;

    /// <summary>Marks a button with what keys and pads press it for: Enter with no focus (primary), Escape (back).</summary>
    public static SceneObject WithRole(SceneObject button, ButtonRole role, int rank)
    {
        button.AddComponent(new UiButtonRole { Role = role, Rank = rank });
        return button;
    }

    /// <summary>A child with a rectangle anchored at one point of its parent (the pivot at the same point).</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new UiRect { AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, AnchoredPosition = position, SizeDelta = size });
        return o;
    }

    /// <summary>A child that covers its parent's whole rectangle.</summary>
    public static SceneObject Stretch(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        return o;
    }

    public static UiImage Image(SceneObject o, GameEngine engine, string? sprite, Color? color = null, bool raycast = false) =>
        o.AddComponent(new UiImage
        {
            Sprite = sprite is null ? null : engine.Resources.Load<Sprite>(sprite),
            Color = color ?? Color.White,
            RaycastTarget = raycast,
        });

    public static UiText Text(SceneObject o, string text, float size, Color color, TextAlign align = TextAlign.Center) =>
        o.AddComponent(new UiText { Text = text, FontSize = size, Color = color, Alignment = align });

    /// <summary>A text element of its own: a child rectangle with a text.</summary>
    public static UiText Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        Text(Rect(parent, name, anchor, position, size), text, fontSize, color, align);

    /// <summary>
    /// A pressable picture with pointer events and a label child named <paramref name="labelName"/> that fills it.
    /// </summary>
    public static SceneObject Button(SceneObject parent, GameEngine engine, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string sprite, string label, float fontSize, Color labelColor, string labelName = "Txt")
    {
        var o = Rect(parent, name, anchor, position, size);
        Image(o, engine, sprite, raycast: true);
        o.AddComponent<UiPointerEvents>();
        Text(Stretch(o, labelName), label, fontSize, labelColor);
        return o;
    }

    /// <summary>A picture inside a button that lets presses through to the button.</summary>
    public static SceneObject Icon(SceneObject parent, GameEngine engine, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color? color = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        Image(o, engine, sprite, color);
        return o;
    }
}
