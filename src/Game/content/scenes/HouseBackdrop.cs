using System.Numerics;
using Selvane;
using TiltRoom.Platform;

/// <summary>
/// The house around the tilting room, which stands in it like a toy on the floor: a boarded floor well below the
/// room (its lowest corner stays above it at any tilt), papered walls with a skirting board and windows, and a
/// ceiling, so no view out of the room, the goal view's either, is ever bare sky. Each stage has its own paper and
/// boards. Six boxes, their surfaces drawn by the window; drawn only.
/// </summary>
internal static class HouseBackdrop
{
    /// <summary>Top of the house floor: below the lowest corner of a room tilted on both axes.</summary>
    public const float FloorTop = -10f;

    /// <summary>Half the house's inner width (x) and length (z), and its walls' height above its floor.</summary>
    private const float HalfX = 50f, HalfZ = 70f, WallHeight = 90f;

    /// <summary>Wallpaper and floorboard colours, one pair per stage in turn.</summary>
    private static readonly (Color Paper, Color Boards)[] Rooms =
    [
        (new Color(0.93f, 0.88f, 0.78f), new Color(0.74f, 0.56f, 0.38f)),
        (new Color(0.80f, 0.88f, 0.82f), new Color(0.66f, 0.50f, 0.36f)),
        (new Color(0.86f, 0.84f, 0.94f), new Color(0.78f, 0.62f, 0.44f)),
        (new Color(0.95f, 0.84f, 0.80f), new Color(0.60f, 0.45f, 0.32f)),
        (new Color(0.82f, 0.88f, 0.95f), new Color(0.72f, 0.58f, 0.42f)),
    ];

    private static readonly Color Ceiling = new(0.96f, 0.95f, 0.92f);

    public static void Build(GameEngine engine)
    {
        var (paper, boards) = Rooms[(Math.Max(GlobalDataScript.StageNum, 1) - 1) % Rooms.Length];
        var house = engine.CreateObject("Backdrop");
        house.Transform.Position = new Vector3(0f, FloorTop - 0.5f, 0f);
        Surface(house, "HouseFloor", Vector3.Zero, new Vector3(2f * HalfX, 1f, 2f * HalfZ), boards, HouseSurface.Floor);
        var up = 0.5f + WallHeight / 2f;
        Surface(house, "HouseWall", new Vector3(-HalfX, up, 0f), new Vector3(1f, WallHeight, 2f * HalfZ), paper, HouseSurface.Wall);
        Surface(house, "HouseWall", new Vector3(HalfX, up, 0f), new Vector3(1f, WallHeight, 2f * HalfZ), paper, HouseSurface.Wall);
        Surface(house, "HouseWall", new Vector3(0f, up, -HalfZ), new Vector3(2f * HalfX, WallHeight, 1f), paper, HouseSurface.Wall);
        Surface(house, "HouseWall", new Vector3(0f, up, HalfZ), new Vector3(2f * HalfX, WallHeight, 1f), paper, HouseSurface.Wall);
        Surface(house, "HouseCeiling", new Vector3(0f, 1f + WallHeight, 0f), new Vector3(2f * HalfX, 1f, 2f * HalfZ), Ceiling, HouseSurface.Ceiling);
    }

    private static void Surface(SceneObject house, string name, Vector3 at, Vector3 size, Color colour, HouseSurface surface)
    {
        var o = house.CreateChild(name, at);
        o.AddComponent(new MeshShape { Size = size, Color = colour });
        o.AddComponent(new DrawTraits { House = surface });
    }
}
