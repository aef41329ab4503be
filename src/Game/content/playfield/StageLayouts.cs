/*
 * Holds the game's five rooms as a fixed table and hands one out by its number. Small factory
 * methods turn a floor position and a size into a Piece, working out the height so that callers
 * give only x and z. The static array All is built once from these pieces, and Get is the lookup
 * that checks the number's range. Everything is in the stage's local space: x across the room, z
 * along it from the respawn at -10 to the goal at 10, and y up from the floor.
 */
using System.Numerics;
using TiltRoom.Platform;

/// <summary>What one piece of a stage is.</summary>
internal enum PieceKind
{
    /// <summary>
    /// In the tables this is used for inner walls only. The room's outer walls are not listed as
    /// pieces; their size comes from the constants of StageLayout.
    /// </summary>
    Wall,
    Shelf,
    Furniture,
    /// <summary>
    /// Covers blocks on the floor and blocks on a shelf alike; the two differ only in starting
    /// height, size and mass.
    /// </summary>
    Obstacle,
    Coin,
    Star,
}

/// <summary>One piece of a stage, placed in the stage's local space (floor top at y = 0).</summary>
internal readonly record struct Piece(PieceKind Kind, string Name, Vector3 Position, Vector3 Size, Color Color, float Mass = 1f);

/// <summary>
/// The five rooms. Each is a floor with walls, a goal at the far end and a respawn point at the near one;
/// difficulty rises with more and heavier obstacles, inner walls, a shelf that drops blocks, and a faster,
/// steeper tilt with shorter rests.
/// </summary>
internal sealed record StageLayout(
    int Number,
    float AngleInterval,
    float RoomAngle,
    float RotSpeed,
    Color FloorColor,
    Color WallColor,
    Vector3 Respawn,
    Vector3 Goal,
    Piece[] Pieces)
{
    /// <summary>
    /// Half sizes, because the room is centred on the origin: x runs from -4.5 to 4.5 and z from
    /// -12 to 12. The layouts lean on this width. An inner wall 6 wide centred at x = -1.5 spans
    /// -4.5 to 1.5 and leaves a gap of 3 on the right, and a shelf 1.6 deep at x = 3.7 ends at 4.5,
    /// flush with the side.
    /// </summary>
    public const float HalfWidth = 4.5f;
    public const float HalfLength = 12f;
    /// <summary>
    /// Must stay below LidHeight. A block on a shelf tops out at 3.2, which is above this height
    /// but still under the lid at 3.8.
    /// </summary>
    public const float WallHeight = 2.6f;

    /// <summary>Height of the invisible lid that keeps what the tilt flings up inside the room.</summary>
    public const float LidHeight = 3.8f;

    /// <summary>
    /// Worked out from Goal on each read, with a fixed height that ignores Goal.Y. For a goal at
    /// (0, 0, 10) it gives (0, 1.6, 4.5), which is 5.5 nearer the start.
    /// </summary>
    public Vector3 GoalOffset => new(Goal.X, 1.6f, Goal.Z - 5.5f);
}

internal static class StageLayouts
{
    /// <summary>
    /// Static fields are set in the order they are written, so these colours and the two points
    /// below must stay above All. Moved under it, they would still be unset when the pieces are
    /// built.
    /// </summary>
    private static readonly Color Wood = new(0.62f, 0.42f, 0.25f);
    private static readonly Color DarkWood = new(0.45f, 0.30f, 0.18f);
    private static readonly Color Fabric = new(0.30f, 0.55f, 0.75f);
    private static readonly Color Crate = new(0.80f, 0.65f, 0.35f);
    private static readonly Color Block = new(0.85f, 0.20f, 0.20f);
    private static readonly Color HeavyBlock = new(0.55f, 0.10f, 0.35f);

    /// <summary>
    /// Shared by all five rooms. Both points lie on the centre line, 2 units in from the end walls
    /// at z = -12 and 12.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0f, -10f);
    private static readonly Vector3 End = new(0f, 0f, 10f);

    /// <summary>
    /// Entries must stay in order of Number without gaps, because Get takes the position in the
    /// array and does not look at Number. The three values after the number are the angle interval,
    /// room angle and rotation speed: rooms 1 to 3 share 5, 30 and 30, and room 5 ends at 4, 32 and
    /// 40. Coins and stars are numbered from 1 again in each room.
    /// </summary>
    public static readonly StageLayout[] All =
    [
        new(1, 5f, 30f, 30f, new Color(0.86f, 0.74f, 0.56f), new Color(0.99f, 0.93f, 0.80f), Start, End,
        [
            Wall("WallA", -1.5f, 0f, 6f),
            Furniture("Table", -2.4f, -5f, 1.6f, 0.8f, 1.0f, Wood, 3f),
            Furniture("Chair", 2.8f, -3f, 0.6f, 0.9f, 0.6f, DarkWood, 1.5f),
            Furniture("Sofa", -2.2f, 6f, 2.0f, 0.8f, 0.9f, Fabric, 4f),
            Furniture("Crate", 3f, 7.5f, 0.9f, 0.9f, 0.9f, Crate, 2f),
            Coin(1, 0f, -7f), Coin(2, 0.9f, -4f), Coin(3, 0f, -1.5f), Coin(4, 0.9f, 2f), Coin(5, 0f, 5f),
            Star(1, 0f, 8.5f),
        ]),

        new(2, 5f, 30f, 30f, new Color(0.66f, 0.84f, 0.74f), new Color(0.84f, 0.93f, 0.99f), Start, End,
        [
            Wall("WallA", 1.5f, -2f, 6f),
            Furniture("Table", 2.4f, -6f, 1.6f, 0.8f, 1.0f, Wood, 3f),
            Furniture("Chair", -2.8f, 2f, 0.6f, 0.9f, 0.6f, DarkWood, 1.5f),
            Furniture("Sofa", 2.2f, 7f, 2.0f, 0.8f, 0.9f, Fabric, 4f),
            Obstacle("Block1", 2.5f, 1.5f, 1.2f, Block, 6f),
            Obstacle("Block2", -2.5f, 6f, 1.2f, Block, 6f),
            Coin(1, 0f, -7f), Coin(2, -0.9f, -4f), Coin(3, 0f, 0.5f), Coin(4, 0f, 3.5f), Coin(5, 0f, 7.5f),
            Star(1, -3.9f, -6f),
        ]),

        new(3, 5f, 30f, 30f, new Color(0.76f, 0.66f, 0.86f), new Color(0.99f, 0.88f, 0.84f), Start, End,
        [
            Wall("WallA", -1.5f, -4f, 6f),
            Wall("WallB", 1.5f, 4f, 6f),
            Furniture("Table", -2.5f, -8f, 1.6f, 0.8f, 1.0f, Wood, 3f),
            Furniture("Chair", 3f, 8f, 0.6f, 0.9f, 0.6f, DarkWood, 1.5f),
            Obstacle("Block1", -3f, -1f, 1.2f, Block, 8f),
            Obstacle("Block2", 3f, 1f, 1.2f, Block, 8f),
            Obstacle("Block3", -3f, 7f, 1.2f, Block, 8f),
            Obstacle("Block4", 3f, 10f, 1.2f, Block, 8f),
            Coin(1, 1.9f, -7f), Coin(2, 1.9f, -2f), Coin(3, 0f, 0f), Coin(4, -1.5f, 2.5f), Coin(5, -1.5f, 6f), Coin(6, 0f, 8f),
            Star(1, 1.5f, -11f), Star(2, 0.3f, 2.8f),
        ]),

        new(4, 4.5f, 30f, 35f, new Color(0.64f, 0.74f, 0.88f), new Color(0.99f, 0.96f, 0.80f), Start, End,
        [
            Wall("WallA", -1.5f, -5f, 6f),
            Wall("WallB", 1.5f, 1f, 6f),
            Shelf("ShelfL", -3.7f, 6f, 1.6f, 5f),
            Shelf("ShelfR", 3.7f, -2f, 1.6f, 4f),
            Furniture("Sofa", -2.2f, -1f, 2.0f, 0.8f, 0.9f, Fabric, 4f),
            Furniture("Crate", 3f, 4f, 0.9f, 0.9f, 0.9f, Crate, 2f),
            Obstacle("Block1", -3f, -8f, 1.2f, Block, 8f),
            Obstacle("Block2", 3f, -3.5f, 1.2f, Block, 8f),
            Obstacle("Block3", -3f, 8.5f, 1.2f, Block, 8f),
            ShelfObstacle("Block4", -3.7f, 5.5f, Block),
            ShelfObstacle("Block5", 3.7f, -2f, Block),
            Coin(1, 0f, -7.5f), Coin(2, 1.1f, -6f), Coin(3, 1.5f, -2f), Coin(4, -0.5f, -0.2f), Coin(5, -1f, 4f), Coin(6, 0f, 8f),
            Star(1, 1.6f, -9.5f), Star(2, 1.5f, 6.5f),
        ]),

        new(5, 4f, 32f, 40f, new Color(0.90f, 0.66f, 0.54f), new Color(0.86f, 0.96f, 0.90f), Start, End,
        [
            Wall("WallA", -1.5f, -6f, 6f),
            Wall("WallB", 1.5f, -1f, 6f),
            Wall("WallC", -1.5f, 4f, 6f),
            Shelf("ShelfR", 3.7f, 7.5f, 1.6f, 4f),
            Furniture("Table", -3f, -9f, 1.6f, 0.8f, 1.0f, Wood, 3f),
            Furniture("Crate", 3f, 1.5f, 0.9f, 0.9f, 0.9f, Crate, 2f),
            Obstacle("Block1", 3f, -8.5f, 1.2f, Block, 8f),
            Obstacle("Block2", -3f, -3.5f, 1.2f, Block, 8f),
            Obstacle("Block3", 3f, -3f, 1.2f, Block, 8f),
            Obstacle("Block4", -3f, 2f, 1.4f, HeavyBlock, 12f),
            Obstacle("Block5", 3f, 9.5f, 1.4f, HeavyBlock, 12f),
            ShelfObstacle("Block6", 3.7f, 6.5f, Block),
            ShelfObstacle("Block7", 3.7f, 8.5f, Block),
            Coin(1, 1.0f, -7.5f), Coin(2, -1.5f, -4.5f), Coin(3, -1.2f, -2.5f), Coin(4, 1.5f, 1f), Coin(5, 1.5f, 3f), Coin(6, 0f, 6f), Coin(7, 0f, 8.5f),
            Star(1, -1.5f, -10.5f), Star(2, 0.5f, -4.5f), Star(3, -3.5f, 6f),
        ]),
    ];

    /// <summary>
    /// Numbers start at 1: Get(1) returns All[0] and Get(5) returns All[4]. Outside that range, as
    /// with 0 or 6, the result is null and not an exception, so callers must check it.
    /// </summary>
    public static StageLayout? Get(int number) => number >= 1 && number <= All.Length ? All[number - 1] : null;

    /// <summary>Inner walls stop the blocks but stay low, so the tilted room does not hide the character.</summary>
    private const float InnerWallHeight = 1.7f;

    /// <summary>An inner wall across the room at <paramref name="z"/>, centred at <paramref name="x"/>.</summary>
    private static Piece Wall(string name, float x, float z, float width) =>
        new(PieceKind.Wall, name, new Vector3(x, InnerWallHeight / 2f, z), new Vector3(width, InnerWallHeight, 0.4f), default);

    /// <summary>A raised ledge along a side wall, from which blocks slide down onto whoever is below.</summary>
    private static Piece Shelf(string name, float x, float z, float depth, float length) =>
        new(PieceKind.Shelf, name, new Vector3(x, 2.2f, z), new Vector3(depth, 0.2f, length), DarkWood);

    /// <summary>
    /// Position is the centre of the box, so half the height puts its underside on the floor: a
    /// table 0.8 high is centred at y = 0.4.
    /// </summary>
    private static Piece Furniture(string name, float x, float z, float sx, float sy, float sz, Color color, float mass) =>
        new(PieceKind.Furniture, name, new Vector3(x, sy / 2f, z), new Vector3(sx, sy, sz), color, mass);

    /// <summary>
    /// A cube resting on the floor: size 1.2 puts its centre at y = 0.6, and size 1.4 at 0.7.
    /// </summary>
    private static Piece Obstacle(string name, float x, float z, float size, Color color, float mass) =>
        new(PieceKind.Obstacle, name, new Vector3(x, size / 2f, z), new Vector3(size), color, mass);

    /// <summary>
    /// 2.3 is the top of a shelf (centre 2.2 plus half of its 0.2 thickness) and 0.45 is half of
    /// this 0.9 cube, so it rests on the ledge at y = 2.75. Change it together with Shelf. The x
    /// and z given must lie over a shelf of the same room, or the block starts in mid-air.
    /// </summary>
    private static Piece ShelfObstacle(string name, float x, float z, Color color) =>
        new(PieceKind.Obstacle, name, new Vector3(x, 2.3f + 0.45f, z), new Vector3(0.9f), color, 5f);

    /// <summary>
    /// Unlike the boxes, a coin is placed by its floor point at y = 0, with unit size, no colour of
    /// its own and the default mass of 1. The number becomes part of the name, such as "Coin3", so
    /// it must not repeat within a room; the invariant culture keeps that name the same under every
    /// language setting.
    /// </summary>
    private static Piece Coin(int n, float x, float z) =>
        new(PieceKind.Coin, "Coin" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(x, 0f, z), Vector3.One, default);

    /// <summary>
    /// Follows the same rules as Coin, with its own numbering: "Star1" can stand beside "Coin1".
    /// </summary>
    private static Piece Star(int n, float x, float z) =>
        new(PieceKind.Star, "Star" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(x, 0f, z), Vector3.One, default);
}
