using System.Numerics;
using TiltRoom.Platform;

/// <summary>What a stage is where its file does not say: the room, the tilt, the goal's camera and each kind of piece.</summary>
internal static class StageDefaults
{
    public const float Width = 9f;
    public const float Length = 24f;
    public const float WallHeight = 2.6f;
    public static readonly Color FloorColor = new(0.85f, 0.78f, 0.62f);
    public static readonly Color WallColor = new(0.95f, 0.93f, 0.88f);

    /// <summary>Seconds between tilts, degrees of a tilt, and degrees a second while tilting.</summary>
    public const float Interval = 5f;
    public const float Angle = 30f;
    public const float Speed = 30f;

    /// <summary>Where the camera looks at the goal from, seen from the goal.</summary>
    public static readonly Vector3 GoalCamera = new(0f, 1.6f, -5.5f);

    private static readonly Color Wood = new(0.62f, 0.42f, 0.25f);
    private static readonly Color DarkWood = new(0.45f, 0.30f, 0.18f);

    /// <summary>Each kind of piece by its name in a file: what it is, and its size, mass and colour when the file does not say.</summary>
    public static readonly IReadOnlyDictionary<string, (PieceKind Kind, Vector3 Size, float Mass, Color Color)> Kinds = new Dictionary<string, (PieceKind, Vector3, float, Color)>
    {
        ["wall"] = (PieceKind.Wall, new Vector3(6f, 1.7f, 0.4f), 0f, default),
        ["ledge"] = (PieceKind.Ledge, new Vector3(1.6f, 0.2f, 4f), 0f, DarkWood),
        ["sofa"] = (PieceKind.Sofa, new Vector3(2.0f, 0.8f, 0.9f), 4f, new Color(0.30f, 0.55f, 0.75f)),
        ["table"] = (PieceKind.Table, new Vector3(1.6f, 0.8f, 1.0f), 3f, Wood),
        ["chair"] = (PieceKind.Chair, new Vector3(0.6f, 0.9f, 0.6f), 1.5f, DarkWood),
        ["shelf"] = (PieceKind.Shelf, new Vector3(1.4f, 2.0f, 0.5f), 3f, new Color(0.52f, 0.36f, 0.22f)),
        ["crate"] = (PieceKind.Crate, new Vector3(0.9f), 2f, new Color(0.80f, 0.65f, 0.35f)),
        ["cart"] = (PieceKind.Cart, new Vector3(1.0f, 0.7f, 0.8f), 2f, new Color(0.45f, 0.55f, 0.62f)),
        ["block"] = (PieceKind.Block, new Vector3(1.2f), 8f, new Color(0.85f, 0.20f, 0.20f)),
        ["coin"] = (PieceKind.Coin, Vector3.One, 0f, default),
        ["star"] = (PieceKind.Star, Vector3.One, 0f, default),
    };
}
