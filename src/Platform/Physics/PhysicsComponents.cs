using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>
/// Which rigid-body axes are frozen. All six are honoured, each about or along the world axis
/// (a frozen rotation about x and z keeps a body upright while it may still turn about y).
/// </summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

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
    internal PhysicsBody? Body { get; set; }

    internal PhysicsWorld? World { get; private set; }

    internal override void Attach()
    {
        World = PhysicsWorld.For(Engine);
        World.Add(this);
    }

    internal override void Detach() => World?.Remove(this);

    internal override void ActiveStateChanged() => World?.MarkDirty();
}

/// <summary>
/// A box collider: size and centre in the object's local space (scaled by its transform).
/// Solid or trigger. A solid collider without a rigid body on its object or a parent moves with its
/// parent (the tilting stage) as a kinematic body.
/// </summary>
public sealed partial class BoxCollider : Component
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private bool _isTrigger;
    private bool _is2D;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; World?.MarkDirty(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; World?.MarkDirty(); }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; Rejoin(); }
    }

    /// <summary>Overlaps are tested in the x-y plane only and reported through the 2D trigger callbacks.</summary>
    public bool Is2D
    {
        get => _is2D;
        set { _is2D = value; Rejoin(); }
    }

    /// <summary>The rigid body this collider belongs to (on its object or the nearest ancestor), if any.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    internal PhysicsWorld? World { get; private set; }

    /// <summary>Identity in the world's pair tables; renewed each time the collider (re)joins.</summary>
    internal int PairId;

    /// <summary>Takes part in the simulation or the overlap tests this step.</summary>
    internal bool Participating;

    internal RigidBody? Owner;

    /// <summary>The kinematic body of a solid collider that has no rigid body.</summary>
    internal PhysicsBody? StaticBody;

    internal Vector3 BuiltScale;

    internal override void Attach()
    {
        World = PhysicsWorld.For(Engine);
        World.Add(this);
    }

    internal override void Detach() => World?.Remove(this);

    internal override void ActiveStateChanged() => World?.MarkDirty();

    // A collider that changes kind starts its pairs afresh.
    private void Rejoin()
    {
        Participating = false;
        World?.MarkDirty();
    }
}

/// <summary>One contact point between two colliders, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>A physics contact as a script sees it: the other object and the contact normals.</summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    /// <summary>The collider of the other object.</summary>
    public BoxCollider Collider { get; internal set; } = null!;

    /// <summary>The other object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public string Tag => SceneObject.Tag;

    /// <summary>This side's collider.</summary>
    public BoxCollider OwnCollider { get; internal set; } = null!;

    /// <summary>Contact points; the normals point from the other object towards this one.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    internal List<ContactPoint> ContactList => _contacts;
}

public sealed partial class RigidBody
{
    /// <summary>Linear velocity in world units per second. Setting it wakes the body, kinematic or not.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.GetVelocity() : _velocity;
        set
        {
            _velocity = value;
            Body?.SetVelocity(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.GetAngularVelocity() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>
    /// A kinematic body is moved only by code (its transform or its velocity) and pushes dynamic bodies
    /// without being pushed. Switching stops the body.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            Body?.ApplyMotionType();
        }
    }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; Body?.ApplySettings(); }
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void ForgetVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }
}
