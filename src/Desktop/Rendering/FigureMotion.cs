using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// The drawn motion of animated figures: each animator's state as a matrix over everything under it (with the
/// squash and stretch of a flattened figure), and the swing of its limbs about their pivots.
/// </summary>
internal sealed class FigureMotion
{
    private readonly Dictionary<SceneObject, Matrix4x4> _motion = [];
    private readonly Dictionary<SceneObject, Animator> _animatorAt = [];
    private readonly SquashStretch _squash = new();

    /// <summary>Forgets the old scene's figures.</summary>
    public void Clear() => _squash.Clear();

    public void Update(List<Animator> animators, float now)
    {
        _motion.Clear();
        _animatorAt.Clear();
        foreach (var a in animators)
        {
            _animatorAt[a.SceneObject] = a;
            var m = AnimatorMotion.Matrix(a.State, a.StateTime, now, a.Transform.Position, a.Transform.Right);
            var squash = _squash.Factors(a, now);
            if (squash != Vector3.One)
            {
                // In the figure's own axes, about its feet.
                var turn = Matrix4x4.CreateFromQuaternion(a.Transform.Rotation);
                Matrix4x4.Invert(turn, out var back);
                var pivot = a.Transform.Position;
                m = Matrix4x4.CreateTranslation(-pivot) * back * Matrix4x4.CreateScale(squash) * turn * Matrix4x4.CreateTranslation(pivot) * m;
            }
            if (m != Matrix4x4.Identity)
            {
                _motion[a.SceneObject] = m;
            }
        }
    }

    /// <summary>The motion of the nearest animated ancestor (or the object itself); identity when none moves.</summary>
    public Matrix4x4 Of(SceneObject o)
    {
        if (_motion.Count == 0)
        {
            return Matrix4x4.Identity;
        }
        for (var p = o; p is not null; p = p.Parent)
        {
            if (_motion.TryGetValue(p, out var m))
            {
                return m;
            }
        }
        return Matrix4x4.Identity;
    }

    /// <summary>The swing of a limb of an animated figure about its pivot; identity for anything else.</summary>
    public Matrix4x4 Pose(SceneObject o, DrawTraits? traits, float now)
    {
        var limb = traits?.Limb ?? LimbSide.None;
        if (limb == LimbSide.None)
        {
            return Matrix4x4.Identity;
        }
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (_animatorAt.TryGetValue(p, out var a))
            {
                var arm = limb is LimbSide.LeftArm or LimbSide.RightArm;
                var side = limb is LimbSide.LeftArm or LimbSide.LeftLeg ? -1f : 1f;
                return CharacterPose.Limb(a.State, a.StateTime, now, arm, side);
            }
        }
        return Matrix4x4.Identity;
    }
}
