using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>A coloured primitive drawn at the object's transform (scaled by it), offset locally.</summary>
public sealed class MeshShape : Component
{
    public PrimitiveKind Kind { get; set; } = PrimitiveKind.Box;

    /// <summary>Full extents before the transform's scale (a sphere uses x as its diameter).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }

    public Color Color { get; set; } = Color.White;
}
