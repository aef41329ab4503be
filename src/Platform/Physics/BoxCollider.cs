using System.Numerics;

namespace TiltRoom.Platform;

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

    internal PhysicsWorld? World { get; private set; }

    /// <summary>Identity in the world's pair tables; renewed each time the collider (re)joins.</summary>
    internal int PairId;

    /// <summary>Takes part in the simulation or the overlap tests this step.</summary>
    internal bool Participating;

    internal RigidBody? Owner;

    /// <summary>The kinematic body of a solid collider that has no rigid body.</summary>
    internal FixedPhysicsBody? StaticBody;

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
