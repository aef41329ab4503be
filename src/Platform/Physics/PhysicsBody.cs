using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TiltRoom.Platform;

/// <summary>
/// One simulated body: either a rigid body with the solid colliders of its object tree (a compound), or a
/// solid collider without a rigid body, which is kinematic and follows its transform by velocity.
/// </summary>
internal sealed class PhysicsBody
{
    // A stage part that jumps further than this within one step is placed, not driven: driving it would
    // fling what rests on it. A stage turning at 100 degrees per second moves 2 degrees per step.
    private const float TeleportDistance = 0.5f;
    private const float TeleportAngle = 10f * MathF.PI / 180f;

    private readonly PhysicsWorld _world;
    private readonly List<BoxCollider> _members = [];
    private readonly List<RigidBodyShape> _shapes = [];

    private PhysicsBody(PhysicsWorld world, RigidBody? rigid, BoxCollider? fixedCollider)
    {
        _world = world;
        Rigid = rigid;
        Fixed = fixedCollider;
        Jitter = world.World.CreateRigidBody();
        Jitter.Tag = this;
    }

    public static PhysicsBody ForRigidBody(PhysicsWorld world, RigidBody rigid)
    {
        var b = new PhysicsBody(world, rigid, null);
        b.ApplyMotionType();
        b.ApplySettings();
        return b;
    }

    public static PhysicsBody ForFixedCollider(PhysicsWorld world, BoxCollider collider)
    {
        var b = new PhysicsBody(world, null, collider);
        b.Jitter.MotionType = MotionType.Kinematic;
        b.Jitter.AffectedByGravity = false;
        return b;
    }

    public JBody Jitter { get; }

    public RigidBody? Rigid { get; }

    public BoxCollider? Fixed { get; }

    /// <summary>Placed in the world at least once.</summary>
    public bool Placed { get; private set; }

    /// <summary>The solid colliders whose shapes this body carries.</summary>
    public List<BoxCollider> Members => _members;

    // The world pose a dynamic body holds between steps, whatever its parents do; and whether code moved it.
    private readonly List<Transform> _anchors = [];
    private Action? _onAncestorMoved;
    private Action? _onOwnMoved;
    private Transform? _ownTransform;
    private Vector3 _holdPos;
    private Quaternion _holdRot;
    private bool _codeMovedPos;
    private bool _codeMovedRot;
    private bool _writing;

    // What the last write-back left in the transform; a kinematic body follows any difference.
    private Vector3 _writtenWorldPos;
    private Quaternion _writtenWorldRot;

    public void ApplyMotionType()
    {
        if (Rigid is null)
        {
            return;
        }
        Jitter.MotionType = Rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        Jitter.SetActivationState(true);
        ApplySettings();
        if (Placed && !Rigid.IsKinematic)
        {
            // From here on physics owns the pose: start from where the transform is now.
            var tr = Rigid.Transform;
            _holdPos = tr.Position;
            _holdRot = tr.Rotation;
            _codeMovedPos = true;
            _codeMovedRot = true;
        }
    }

    public void ApplySettings()
    {
        if (Rigid is null)
        {
            return;
        }
        Jitter.AffectedByGravity = Rigid.UseGravity;
        Jitter.EnableCcd = Rigid.UseCcd;
        Jitter.Friction = Rigid.Friction;
        var dt = _world.StepSeconds;
        // Damping is per step in Jitter; a kinematic body keeps the velocity it was given.
        Jitter.Damping = Rigid.IsKinematic
            ? (0f, 0f)
            : (Math.Clamp(Rigid.LinearDamping * dt, 0f, 1f), Math.Clamp(Rigid.AngularDamping * dt, 0f, 1f));
        Jitter.AllowedMotion = ToMotion(Rigid.Constraints);
        Jitter.SetMassInertia(Rigid.Mass);
    }

    public static MotionAxes ToMotion(BodyConstraints c)
    {
        var m = MotionAxes.None;
        if ((c & BodyConstraints.FreezePositionX) == 0) m |= MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) == 0) m |= MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) == 0) m |= MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) == 0) m |= MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) == 0) m |= MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) == 0) m |= MotionAxes.AngularZ;
        return m;
    }

    public Vector3 GetVelocity() => ToV(Jitter.Velocity);

    public Vector3 GetAngularVelocity() => ToV(Jitter.AngularVelocity);

    public void SetVelocity(Vector3 v)
    {
        Jitter.Velocity = ToJ(v);
        Jitter.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 v)
    {
        Jitter.AngularVelocity = ToJ(v);
        Jitter.SetActivationState(true);
    }

    /// <summary>True when the member list differs from <paramref name="wanted"/> or a member's scale changed.</summary>
    public bool NeedsRebuild(List<BoxCollider> wanted)
    {
        if (wanted.Count != _members.Count)
        {
            return true;
        }
        for (var i = 0; i < wanted.Count; i++)
        {
            if (!ReferenceEquals(wanted[i], _members[i]) || wanted[i].Transform.LossyScale != wanted[i].BuiltScale)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Replaces the shapes by boxes of the given colliders, placed relative to the body's object.</summary>
    public void Rebuild(List<BoxCollider> colliders)
    {
        foreach (var s in _shapes)
        {
            _world.ForgetShape(s);
        }
        _shapes.Clear();
        Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        _members.Clear();
        _members.AddRange(colliders);

        var bodyPos = Rigid is not null ? Rigid.Transform.Position : Vector3.Zero;
        var invRot = Rigid is not null ? Quaternion.Inverse(Rigid.Transform.Rotation) : Quaternion.Identity;
        foreach (var c in colliders)
        {
            var t = c.Transform;
            c.BuiltScale = t.LossyScale;
            var size = Vector3.Abs(c.Size * c.BuiltScale);
            size = Vector3.Max(size, new Vector3(1e-3f));
            var box = new BoxShape(size.X, size.Y, size.Z);
            RigidBodyShape shape = box;
            if (Rigid is not null)
            {
                var rel = Vector3.Transform(t.TransformPoint(c.Center) - bodyPos, invRot);
                var relRot = Quaternion.Normalize(invRot * t.Rotation);
                var rotated = Math.Abs(relRot.W) < 0.999999f;
                if (rotated || rel.LengthSquared() > 1e-12f)
                {
                    var m = JMatrix.CreateFromQuaternion(ToJ(relRot));
                    var tr = ToJ(rel);
                    shape = rotated ? new TransformedShape(box, tr, m) : new TransformedShape(box, tr);
                }
            }
            _shapes.Add(shape);
            Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _world.RememberShape(shape, c);
        }
        if (Rigid is not null)
        {
            Jitter.SetMassInertia(Rigid.Mass);
        }
    }

    /// <summary>Before a step: follow the transform where code moved it, or drive a stage part towards it.</summary>
    public void PushPose(float dt)
    {
        if (Fixed is not null)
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
            return;
        }

        var tr = Rigid!.Transform;
        if (!Placed)
        {
            Teleport(tr.Position, tr.Rotation);
            Jitter.Velocity = ToJ(Rigid.StoredVelocity);
            Jitter.AngularVelocity = ToJ(Rigid.StoredAngularVelocity);
            Hold(tr);
            return;
        }
        RefreshAnchors(tr);
        bool movePos, moveRot;
        if (Rigid.IsKinematic)
        {
            // A kinematic body follows its transform, also when a parent carries it.
            movePos = tr.Position != _writtenWorldPos;
            moveRot = tr.Rotation != _writtenWorldRot;
        }
        else
        {
            // A dynamic body ignores its parents' motion (the stage tilts under it) but not its own transform.
            movePos = _codeMovedPos;
            moveRot = _codeMovedRot;
        }
        _codeMovedPos = false;
        _codeMovedRot = false;
        if (movePos)
        {
            var p = ToJ(tr.Position);
            if (p != Jitter.Position)
            {
                Jitter.Position = p;
            }
        }
        if (moveRot)
        {
            var q = ToJ(tr.Rotation);
            if (MathF.Abs(JQuaternion.Dot(q, Jitter.Orientation)) < 0.9999999f)
            {
                Jitter.Orientation = q;
            }
        }
        if (movePos || moveRot)
        {
            Jitter.SetActivationState(true);
        }
    }

    /// <summary>After a step: the transform takes the simulated pose.</summary>
    public void WriteBack()
    {
        if (Rigid is null)
        {
            return;
        }
        var tr = Rigid.Transform;
        _writing = true;
        tr.SetPositionAndRotation(ToV(Jitter.Position), ToQ(Jitter.Orientation));
        _writing = false;
        Hold(tr);
    }

    private void Teleport(Vector3 pos, Quaternion rot)
    {
        Jitter.Position = ToJ(pos);
        Jitter.Orientation = ToJ(Quaternion.Normalize(rot));
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        Jitter.SetActivationState(true);
        Placed = true;
    }

    /// <summary>Takes the transform's pose as the one to hold, and listens to it and its parents.</summary>
    private void Hold(Transform tr)
    {
        _holdPos = _writtenWorldPos = tr.Position;
        _holdRot = _writtenWorldRot = tr.Rotation;
        _codeMovedPos = false;
        _codeMovedRot = false;
        if (_ownTransform is null)
        {
            _ownTransform = tr;
            _onOwnMoved ??= OwnMoved;
            tr.LocalChanged += _onOwnMoved;
        }
        RefreshAnchors(tr);
    }

    private void OwnMoved()
    {
        if (_writing)
        {
            return;
        }
        var tr = _ownTransform!;
        var pos = tr.Position;
        var rot = tr.Rotation;
        _codeMovedPos |= pos != _holdPos;
        _codeMovedRot |= rot != _holdRot;
        _holdPos = pos;
        _holdRot = rot;
    }

    // A parent moved (the stage turned): a dynamic body stays where physics put it until the next step.
    private void AncestorMoved()
    {
        if (_writing || Rigid is not { IsKinematic: false } || _ownTransform is null)
        {
            return;
        }
        _writing = true;
        _ownTransform.SetPositionAndRotation(_holdPos, _holdRot);
        _writing = false;
    }

    private void RefreshAnchors(Transform tr)
    {
        var i = 0;
        var same = true;
        for (var p = tr.Parent; p is not null; p = p.Parent, i++)
        {
            if (i >= _anchors.Count || !ReferenceEquals(_anchors[i], p))
            {
                same = false;
                break;
            }
        }
        if (same && i == _anchors.Count)
        {
            return;
        }
        DropAnchors();
        _onAncestorMoved ??= AncestorMoved;
        for (var p = tr.Parent; p is not null; p = p.Parent)
        {
            _anchors.Add(p);
            p.LocalChanged += _onAncestorMoved;
        }
    }

    private void DropAnchors()
    {
        foreach (var a in _anchors)
        {
            a.LocalChanged -= _onAncestorMoved;
        }
        _anchors.Clear();
    }

    public void RemoveFromWorld()
    {
        DropAnchors();
        if (_ownTransform is not null)
        {
            _ownTransform.LocalChanged -= _onOwnMoved;
            _ownTransform = null;
        }
        foreach (var s in _shapes)
        {
            _world.ForgetShape(s);
        }
        _shapes.Clear();
        _members.Clear();
        _world.World.Remove(Jitter);
    }

    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
