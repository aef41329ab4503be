/*
 * Turns an animator's state name and clocks into a matrix that moves the drawn figure.
 * FigureMotion asks for it once per animator on each update and applies it to everything under the
 * animated object. An unknown state gives identity, so the figure is drawn unmoved.
 */
using System.Numerics;

namespace TiltRoom.Desktop;

/// <summary>The animator's named states as an extra motion of the drawn object (its transform is left alone).</summary>
internal static class AnimatorMotion
{
    /// <summary>A world-space matrix applied after the object's own, around its position.</summary>
    public static Matrix4x4 Matrix(string state, float stateTime, float now, Vector3 pivot, Vector3 right)
    {
        switch (state)
        {
            case "Stand":
                {
                    // The sine is remapped to 0..1, so the figure rises by 0 to 0.04 and never
                    // sinks into the floor.
                    var bob = 0.04f * (0.5f + 0.5f * MathF.Sin(now * MathF.Tau * 0.8f));
                    return Matrix4x4.CreateTranslation(0, bob, 0);
                }
            case "Run":
                {
                    var phase = stateTime * MathF.Tau * 2.6f;
                    var bounce = 0.14f * MathF.Abs(MathF.Sin(phase));
                    var lean = Quaternion.CreateFromAxisAngle(SafeAxis(right), 0.2f + 0.05f * MathF.Sin(phase * 2f));
                    return About(pivot, Matrix4x4.CreateFromQuaternion(lean)) * Matrix4x4.CreateTranslation(0, bounce, 0);
                }
            case "Victory":
                {
                    const float hop = 0.7f;
                    // Progress through the current hop, 0 to 1. At a stateTime of 0.35, u is 0.5
                    // and the parabola below reaches its peak of 0.9; it is 0 at take-off and
                    // landing.
                    var u = stateTime / hop % 1f;
                    var height = 0.9f * 4f * u * (1f - u);
                    // The turn's period is two hops, so the figure twists one way in one hop and
                    // the other way in the next, facing forward at each landing.
                    var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(stateTime * MathF.Tau / (hop * 2f)) * 0.5f);
                    return About(pivot, Matrix4x4.CreateFromQuaternion(spin)) * Matrix4x4.CreateTranslation(0, height, 0);
                }
            default:
                return Matrix4x4.Identity;
        }
    }

    private static Matrix4x4 About(Vector3 pivot, Matrix4x4 m) => Matrix4x4.CreateTranslation(-pivot) * m * Matrix4x4.CreateTranslation(pivot);

    /// <summary>
    /// Normalising a near-zero vector would give NaN and spoil the whole matrix, so X stands in.
    /// </summary>
    private static Vector3 SafeAxis(Vector3 v) => v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitX;
}
