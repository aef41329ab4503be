using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>The box a mesh shape fills in the world: a matrix that maps the unit cube (-0.5 to 0.5) onto it.</summary>
internal static class ShapeBox
{
    public static Matrix4x4 WorldMatrix(Platform.Transform t)
        => Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>Unit cube to the shape's bounds (a sphere's box is its diameter on every axis).</summary>
    public static Matrix4x4 Of(MeshShape shape, in Matrix4x4 world)
    {
        var size = shape.Kind == PrimitiveKind.Sphere ? new Vector3(shape.Size.X) : shape.Size;
        return Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(shape.Offset) * world;
    }

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box, given
    /// the inverse of its unit-cube matrix (slab test in the box's own space).
    /// </summary>
    public static bool Crosses(in Matrix4x4 inverse, Vector3 from, Vector3 to)
    {
        var a = Vector3.Transform(from, inverse);
        var d = Vector3.Transform(to, inverse) - a;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = a[axis];
            var v = d[axis];
            if (MathF.Abs(v) < 1e-8f)
            {
                if (o < -0.5f || o > 0.5f)
                {
                    return false;
                }
                continue;
            }
            var t0 = (-0.5f - o) / v;
            var t1 = (0.5f - o) / v;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }
        return true;
    }
}
