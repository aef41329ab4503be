/*
 * Gives the reward screens a shorter form of UiBuild, with the anchor fixed at the centre and
 * default colours filled in. A scene calls Screen first, then hangs its tree on the canvas that it
 * returns. Helpers return either the object or the component, whichever callers tend to need next.
 */
using System.Numerics;
using TiltRoom.Platform;

/// <summary>Short hands for the reward screens' UI trees, in reference pixels (1080 x 1920, y up, anchored at the centre).</summary>
internal static class RewardUi
{
    public static readonly Color Ink = Color.FromBytes(60, 50, 70);

    /// <summary>A camera for the background colour and the canvas "Canvas" that covers the screen.</summary>
    public static SceneObject Screen(GameEngine engine, Color background)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent(new Camera { Background = background });
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        return canvas;
    }

    /// <summary>
    /// Anchor and pivot are both the centre, so a position runs from the parent's centre to the
    /// child's centre. A 260 x 110 button at (370, 860) spans x 240 to 500 and y 805 to 915, inside
    /// the screen's half size of 540 x 960.
    /// </summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        UiBuild.Rect(parent, name, UiBuild.Centre, position, size);

    public static SceneObject Stretch(SceneObject parent, string name) => UiBuild.Stretch(parent, name);

    /// <summary>
    /// A null sprite loads nothing and leaves a plain coloured image, which also serves as a slot
    /// for a sprite set later. Raycasts are off unless asked for, so decorations let presses
    /// through.
    /// </summary>
    public static UiImage Image(SceneObject o, GameEngine engine, string? sprite, Color? color = null, bool raycast = false) =>
        UiBuild.Image(o, engine, sprite, color, raycast);

    public static SceneObject Picture(SceneObject parent, GameEngine engine, string name, Vector2 position, Vector2 size, string? sprite, Color? color = null)
    {
        var o = Rect(parent, name, position, size);
        Image(o, engine, sprite, color);
        return o;
    }

    /// <summary>
    /// Returns the text component; use its SceneObject to move, hide or extend the label.
    /// </summary>
    public static UiText Label(SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color? color = null, TextAlign align = TextAlign.Center) =>
        Rect(parent, name, position, size).AddComponent(new UiText { Text = text, FontSize = fontSize, Color = color ?? Ink, Alignment = align });

    /// <summary>A pressable picture with a pointer-up handler and a label that fills it.</summary>
    public static SceneObject Button(SceneObject parent, GameEngine engine, string name, Vector2 position, Vector2 size, string sprite, string label, float fontSize, Action? pointerUp = null)
    {
        var o = UiBuild.Button(parent, engine, name, UiBuild.Centre, position, size, sprite, label, fontSize, Color.White);
        // May be left out when the handler belongs to a script that is added later; the caller
        // then adds it to the button's UiPointerEvents.
        if (pointerUp is not null)
        {
            o.GetComponent<UiPointerEvents>()!.AddPointerUp(pointerUp);
        }
        return o;
    }

    /// <summary>A text that takes presses, for the plain "no thanks" lines.</summary>
    public static SceneObject TextButton(SceneObject parent, string name, Vector2 position, Vector2 size, string label, float fontSize, Action? pointerUp = null)
    {
        var o = Rect(parent, name, position, size);
        // Fully transparent, yet needed: this image is the raycast target that catches presses
        // over the whole rectangle.
        o.AddComponent(new UiImage { Color = new Color(1f, 1f, 1f, 0f), RaycastTarget = true });
        // On the same object as the press target, unlike Button, whose text is a child. Callers
        // read the UiText from the returned object directly.
        o.AddComponent(new UiText { Text = label, FontSize = fontSize, Color = Ink });
        var events = o.AddComponent<UiPointerEvents>();
        if (pointerUp is not null)
        {
            events.AddPointerUp(pointerUp);
        }
        return o;
    }

    /// <summary>
    /// Adds a new source on each call, so call it once per object. The clip may be null when a
    /// script holds the sounds itself.
    /// </summary>
    public static AudioSource Sound(SceneObject o, AudioClip? clip) => o.AddComponent(new AudioSource { Clip = clip });
}
