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

public sealed class SkinContentTests
{
    [Fact]
    public void Five_skins_look_apart_and_carry_what_the_player_needs()
    {
        var g = TestGame.Create();
        var icons = new List<uint[]>();
        var bodies = new HashSet<TiltRoom.Platform.Color>();
        for (var n = 1; n <= 5; n++)
        {
            var icon = g.Engine.Resources.Load<TiltRoom.Platform.Sprite>("Icon/Player_" + n)!;
            Assert.Equal((SkinIcon.Size, SkinIcon.Size), (icon.Width, icon.Height));
            Assert.Contains(icon.Pixels, p => p >> 24 == 0);      // transparent corners
            Assert.Contains(icon.Pixels, p => p >> 24 == 0xFF);
            icons.Add(icon.Pixels);

            var skin = g.Engine.Instantiate(g.Engine.Resources.LoadTemplate("Prefab/Player/Player" + n)!);
            Assert.NotNull(skin.GetComponent<PlayerControllScript>());
            Assert.NotNull(skin.GetComponent<TiltRoom.Platform.AudioSource>());
            Assert.NotNull(skin.GetComponentInChildren<TiltRoom.Platform.Animator>());
            Assert.False(skin.GetComponent<TiltRoom.Platform.BoxCollider>()!.IsTrigger);
            for (var b = 1; b <= 5; b++)
            {
                var judge = skin.FindChild("Box" + b)!;
                Assert.True(judge.GetComponent<TiltRoom.Platform.BoxCollider>()!.IsTrigger);
                Assert.Same(skin.GetComponent<PlayerControllScript>(), judge.GetComponent<HitJudgeScript>()!.PlayerControllScript);
            }
            // Pairs on opposite sides: Box1/Box2 along z, Box3/Box4 along x, Box5 above.
            var p = (string name) => skin.FindChild(name)!.Transform.LocalPosition;
            Assert.True(p("Box1").Z > 0 && p("Box2").Z < 0 && p("Box3").X > 0 && p("Box4").X < 0 && p("Box5").Y > p("Box1").Y);
            Assert.Equal(3, skin.GetComponent<PlayerControllScript>()!.SoundEffect.Length);
            bodies.Add(skin.FindChild("Model/Body")!.GetComponent<TiltRoom.Platform.MeshShape>()!.Color);
        }
        Assert.Equal(5, bodies.Count);
        for (var i = 0; i < icons.Count; i++)
        {
            for (var j = i + 1; j < icons.Count; j++)
            {
                Assert.False(icons[i].SequenceEqual(icons[j]), $"icons {i + 1} and {j + 1} are the same");
            }
        }
    }
}
