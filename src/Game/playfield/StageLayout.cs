using System.Numerics;
using TiltRoom.Platform;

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
