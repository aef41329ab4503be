using System.Numerics;

namespace TiltRoom.Platform.Ads;

/// <summary>A rectangle in screen pixels, from the bottom-left corner, y up (the pointer's space).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
