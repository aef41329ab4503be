using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// The house around the tilting room: a wide plank floor well below it (the room's lowest corner stays above
/// it at any tilt) with a rug under the room, so the view outside the walls is never bare. Drawn only.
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
    }
}
