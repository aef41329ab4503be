namespace TiltRoom.Platform;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Lighter or darker by a factor on each colour channel (kept at most 1); the alpha stays.</summary>
    public Color Scaled(float factor) => new(MathF.Min(R * factor, 1f), MathF.Min(G * factor, 1f), MathF.Min(B * factor, 1f), A);

    /// <summary>The colour channels moved a fraction <paramref name="t"/> of the way to <paramref name="to"/>'s; the alpha stays.</summary>
    public Color Lerp(Color to, float t) => new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t, A);
}
