using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TiltRoom.Platform;

/// <summary>
/// A rigid body with the solid colliders of its object tree (a compound). A dynamic one holds the pose physics
/// gave it while its parents move (the stage tilts under it) and follows only what code does to its own
/// transform; a kinematic one follows its transform, also when a parent carries it.
/// </summary>
internal sealed class RigidPhysicsBody : PhysicsBody
{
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

    public RigidPhysicsBody(PhysicsWorld world, RigidBody rigid) : base(world)
    {
        Rigid = rigid;
        ApplyMotionType();
        ApplySettings();
    }

    public RigidBody Rigid { get; }

    public void ApplyMotionType()
    {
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
        Jitter.AffectedByGravity = Rigid.UseGravity;
        Jitter.EnableCcd = Rigid.UseCcd;
        Jitter.Friction = Rigid.Friction;
        var dt = World.StepSeconds;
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

    /// <summary>The box placed relative to the body's object.</summary>
    protected override RigidBodyShape Place(BoxShape box, BoxCollider collider)
    {
        var t = collider.Transform;
        var rel = Vector3.Transform(t.TransformPoint(collider.Center) - Rigid.Transform.Position, Quaternion.Inverse(Rigid.Transform.Rotation));
        var relRot = Quaternion.Normalize(Quaternion.Inverse(Rigid.Transform.Rotation) * t.Rotation);
        var rotated = Math.Abs(relRot.W) < 0.999999f;
        if (!rotated && rel.LengthSquared() <= 1e-12f)
        {
            return box;
        }
        var m = JMatrix.CreateFromQuaternion(ToJ(relRot));
        var tr = ToJ(rel);
        return rotated ? new TransformedShape(box, tr, m) : new TransformedShape(box, tr);
    }

    protected override void ShapesChanged() => Jitter.SetMassInertia(Rigid.Mass);

    /// <summary>Follows the transform where code moved it (a kinematic body: wherever it is).</summary>
    public override void PushPose(float dt)
    {
        var tr = Rigid.Transform;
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
                var t0 = Stopwatch.GetTimestamp();
                Jitter.Position = p;
                World.AddPoseTicks(Stopwatch.GetTimestamp() - t0);
            }
        }
        if (moveRot)
        {
            var q = ToJ(tr.Rotation);
            if (MathF.Abs(JQuaternion.Dot(q, Jitter.Orientation)) < 0.9999999f)
            {
                var t0 = Stopwatch.GetTimestamp();
                Jitter.Orientation = q;
                World.AddPoseTicks(Stopwatch.GetTimestamp() - t0);
            }
        }
        if (movePos || moveRot)
        {
            Jitter.SetActivationState(true);
        }
    }

    /// <summary>The transform takes the simulated pose.</summary>
    public override void WriteBack()
    {
        var tr = Rigid.Transform;
        _writing = true;
        tr.SetPositionAndRotation(ToV(Jitter.Position), ToQ(Jitter.Orientation));
        _writing = false;
        Hold(tr);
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
        if (_writing || Rigid.IsKinematic || _ownTransform is null)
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

    public override void RemoveFromWorld()
    {
        DropAnchors();
        if (_ownTransform is not null)
        {
            _ownTransform.LocalChanged -= _onOwnMoved;
            _ownTransform = null;
        }
        base.RemoveFromWorld();
    }
}
