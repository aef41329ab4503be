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

    // The last drive's inputs and the velocities they gave: a part at rest on a resting stage is driven the same
    // way step after step, so the same inputs take the same velocities without working them out again.
    private bool _driven;
    private long _drivenClock;
    private Vector3 _drivenCenter;
    private JVector _drivenFrom;
    private JQuaternion _drivenFromRot;
    private float _drivenDt;
    private JVector _drivenVelocity;
    private JVector _drivenAngular;

    /// <summary>Drives the part towards its transform, or places it there when it jumped.</summary>
    public override void PushPose(float dt)
    {
        var t = Fixed.Transform;
        if (_driven && Placed && !t.PlacementChangedSince(_drivenClock) && dt == _drivenDt && MathUtil.SameBits(Fixed.Center, _drivenCenter)
            && MathUtil.SameBits(ToV(Jitter.Position), ToV(_drivenFrom)) && MathUtil.SameBits(ToQ(Jitter.Orientation), ToQ(_drivenFromRot)))
        {
            Jitter.Velocity = _drivenVelocity;
            Jitter.AngularVelocity = _drivenAngular;
            return;
        }
        _driven = false;
        var clock = Transform.PlacementClock;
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
        _drivenFrom = Jitter.Position;
        _drivenFromRot = Jitter.Orientation;
        Jitter.Velocity = ToJ((target - pos) / dt);
        Jitter.AngularVelocity = s > 1e-9f ? ToJ(sinHalf / s * (angle / dt)) : JVector.Zero;
        _driven = true;
        _drivenClock = clock;
        _drivenCenter = Fixed.Center;
        _drivenDt = dt;
        _drivenVelocity = Jitter.Velocity;
        _drivenAngular = Jitter.AngularVelocity;
    }
}
