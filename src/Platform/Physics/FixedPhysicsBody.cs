using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TiltRoom.Platform;

/// <summary>
/// A solid collider without a rigid body (a part of the tilting stage): kinematic, driven each step by the
/// velocity that takes it to where its transform is, so loose bodies slide on it.
/// </summary>
internal sealed class FixedPhysicsBody : PhysicsBody
{
    // A stage part that jumps further than this within one step is placed, not driven: driving it would
    // fling what rests on it. A stage turning at 100 degrees per second moves 2 degrees per step.
    private const float TeleportDistance = 0.5f;
    private const float TeleportAngle = 10f * MathF.PI / 180f;

    public FixedPhysicsBody(PhysicsWorld world, BoxCollider collider) : base(world)
    {
        Fixed = collider;
        Jitter.MotionType = MotionType.Kinematic;
        Jitter.AffectedByGravity = false;
    }

    public BoxCollider Fixed { get; }

    /// <summary>Drives the part towards its transform, or places it there when it jumped.</summary>
    public override void PushPose(float dt)
    {
        var t = Fixed.Transform;
        var target = t.TransformPoint(Fixed.Center);
        var rot = t.Rotation;
        if (!Placed)
        {
            Teleport(target, rot);
            return;
        }
        var pos = ToV(Jitter.Position);
        var cur = ToQ(Jitter.Orientation);
        var delta = Quaternion.Normalize(rot * Quaternion.Conjugate(cur));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z);
        var s = sinHalf.Length();
        var angle = 2f * MathF.Atan2(s, delta.W);
        if (Vector3.Distance(target, pos) > TeleportDistance || angle > TeleportAngle)
        {
            Teleport(target, rot);
            return;
        }
        Jitter.Velocity = ToJ((target - pos) / dt);
        Jitter.AngularVelocity = s > 1e-9f ? ToJ(sinHalf / s * (angle / dt)) : JVector.Zero;
    }
}
