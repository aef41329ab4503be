namespace TiltRoom.Platform;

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
