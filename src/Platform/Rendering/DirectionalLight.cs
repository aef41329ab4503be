using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>A directional light; the renderer shades faces by it.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;
}
