namespace TiltRoom.Platform;

/// <summary>Two colliders that touch or overlap, with the collision objects handed to each side (reused).</summary>
internal sealed class ColliderPair
{
    public BoxCollider A = null!;
    public BoxCollider B = null!;
    public long Key;
    public PairKind Kind;
    public int Stamp;
    public bool Fresh;
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public Collision CollisionFor(BoxCollider c) => ReferenceEquals(c, A) ? ForA : ForB;
}
