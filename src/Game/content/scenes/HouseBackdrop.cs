using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// The house around the tilting room: a wide plank floor well below it (the room's lowest corner stays above
/// it at any tilt) and the house's walls far off, so the view outside the room's
/// walls is never bare, the goal view's either. Drawn only.
/// </summary>
internal static class HouseBackdrop
{
    /// <summary>Top of the house floor: below the lowest corner of a room tilted on both axes.</summary>
    public const float FloorTop = -10f;

    private const int Planks = 8;
    private const float PlankWidth = 2f * HalfX / Planks;

    private static readonly Color Plank = new(0.74f, 0.58f, 0.42f);
    private static readonly Color PlankDark = new(0.66f, 0.51f, 0.36f);
    private static readonly Color WallPaper = new(0.93f, 0.89f, 0.82f);

    /// <summary>Half the house's inner width (x) and length (z), and its walls' height above its floor.</summary>
    private const float HalfX = 50f, HalfZ = 70f, WallHeight = 90f;

    public static void Build(GameEngine engine)
    {
        var house = engine.CreateObject("Backdrop");
        house.Transform.Position = new Vector3(0f, FloorTop - 0.5f, 0f);
        // Boards of two shades side by side from wall to wall, none over another: a software renderer pays
        // for every layer of a picture this wide.
        for (var i = 0; i < Planks; i++)
        {
            var x = -HalfX + (i + 0.5f) * PlankWidth;
            var plank = house.CreateChild("Plank", new Vector3(x, 0f, 0f));
            plank.AddComponent(new MeshShape { Size = new Vector3(PlankWidth, 1f, 2f * HalfZ), Color = i % 2 == 0 ? Plank : PlankDark });
        }
        HouseWall(house, new Vector3(-HalfX, 0f, 0f), new Vector3(1f, 0f, 2f * HalfZ));
        HouseWall(house, new Vector3(HalfX, 0f, 0f), new Vector3(1f, 0f, 2f * HalfZ));
        HouseWall(house, new Vector3(0f, 0f, -HalfZ), new Vector3(2f * HalfX, 0f, 1f));
        HouseWall(house, new Vector3(0f, 0f, HalfZ), new Vector3(2f * HalfX, 0f, 1f));
    }

    private static void HouseWall(SceneObject house, Vector3 at, Vector3 footprint)
    {
        var wall = house.CreateChild("HouseWall", at + new Vector3(0f, 0.5f + WallHeight / 2f, 0f));
        wall.AddComponent(new MeshShape { Size = footprint with { Y = WallHeight }, Color = WallPaper });
    }
}
