using System.Numerics;

namespace TiltRoom.Desktop;

/// <summary>
/// How a figure's limbs turn about their pivots for the animator's states: legs and arms swing against each
/// other in the run, hang with a slight sway when standing, and the arms go up in the victory pose.
/// </summary>
internal static class CharacterPose
{
    /// <summary>The run's stride rate; the body's bob (two per stride) follows the same clock.</summary>
    public const float StridesPerSecond = 1.3f;

    /// <summary>A local rotation of the limb about its pivot; <paramref name="side"/> is -1 for the left, +1 for the right.</summary>
    public static Matrix4x4 Limb(string state, float stateTime, float now, bool arm, float side)
    {
        switch (state)
        {
            case "Run":
                {
                    var swing = MathF.Sin(stateTime * MathF.Tau * StridesPerSecond);
                    // Opposite arm and leg swing together; arms a little less, bent slightly forward.
                    var angle = arm ? 0.85f * swing * side - 0.15f : -0.8f * swing * side;
                    return Matrix4x4.CreateRotationX(angle);
                }
            case "Victory":
                {
                    if (!arm)
                    {
                        return Matrix4x4.Identity;
                    }
                    var wave = 0.25f * MathF.Sin(stateTime * MathF.Tau * 2.5f);
                    return Matrix4x4.CreateRotationZ(-side * (2.55f + wave));
                }
            case "Stand":
                {
                    if (!arm)
                    {
                        return Matrix4x4.Identity;
                    }
                    var sway = 0.06f * MathF.Sin(now * MathF.Tau * 0.8f);
                    return Matrix4x4.CreateRotationZ(-side * (0.12f + sway));
                }
            default:
                return Matrix4x4.Identity;
        }
    }
}
