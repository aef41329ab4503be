/*
 * Instantiates the five player prefabs and checks that their limbs hang below the pivots, that no
 * two share the same set of object names, and that collider size and the single Animator are
 * alike. Descendants supplies the objects for the name and Animator checks.
 */
using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class CharacterModelTests
{
    [Fact]
    public void Every_skin_is_a_figure_with_four_swinging_limbs_and_an_outline_of_its_own_on_the_same_body()
    {
        var g = TestGame.Create();
        var outlines = new HashSet<string>();
        for (var n = 1; n <= 5; n++)
        {
            var player = g.Engine.Instantiate(g.Engine.Resources.LoadTemplate("Prefab/Player/Player" + n)!);
            var model = player.FindChild("Model")!;
            foreach (var limb in new[] { CharacterModel.ArmL, CharacterModel.ArmR, CharacterModel.LegL, CharacterModel.LegR })
            {
                var o = model.FindChild(limb)!;
                var shapes = new List<MeshShape>();
                o.GetComponents(shapes);
                // Hung below the pivot, so turning the limb's object swings it from the shoulder or hip.
                Assert.All(shapes, s => Assert.True(s.Offset.Y < 0f, $"{limb} of skin {n}"));
            }
            // The sorted, distinct names joined into one string stand for the skin's outline; the
            // set reaches five only if no two skins match.
            var names = Descendants(player).Select(o => o.Name).Distinct().Order();
            outlines.Add(string.Join(",", names));
            var box = player.GetComponent<BoxCollider>()!;
            Assert.Equal(new Vector3(0.8f, 1.6f, 0.8f), box.Size);
            Assert.Single(Descendants(player), o => o.GetComponent<Animator>() is not null);
        }
        Assert.Equal(5, outlines.Count);
    }

    /// <summary>
    /// Yields each child before its own children and leaves out the object passed in, so a
    /// component on the player's root is not counted.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var child in o.Transform.Children)
        {
            yield return child.SceneObject;
            foreach (var d in Descendants(child.SceneObject))
            {
                yield return d;
            }
        }
    }
}
