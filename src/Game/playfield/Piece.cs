using System.Numerics;
using TiltRoom.Platform;

/// <summary>One piece of a stage in the stage's local space (floor top at y = 0); the position is its centre.</summary>
internal readonly record struct Piece(PieceKind Kind, string Name, Vector3 Position, Vector3 Size, Vector3 Rotation, Color Color, float Mass, bool Obstacle)
{
    /// <summary>The box a coin or star is reckoned to fill, standing on its position: about the size of the player, who picks it up.</summary>
    public static readonly Vector3 PickupBox = new(0.9f, 1.2f, 0.9f);

    public bool IsPickup => Kind is PieceKind.Coin or PieceKind.Star;

    /// <summary>The box the piece fills in the stage's space: a pickup by its trigger, a turned piece by the box round it.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var half = (IsPickup ? PickupBox : Size) / 2f;
        if (Rotation != Vector3.Zero)
        {
            var m = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(Rotation));
            half = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        }
        var centre = IsPickup ? Position + new Vector3(0f, PickupBox.Y / 2f, 0f) : Position;
        return (centre - half, centre + half);
    }

    /// <summary>Whether the two pieces' boxes share any space (touching is not overlapping).</summary>
    public bool Overlaps(Piece other)
    {
        var (a0, a1) = Bounds();
        var (b0, b1) = other.Bounds();
        return a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y && a0.Z < b1.Z && b0.Z < a1.Z;
    }
}
