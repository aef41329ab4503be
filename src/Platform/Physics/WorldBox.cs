/*
 * Turns a box collider into a world-space oriented box and tests two such boxes for overlap. Of
 * takes a snapshot of the transform, so a WorldBox goes stale when the collider moves and must be
 * built again. Overlap runs from cheap to dear: world-aligned bounds, then the three face axes of
 * a, the three of b, and the nine edge cross products through Separates. One separating axis is
 * enough to return false.
 */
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

    /// <summary>
    /// Half is made absolute, so a negative size or mirrored scale still gives positive extents,
    /// which the tests rely on.
    /// </summary>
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
        // Each world component sums what the three scaled axes reach along it. Half (1, 2, 3)
        // turned 90 degrees about Z gives bounds (2, 1, 3).
        b.Bounds = Vector3.Abs(b.AxisX) * b.Half.X + Vector3.Abs(b.AxisY) * b.Half.Y + Vector3.Abs(b.AxisZ) * b.Half.Z;
        return b;
    }

    /// <summary>Separating-axis test of two oriented boxes (touching is no overlap).</summary>
    public static bool Overlap(in WorldBox a, in WorldBox b)
    {
        var d = b.Center - a.Center;
        // Two unit boxes whose centres lie 1 apart on X give 1 >= 0.5 + 0.5, so touching faces
        // count as apart.
        var s = a.Bounds + b.Bounds;
        if (MathF.Abs(d.X) >= s.X || MathF.Abs(d.Y) >= s.Y || MathF.Abs(d.Z) >= s.Z)
        {
            return false;
        }
        // Unrolled, and each face of a as soon as its row is known: most pairs that reach here part on one of them.
        const float eps = 1e-6f;
        // In what follows, t0 to t2 are the centre offset in a's frame, and r with row i and
        // column j is a's axis i dotted with b's axis j. Later tests reuse these, so no cross
        // product is ever built.
        float ah0 = a.Half.X, ah1 = a.Half.Y, ah2 = a.Half.Z;
        float bh0 = b.Half.X, bh1 = b.Half.Y, bh2 = b.Half.Z;
        float t0 = Vector3.Dot(d, a.AxisX);
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        // Parallel edges have a zero cross product, where 0 >= 0 would report a gap. With eps, two
        // aligned unit boxes compare 0 >= 0.000002 there and stay overlapping.
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        if (MathF.Abs(t0) >= ah0 + (bh0 * q00 + bh1 * q01 + bh2 * q02))
        {
            return false;
        }
        float t1 = Vector3.Dot(d, a.AxisY);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        if (MathF.Abs(t1) >= ah1 + (bh0 * q10 + bh1 * q11 + bh2 * q12))
        {
            return false;
        }
        float t2 = Vector3.Dot(d, a.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;
        if (MathF.Abs(t2) >= ah2 + (bh0 * q20 + bh1 * q21 + bh2 * q22))
        {
            return false;
        }
        // The faces of b.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) >= (ah0 * q00 + ah1 * q10 + ah2 * q20) + bh0
            || MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) >= (ah0 * q01 + ah1 * q11 + ah2 * q21) + bh1
            || MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) >= (ah0 * q02 + ah1 * q12 + ah2 * q22) + bh2)
        {
            return false;
        }
        // Cross products of the edges, axis a_i x b_j.
        return !(Separates(t2 * r10 - t1 * r20, ah1 * q20 + ah2 * q10, bh1 * q02 + bh2 * q01)
            || Separates(t2 * r11 - t1 * r21, ah1 * q21 + ah2 * q11, bh2 * q00 + bh0 * q02)
            || Separates(t2 * r12 - t1 * r22, ah1 * q22 + ah2 * q12, bh0 * q01 + bh1 * q00)
            || Separates(t0 * r20 - t2 * r00, ah2 * q00 + ah0 * q20, bh1 * q12 + bh2 * q11)
            || Separates(t0 * r21 - t2 * r01, ah2 * q01 + ah0 * q21, bh2 * q10 + bh0 * q12)
            || Separates(t0 * r22 - t2 * r02, ah2 * q02 + ah0 * q22, bh0 * q11 + bh1 * q10)
            || Separates(t1 * r00 - t0 * r10, ah0 * q10 + ah1 * q00, bh1 * q22 + bh2 * q21)
            || Separates(t1 * r01 - t0 * r11, ah0 * q11 + ah1 * q01, bh2 * q20 + bh0 * q22)
            || Separates(t1 * r02 - t0 * r12, ah0 * q12 + ah1 * q02, bh0 * q21 + bh1 * q20));
    }

    /// <summary>
    /// The cross axis is not normalised; its length scales t, ra and rb alike, so the comparison
    /// still holds.
    /// </summary>
    private static bool Separates(float t, float ra, float rb) => MathF.Abs(t) >= ra + rb;
}
