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
