using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>Which rigid-body axes are frozen.</summary>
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

/// <summary>A body moved by the physics world. Its colliders are the box colliders of its own object.</summary>
public sealed partial class RigidBody : Component
{
    public float Mass { get; set; } = 1f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Continuous collision detection for small fast bodies.</summary>
    public bool UseCcd { get; set; }

    public float Friction { get; set; } = 0.4f;

    public float LinearDamping { get; set; } = 0.05f;
}

/// <summary>
/// A box collider: size and centre in the object's local space (scaled by its transform).
/// Solid or trigger. A solid collider without a rigid body on its object or a parent moves with its
/// parent (the tilting stage) as a kinematic body.
/// </summary>
public sealed partial class BoxCollider : Component
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Center { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>Overlaps are tested in the x-y plane only and reported through the 2D trigger callbacks.</summary>
    public bool Is2D { get; set; }
}

/// <summary>One contact point between two colliders, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>A physics contact as a script sees it: the other object and the contact normals.</summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = [];

    /// <summary>The collider of the other object.</summary>
    public BoxCollider Collider { get; internal set; } = null!;

    /// <summary>The other object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public string Tag => SceneObject.Tag;

    /// <summary>Contact points; the normals point from the other object towards this one.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    internal List<ContactPoint> ContactList => _contacts;
}

public sealed partial class RigidBody
{
    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>A kinematic body is moved only by code and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic { get; set; }

    public BodyConstraints Constraints { get; set; }
}
