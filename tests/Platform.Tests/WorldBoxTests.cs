/*
 * Tests WorldBox.Overlap, the overlap check for turned boxes, in two ways. Hand-picked unit boxes
 * cover touching faces and a turned box, while random pairs are compared with Reference, a slower
 * check that projects the corners from Corners through Interval onto candidate axes. Box builds
 * the inputs for both, so its axes must be unit length and its Bounds must match them.
 */
using System.Numerics;

namespace TiltRoom.Platform.Tests;

public sealed class WorldBoxTests
{
    private static WorldBox Box(Vector3 center, Quaternion rot, Vector3 size)
    {
        var b = new WorldBox
        {
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rot),
            AxisY = Vector3.Transform(Vector3.UnitY, rot),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rot),
            Half = size * 0.5f,
        };
        // Half size of the world-aligned box around the turned one. For a unit box at 45 degrees,
        // X is 0.707 * 0.5 + 0.707 * 0.5 = 0.707. It needs the axes and Half, so it is set after
        // them.
        b.Bounds = Vector3.Abs(b.AxisX) * b.Half.X + Vector3.Abs(b.AxisY) * b.Half.Y + Vector3.Abs(b.AxisZ) * b.Half.Z;
        return b;
    }

    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    /// <summary>
    /// In the third case the bounds reach 0.5 + 0.707 = 1.207 on X and Z, more than 1.1. Along the
    /// turned face's normal the centres are 1.556 apart and the boxes reach only 1.207, so they are
    /// separate.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, bool> Cases => new()
    {
        { "overlapping", new Vector3(0.9f, 0f, 0f), Quaternion.Identity, true },
        { "faces touching", new Vector3(1f, 0f, 0f), Quaternion.Identity, false },
        // The bounds overlap, the turned box's face keeps it apart.
        { "turned, bounds only", new Vector3(1.1f, 0f, 1.1f), Yaw45, false },
        { "turned, corner in", new Vector3(1.1f, 0f, 0f), Yaw45, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_of_unit_boxes(string name, Vector3 center, Quaternion rot, bool expected)
    {
        var a = Box(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var b = Box(center, rot, Vector3.One);
        Assert.True(WorldBox.Overlap(a, b) == expected, name);
        // Swapping the boxes must not change the answer.
        Assert.True(WorldBox.Overlap(b, a) == expected, name);
    }

    // Against an independent test: the corners of both boxes projected on all fifteen candidate axes.
    [Fact]
    public void Overlap_agrees_with_projected_corners_on_random_boxes()
    {
        // The fixed seed gives the same boxes on each run, so a failure can be repeated.
        var rng = new Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Quaternion Q() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        var disagreements = 0;
        var hits = 0;
        for (var n = 0; n < 4000; n++)
        {
            var a = Box(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), Q(), new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2)));
            var b = Box(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), Q(), new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2)));
            var expected = Reference(a, b, out var margin);
            // Pairs this close to touching are left out, since float rounding alone could tip
            // either method.
            if (MathF.Abs(margin) < 1e-4f)
            {
                continue;
            }
            hits += expected ? 1 : 0;
            disagreements += WorldBox.Overlap(a, b) == expected ? 0 : 1;
        }
        Assert.Equal(0, disagreements);
        // Makes sure the sample holds plenty of overlapping and separate pairs, as a lopsided one
        // would prove little.
        Assert.InRange(hits, 500, 3500);
    }

    /// <summary>
    /// Two convex boxes are apart exactly when some face normal or cross product of edges separates
    /// their projections. Margin returns the largest gap: positive when apart, negative when they
    /// overlap.
    /// </summary>
    private static bool Reference(in WorldBox a, in WorldBox b, out float margin)
    {
        Vector3[] aa = [a.AxisX, a.AxisY, a.AxisZ];
        Vector3[] ba = [b.AxisX, b.AxisY, b.AxisZ];
        var axes = new List<Vector3>(aa.Concat(ba));
        foreach (var x in aa)
        {
            foreach (var y in ba)
            {
                var c = Vector3.Cross(x, y);
                // Nearly parallel edges give a cross product close to zero, which cannot be
                // normalized reliably. The face normals cover that case.
                if (c.LengthSquared() > 1e-6f)
                {
                    // Unit length keeps gaps on different axes comparable as distances.
                    axes.Add(Vector3.Normalize(c));
                }
            }
        }
        var ca = Corners(a);
        var cb = Corners(b);
        margin = float.MaxValue;
        foreach (var axis in axes)
        {
            var (a0, a1) = Interval(ca, axis);
            var (b0, b1) = Interval(cb, axis);
            // Positive: the intervals are apart by this much; the largest gap decides.
            var gap = MathF.Max(b0 - a1, a0 - b1);
            // MaxValue marks that no axis was measured yet, so the first gap replaces it. For unit
            // boxes 0.9 apart on X, that axis gives 0.4 - 0.5 = -0.1.
            margin = margin == float.MaxValue ? gap : MathF.Max(margin, gap);
        }
        // Strictly below zero, so boxes that only touch do not overlap.
        return margin < 0f;
    }

    private static Vector3[] Corners(in WorldBox b)
    {
        var list = new Vector3[8];
        var k = 0;
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sy in new[] { -1f, 1f })
            {
                foreach (var sz in new[] { -1f, 1f })
                {
                    list[k++] = b.Center + b.AxisX * (sx * b.Half.X) + b.AxisY * (sy * b.Half.Y) + b.AxisZ * (sz * b.Half.Z);
                }
            }
        }
        return list;
    }

    private static (float Min, float Max) Interval(Vector3[] corners, Vector3 axis)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector3.Dot(c, axis);
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }
        return (min, max);
    }
}
