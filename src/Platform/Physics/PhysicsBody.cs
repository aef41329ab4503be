using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TiltRoom.Platform;

/// <summary>
/// One simulated body in the Jitter world, with the boxes of the solid colliders it carries. A rigid body
/// (<see cref="RigidPhysicsBody"/>) carries its object tree's colliders as a compound; a solid collider
/// without one (<see cref="FixedPhysicsBody"/>) is kinematic and follows its transform by velocity.
/// </summary>
internal abstract class PhysicsBody
{
    private readonly List<BoxCollider> _members = [];
    private readonly List<RigidBodyShape> _shapes = [];

    protected PhysicsBody(PhysicsWorld world)
    {
        World = world;
        Jitter = world.World.CreateRigidBody();
        Jitter.Tag = this;
    }

    protected PhysicsWorld World { get; }

    public JBody Jitter { get; }

    /// <summary>Placed in the world at least once.</summary>
    public bool Placed { get; private set; }

    /// <summary>The solid colliders whose shapes this body carries.</summary>
    public List<BoxCollider> Members => _members;

    /// <summary>Before a step: the body takes up where its transform says it is.</summary>
    public abstract void PushPose(float dt);

    /// <summary>After a step: what the transform takes from the simulation.</summary>
    public virtual void WriteBack()
    {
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
            World.ForgetShape(s);
        }
        _shapes.Clear();
        Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        _members.Clear();
        _members.AddRange(colliders);
        foreach (var c in colliders)
        {
            c.BuiltScale = c.Transform.LossyScale;
            var size = Vector3.Abs(c.Size * c.BuiltScale);
            size = Vector3.Max(size, new Vector3(1e-3f));
            var shape = Place(new BoxShape(size.X, size.Y, size.Z), c);
            _shapes.Add(shape);
            Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            World.RememberShape(shape, c);
        }
        ShapesChanged();
    }

    /// <summary>The collider's box as the body carries it.</summary>
    protected virtual RigidBodyShape Place(BoxShape box, BoxCollider collider) => box;

    protected virtual void ShapesChanged()
    {
    }

    protected void Teleport(Vector3 pos, Quaternion rot)
    {
        var t0 = Stopwatch.GetTimestamp();
        Jitter.Position = ToJ(pos);
        Jitter.Orientation = ToJ(Quaternion.Normalize(rot));
        World.AddPoseTicks(Stopwatch.GetTimestamp() - t0);
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        Jitter.SetActivationState(true);
        Placed = true;
    }

    public virtual void RemoveFromWorld()
    {
        foreach (var s in _shapes)
        {
            World.ForgetShape(s);
        }
        _shapes.Clear();
        _members.Clear();
        World.World.Remove(Jitter);
    }

    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
