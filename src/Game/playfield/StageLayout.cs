using System.Numerics;
using TiltRoom.Platform;

/// <summary>What one piece of a stage is; the renderer may draw each kind its own way.</summary>
internal enum PieceKind
{
    /// <summary>An inner wall: fixed, blocks the way.</summary>
    Wall,

    /// <summary>A raised board along a side wall, fixed; what stands on it slides down onto whoever is below.</summary>
    Ledge,
    Sofa,
    Table,
    Chair,

    /// <summary>A tall loose bookcase: it topples when the room tilts.</summary>
    Shelf,
    Crate,

    /// <summary>A trolley on castors: it rolls at the slightest tilt.</summary>
    Cart,

    /// <summary>An obstacle: a heavy block that squashes.</summary>
    Block,
    Coin,
    Star,
}

/// <summary>One piece of a stage in the stage's local space (floor top at y = 0); the position is its centre.</summary>
internal readonly record struct Piece(PieceKind Kind, string Name, Vector3 Position, Vector3 Size, Vector3 Rotation, Color Color, float Mass, bool Obstacle)
{
    /// <summary>Fixed to the room rather than loose on it.</summary>
    public bool IsFixed => Kind is PieceKind.Wall or PieceKind.Ledge;

    public bool IsPickup => Kind is PieceKind.Coin or PieceKind.Star;
}

/// <summary>A whole stage as read from its file: the room, the tilt, the pieces, the respawn and the goal.</summary>
internal sealed record StageLayout(
    float HalfWidth,
    float HalfLength,
    float WallHeight,
    Color FloorColor,
    Color WallColor,
    float AngleInterval,
    float RoomAngle,
    float RotSpeed,
    Vector3 Respawn,
    float RespawnYaw,
    Vector3 Goal,
    Vector3 GoalCamera,
    Piece[] Pieces)
{
    /// <summary>Height of the invisible lid that keeps what the tilt flings up inside the room.</summary>
    public const float LidHeight = 3.8f;

    /// <summary>The goal camera's place in the stage's local space.</summary>
    public Vector3 GoalOffset => Goal + GoalCamera;
}
