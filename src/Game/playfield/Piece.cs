using System.Numerics;
using TiltRoom.Platform;

/// <summary>One piece of a stage in the stage's local space (floor top at y = 0); the position is its centre.</summary>
internal readonly record struct Piece(PieceKind Kind, string Name, Vector3 Position, Vector3 Size, Vector3 Rotation, Color Color, float Mass, bool Obstacle)
{
    public bool IsPickup => Kind is PieceKind.Coin or PieceKind.Star;
}
