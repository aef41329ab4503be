namespace TiltRoom.Platform;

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
