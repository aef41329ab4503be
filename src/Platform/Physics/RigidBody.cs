using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>
/// A body moved by the physics world. Its shapes are the solid box colliders of its own object and of
/// descendants that have no rigid body of their own.
/// </summary>
public sealed partial class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _useCcd;
    private float _friction = 0.4f;
    private float _linearDamping = 0.05f;
    private float _angularDamping = 0.05f;
    private bool _isKinematic;
    private BodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass
    {
        get => _mass;
        set { _mass = value > 1e-6f ? value : 1e-6f; Body?.ApplySettings(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Body?.ApplySettings(); }
    }

    /// <summary>Continuous collision detection for small fast bodies.</summary>
    public bool UseCcd
    {
        get => _useCcd;
        set { _useCcd = value; Body?.ApplySettings(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); Body?.ApplySettings(); }
    }

    /// <summary>Fraction of the linear velocity lost per second.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Max(0f, value); Body?.ApplySettings(); }
    }

    /// <summary>Fraction of the angular velocity lost per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Max(0f, value); Body?.ApplySettings(); }
    }

    /// <summary>The simulated body while the object is active; none before the first physics step.</summary>
    internal RigidPhysicsBody? Body { get; set; }

    internal PhysicsWorld? World { get; private set; }

    internal override void Attach()
    {
        World = PhysicsWorld.For(Engine);
        World.Add(this);
    }

    internal override void Detach() => World?.Remove(this);

    internal override void ActiveStateChanged() => World?.MarkDirty();
}
