/*
 * Checks the stage files that ship with the game in two ways. One test builds stages 1 to 5
 * through the engine and compares StageTree's text of each with a stored fixture, so a changed
 * position, size or mass shows up as a differing line. The other reads the files straight into
 * layouts with StageFileReader and checks numbering and geometry without instantiating them.
 */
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

    [Fact]
    public void The_first_five_stages_build_the_same_objects_as_before_they_became_files()
    {
        var g = TestGame.Create();
        for (var n = 1; n <= 5; n++)
        {
            var stage = g.Engine.Instantiate(g.Engine.Resources.LoadTemplate("Prefab/Level/Stage" + n)!);
            var expected = File.ReadAllLines(Path.Combine(Fixtures, $"Stage{n}.tree.txt"));
            // Describe ends its text with a newline, so a plain split would leave an empty last
            // entry and the counts would differ by one.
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
            foreach (var a in layout.Pieces)
            {
                var (min, max) = a.Bounds();
                Assert.True(min.X >= -layout.HalfWidth && max.X <= layout.HalfWidth && min.Z >= -layout.HalfLength && max.Z <= layout.HalfLength,
                    $"stage {n}: {a.Name} is outside the room");
                foreach (var b in layout.Pieces)
                {
                    // Ordinal order of the names takes each pair once and skips a piece against
                    // itself. Two pieces of equal name would go uncompared, but the reader refuses
                    // a name used twice.
                    if (string.CompareOrdinal(a.Name, b.Name) < 0)
                    {
                        Assert.False(a.Overlaps(b), $"stage {n}: {a.Name} overlaps {b.Name}");
                    }
                }
            }
        }
    }
}
