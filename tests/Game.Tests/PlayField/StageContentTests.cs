using System.Numerics;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class StageContentTests
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "PlayField", "Fixtures");

    /// <summary>Every shipped stage file, read and checked.</summary>
    private static (int Number, StageLayout Layout)[] ShippedStages()
    {
        var g = TestGame.Create();
        return
        [
            .. StageTemplates.Numbers(g.Engine.Resources).Select(n =>
            {
                var layout = StageFileReader.Load(Path.Combine(StageTemplates.Folder, $"Stage{n}.json"), out var error);
                Assert.True(layout is not null, error);
                return (n, layout!);
            }),
        ];
    }

    /// <summary>Every piece as a box in the stage's local space, pickups by their trigger; turned pieces by the box around them.</summary>
    private static (string Name, Vector3 Min, Vector3 Max)[] Boxes(StageLayout layout) =>
    [
        .. layout.Pieces.Select(p =>
        {
            var half = p.IsPickup ? new Vector3(0.45f, 0.6f, 0.45f) : p.Size / 2f;
            if (p.Rotation != Vector3.Zero)
            {
                var m = Matrix4x4.CreateFromQuaternion(TiltRoom.Platform.MathUtil.FromEuler(p.Rotation));
                half = new Vector3(
                    MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                    MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                    MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            }
            var centre = p.IsPickup ? p.Position + new Vector3(0f, 0.6f, 0f) : p.Position;
            return (p.Name, centre - half, centre + half);
        }),
    ];

    [Fact]
    public void The_first_five_stages_build_the_same_objects_as_before_they_became_files()
    {
        var g = TestGame.Create();
        for (var n = 1; n <= 5; n++)
        {
            var stage = g.Engine.Instantiate(g.Engine.Resources.LoadTemplate("Prefab/Level/Stage" + n)!);
            var expected = File.ReadAllLines(Path.Combine(Fixtures, $"Stage{n}.tree.txt"));
            var actual = StageTree.Describe(stage).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(expected.Length, actual.Length);
            for (var i = 0; i < expected.Length; i++)
            {
                Assert.True(StageTree.SameLine(expected[i], actual[i]), $"stage {n}, line {i + 1}:\n{expected[i]}\n{actual[i]}");
            }
        }
    }

    [Fact]
    public void The_stages_are_numbered_without_gaps_and_none_has_a_piece_inside_another_or_outside_the_room()
    {
        var stages = ShippedStages();
        Assert.Equal(Enumerable.Range(1, stages.Length), stages.Select(s => s.Number));
        foreach (var (n, layout) in stages)
        {
            var boxes = Boxes(layout);
            foreach (var a in boxes)
            {
                Assert.True(a.Min.X >= -layout.HalfWidth && a.Max.X <= layout.HalfWidth && a.Min.Z >= -layout.HalfLength && a.Max.Z <= layout.HalfLength,
                    $"stage {n}: {a.Name} is outside the room");
                foreach (var b in boxes)
                {
                    if (string.CompareOrdinal(a.Name, b.Name) >= 0)
                    {
                        continue;
                    }
                    var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;
                    Assert.False(overlap, $"stage {n}: {a.Name} overlaps {b.Name}");
                }
            }
        }
    }
}
