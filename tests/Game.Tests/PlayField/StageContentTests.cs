using System.Numerics;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class StageContentTests
{
    /// <summary>Every piece as a box in the stage's local space, pickups by their trigger.</summary>
    private static (string Name, PieceKind Kind, Vector3 Min, Vector3 Max)[] Boxes(StageLayout layout) =>
    [
        .. layout.Pieces.Select(p =>
        {
            var half = p.Kind is PieceKind.Coin or PieceKind.Star ? new Vector3(0.45f, 0.6f, 0.45f) : p.Size / 2f;
            var centre = p.Kind is PieceKind.Coin or PieceKind.Star ? p.Position + new Vector3(0f, 0.6f, 0f) : p.Position;
            return (p.Name, p.Kind, centre - half, centre + half);
        }),
    ];

    [Fact]
    public void No_piece_starts_inside_another_or_outside_the_room()
    {
        foreach (var layout in StageLayouts.All)
        {
            var boxes = Boxes(layout);
            foreach (var a in boxes)
            {
                Assert.True(a.Min.X >= -StageLayout.HalfWidth && a.Max.X <= StageLayout.HalfWidth && a.Min.Z >= -StageLayout.HalfLength && a.Max.Z <= StageLayout.HalfLength,
                    $"stage {layout.Number}: {a.Name} is outside the room");
                foreach (var b in boxes)
                {
                    if (string.CompareOrdinal(a.Name, b.Name) >= 0)
                    {
                        continue;
                    }
                    var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;
                    // A block may rest on its shelf.
                    Assert.False(overlap, $"stage {layout.Number}: {a.Name} overlaps {b.Name}");
                }
            }
        }
    }

    [Fact]
    public void Difficulty_rises_from_stage_to_stage()
    {
        var all = StageLayouts.All;
        Assert.Equal(5, all.Length);
        int Obstacles(StageLayout l) => l.Pieces.Count(p => p.Kind == PieceKind.Obstacle);
        Assert.Equal(0, Obstacles(all[0]));
        for (var i = 1; i < all.Length; i++)
        {
            Assert.True(Obstacles(all[i]) >= Obstacles(all[i - 1]), $"stage {i + 1} has fewer obstacles");
            Assert.True(all[i].AngleInterval <= all[i - 1].AngleInterval && all[i].RotSpeed >= all[i - 1].RotSpeed);
        }
        Assert.Contains(all[3].Pieces, p => p.Kind == PieceKind.Shelf);
    }
}
