using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// The house around the tilting room: a wide plank floor well below it (the room's lowest corner stays above
/// it at any tilt) with a rug under the room, and the house's walls far off, so the view outside the room's
/// walls is never bare, the goal view's either. Drawn only.
/// </summary>
internal static class HouseBackdrop
{
    /// <summary>Top of the house floor: below the lowest corner of a room tilted on both axes.</summary>
    public const float FloorTop = -10f;

    private const float Extent = 240f;
    private const float PlankWidth = 2.5f;
    private const int Planks = 40;

    private static readonly Color Plank = new(0.74f, 0.58f, 0.42f);
    private static readonly Color PlankDark = new(0.66f, 0.51f, 0.36f);
    private static readonly Color Rug = new(0.42f, 0.60f, 0.62f);
    private static readonly Color WallPaper = new(0.93f, 0.89f, 0.82f);
    private static readonly Color Skirting = new(0.55f, 0.40f, 0.28f);

    /// <summary>Half the house's inner width (x) and length (z), and its walls' height above its floor.</summary>
    private const float HalfX = 50f, HalfZ = 70f, WallHeight = 90f;

    public static void Build(GameEngine engine)
    {
        var house = engine.CreateObject("Backdrop");
        house.Transform.Position = new Vector3(0f, FloorTop - 0.5f, 0f);
        house.AddComponent(new MeshShape { Size = new Vector3(Extent, 1f, Extent), Color = Plank });
        // Planks of two shades along the room's length; beyond them the plain floor reads as the same boards far away.
        for (var i = 0; i < Planks; i += 2)
        {
            var x = (i - Planks / 2 + 0.5f) * PlankWidth;
            var plank = house.CreateChild("Plank", new Vector3(x, 0.505f, 0f));
            plank.AddComponent(new MeshShape { Size = new Vector3(PlankWidth, 0.01f, Extent), Color = PlankDark });
        }
        var rug = house.CreateChild("Rug", new Vector3(0f, 0.52f, 0f));
        rug.AddComponent(new MeshShape { Size = new Vector3(22f, 0.02f, 40f), Color = Rug });
        HouseWall(house, new Vector3(-HalfX, 0f, 0f), new Vector3(1f, 0f, 2f * HalfZ));
        HouseWall(house, new Vector3(HalfX, 0f, 0f), new Vector3(1f, 0f, 2f * HalfZ));
        HouseWall(house, new Vector3(0f, 0f, -HalfZ), new Vector3(2f * HalfX, 0f, 1f));
        HouseWall(house, new Vector3(0f, 0f, HalfZ), new Vector3(2f * HalfX, 0f, 1f));
    }

    private static void HouseWall(SceneObject house, Vector3 at, Vector3 footprint)
    {
        var wall = house.CreateChild("HouseWall", at + new Vector3(0f, 0.5f + WallHeight / 2f, 0f));
        wall.AddComponent(new MeshShape { Size = footprint with { Y = WallHeight }, Color = WallPaper });
        var skirting = house.CreateChild("Skirting", at + new Vector3(0f, 1.25f, 0f));
        skirting.AddComponent(new MeshShape { Size = footprint with { Y = 1.5f } + new Vector3(0.6f, 0f, 0.6f), Color = Skirting });
    }
}
