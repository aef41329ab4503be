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

    /// <summary>Works the box out again from the collider's transform, in place (the entries hold many boxes).</summary>
    public void Update(BoxCollider c)
    {
        var t = c.Transform;
        var rot = t.Rotation;
        Center = t.TransformPoint(c.Center);
        AxisX = Vector3.Transform(Vector3.UnitX, rot);
        AxisY = Vector3.Transform(Vector3.UnitY, rot);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        Half = Vector3.Abs(c.Size * t.LossyScale) * 0.5f;
        Bounds = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
    }

    /// <summary>Separating-axis test of two oriented boxes (touching is no overlap).</summary>
    public static bool Overlap(in WorldBox a, in WorldBox b)
    {
        float dx = b.Center.X - a.Center.X, dy = b.Center.Y - a.Center.Y, dz = b.Center.Z - a.Center.Z;
        if (MathF.Abs(dx) >= a.Bounds.X + b.Bounds.X || MathF.Abs(dy) >= a.Bounds.Y + b.Bounds.Y || MathF.Abs(dz) >= a.Bounds.Z + b.Bounds.Z)
        {
            return false;
        }
        // Unrolled, and each face as soon as its numbers are known, the faces of b first (y, x, z): most pairs
        // that reach here part on one of them, y most often. An overlap is no separating axis at all, so the
        // order of the tests does not change the answer. The dot products are Vector3.Dot's (x + y, then z).
        const float eps = 1e-6f;
        float ah0 = a.Half.X, ah1 = a.Half.Y, ah2 = a.Half.Z;
        float bh0 = b.Half.X, bh1 = b.Half.Y, bh2 = b.Half.Z;
        float axx = a.AxisX.X, axy = a.AxisX.Y, axz = a.AxisX.Z;
        float ayx = a.AxisY.X, ayy = a.AxisY.Y, ayz = a.AxisY.Z;
        float azx = a.AxisZ.X, azy = a.AxisZ.Y, azz = a.AxisZ.Z;
        float t0 = dx * axx + dy * axy + dz * axz;
        float t1 = dx * ayx + dy * ayy + dz * ayz;
        float t2 = dx * azx + dy * azy + dz * azz;
        float bx = b.AxisY.X, by = b.AxisY.Y, bz = b.AxisY.Z;
        float r01 = axx * bx + axy * by + axz * bz, r11 = ayx * bx + ayy * by + ayz * bz, r21 = azx * bx + azy * by + azz * bz;
        float q01 = MathF.Abs(r01) + eps, q11 = MathF.Abs(r11) + eps, q21 = MathF.Abs(r21) + eps;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) >= (ah0 * q01 + ah1 * q11 + ah2 * q21) + bh1)
        {
            return false;
        }
        bx = b.AxisX.X; by = b.AxisX.Y; bz = b.AxisX.Z;
        float r00 = axx * bx + axy * by + axz * bz, r10 = ayx * bx + ayy * by + ayz * bz, r20 = azx * bx + azy * by + azz * bz;
        float q00 = MathF.Abs(r00) + eps, q10 = MathF.Abs(r10) + eps, q20 = MathF.Abs(r20) + eps;
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) >= (ah0 * q00 + ah1 * q10 + ah2 * q20) + bh0)
        {
            return false;
        }
        bx = b.AxisZ.X; by = b.AxisZ.Y; bz = b.AxisZ.Z;
        float r02 = axx * bx + axy * by + axz * bz, r12 = ayx * bx + ayy * by + ayz * bz, r22 = azx * bx + azy * by + azz * bz;
        float q02 = MathF.Abs(r02) + eps, q12 = MathF.Abs(r12) + eps, q22 = MathF.Abs(r22) + eps;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) >= (ah0 * q02 + ah1 * q12 + ah2 * q22) + bh2)
        {
            return false;
        }
        // The faces of a.
        if (MathF.Abs(t1) >= ah1 + (bh0 * q10 + bh1 * q11 + bh2 * q12)
            || MathF.Abs(t0) >= ah0 + (bh0 * q00 + bh1 * q01 + bh2 * q02)
            || MathF.Abs(t2) >= ah2 + (bh0 * q20 + bh1 * q21 + bh2 * q22))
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

    private static bool Separates(float t, float ra, float rb) => MathF.Abs(t) >= ra + rb;
}
