/*
 * Checks the DrawTraits that the level builders put on a stage's objects. The first test starts a
 * real game on a saved stage and reads the traits off the live objects. The second never enters
 * the scene: it instantiates each numbered stage template and compares each layout piece with the
 * model of the object built for it. Layout piece and object are matched by name, so those names
 * have to agree.
 */
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

/// <summary>What the window reads off a loaded level: the traits the builders put on the objects.</summary>
public sealed class DrawTraitsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 1)]
    [InlineData(10, 5)]
    [InlineData(12, 2)]
    public void A_loaded_level_marks_its_floor_by_the_stage_number_its_player_goal_limbs_and_fading_pieces(int stage, int pattern)
    {
        var g = TestGame.Start(fillStore: p => { p.SetInt("NowLevel", stage); p.SetInt("StageNum", stage); });
        var root = g.Stage();
        Assert.Equal("Stage" + stage, root.Name);
        var traits = g.Engine.Objects.Where(o => !o.IsDestroyed).Select(o => (Object: o, Traits: o.GetComponent<DrawTraits>())).Where(t => t.Traits is not null).ToList();

        // Patterns repeat every five stages: (stage - 1) % 5 + 1 gives 1 for stage 6 and 2 for
        // stage 12. Zero marks an object that is not the floor, and exactly one object may carry a
        // pattern.
        Assert.Equal(pattern, Assert.Single(traits, t => t.Traits!.FloorPattern > 0).Traits!.FloorPattern);
        Assert.Same(g.Player(), Assert.Single(traits, t => t.Traits!.IsPlayer).Object);
        Assert.Equal(root.FindChild("Goal"), Assert.Single(traits, t => t.Traits!.Goal).Object);
        Assert.Equal(
            [LimbSide.LeftArm, LimbSide.RightArm, LimbSide.LeftLeg, LimbSide.RightLeg],
            traits.Select(t => t.Traits!.Limb).Where(l => l != LimbSide.None).Order());
        // Every piece of the room that is drawn gives way to the character; the character and the house do not.
        foreach (var child in root.Transform.Children.Select(c => c.SceneObject))
        {
            if (child.GetComponentInChildren<MeshShape>() is not null)
            {
                // Reads as (child is not the player) == fades. A drawn piece without DrawTraits
                // counts as not fading and so fails here.
                Assert.True(child != g.Player() == (child.GetComponent<DrawTraits>()?.FadesWhenCovering ?? false), child.Name);
            }
        }
        // Fading belongs on the stage's direct children, not on parts nested deeper.
        Assert.DoesNotContain(traits, t => t.Traits!.FadesWhenCovering && t.Object.Parent != root);
    }

    [Fact]
    public void Obstacle_blocks_and_crates_are_heavy_crates_and_loose_crates_cartons()
    {
        var g = TestGame.Start();
        var models = new Dictionary<(PieceKind, bool), ModelKind>();
        foreach (var n in StageTemplates.Numbers(g.Engine.Resources))
        {
            var stage = g.Engine.Instantiate(g.Engine.Resources.LoadTemplate(StageTemplates.PathPrefix + n)!);
            foreach (var piece in stage.GetComponent<StageInfo>()!.Layout.Pieces)
            {
                var child = stage.FindChild(piece.Name)!;
                // A later piece of the same kind and obstacle state overwrites the earlier one, so
                // the checks below see the last model stored for each pair.
                models[(piece.Kind, child.Tag == "Obstacle")] = child.GetComponent<DrawTraits>()!.Model;
            }
        }
        Assert.Equal(ModelKind.Crate, models[(PieceKind.Block, true)]);
        Assert.Equal(ModelKind.Carton, models[(PieceKind.Crate, false)]);
        Assert.Equal(ModelKind.None, models[(PieceKind.Wall, false)]);
        // Any other kind is drawn as itself, obstacle or not.
        Assert.All(models.Where(m => m.Key.Item1 is PieceKind.Table or PieceKind.Chair or PieceKind.Sofa or PieceKind.Cart),
            m => Assert.Equal(m.Key.Item1.ToString(), m.Value.ToString()));
    }
}
