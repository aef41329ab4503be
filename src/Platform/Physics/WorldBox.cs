using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>A collider's box in world space: centre, axes, half extents, and the half extents of its bounds.</summary>
internal struct WorldBox
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 Bounds;

    public static WorldBox Of(BoxCollider c)
    {
        var t = c.Transform;
        var rot = t.Rotation;
        var b = new WorldBox
        {
            Center = t.TransformPoint(c.Center),
            AxisX = Vector3.Transform(Vector3.UnitX, rot),
            AxisY = Vector3.Transform(Vector3.UnitY, rot),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rot),
            Half = Vector3.Abs(c.Size * t.LossyScale) * 0.5f,
        };
        b.Bounds = Vector3.Abs(b.AxisX) * b.Half.X + Vector3.Abs(b.AxisY) * b.Half.Y + Vector3.Abs(b.AxisZ) * b.Half.Z;
        return b;
    }

    /// <summary>The bounds of both boxes, seen in the x-y plane, overlap (touching is no overlap).</summary>
    public static bool Overlap2D(in WorldBox a, in WorldBox b) =>
        MathF.Abs(a.Center.X - b.Center.X) < a.Bounds.X + b.Bounds.X
        && MathF.Abs(a.Center.Y - b.Center.Y) < a.Bounds.Y + b.Bounds.Y;

    /// <summary>Separating-axis test of two oriented boxes (touching is no overlap).</summary>
    public static bool Overlap(in WorldBox a, in WorldBox b)
    {
        var d = b.Center - a.Center;
        var s = a.Bounds + b.Bounds;
        if (MathF.Abs(d.X) >= s.X || MathF.Abs(d.Y) >= s.Y || MathF.Abs(d.Z) >= s.Z)
        {
            return false;
        }
        Span<Vector3> aa = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ba = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ah = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> bh = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        const float eps = 1e-6f;
        for (var i = 0; i < 3; i++)
        {
            t[i] = Vector3.Dot(d, aa[i]);
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            var rb = bh[0] * ar[i * 3] + bh[1] * ar[i * 3 + 1] + bh[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) >= ah[i] + rb)
            {
                return false;
            }
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ah[0] * ar[j] + ah[1] * ar[3 + j] + ah[2] * ar[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) >= ra + bh[j])
            {
                return false;
            }
        }
        // Cross products of the edges: axis A_i x B_j.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ah[i1] * ar[i2 * 3 + j] + ah[i2] * ar[i1 * 3 + j];
                var rb = bh[j1] * ar[i * 3 + j2] + bh[j2] * ar[i * 3 + j1];
                var tt = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (tt >= ra + rb)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
