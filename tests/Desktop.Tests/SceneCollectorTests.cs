using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>What a frame collects to draw keeps up with the scene while the collector keeps what it found between frames.</summary>
public sealed class SceneCollectorTests
{
    [Fact]
    public void Shapes_follow_objects_made_shown_hidden_given_parts_and_destroyed_in_play()
    {
        var engine = new GameEngine();
        SceneObject room = null!, piece = null!;
        engine.Scenes.Register("T", e =>
        {
            room = e.CreateObject("Room");
            piece = e.CreateObject("Piece");
            piece.Transform.SetParent(room.Transform, keepWorld: false);
            piece.AddComponent(new MeshShape());
            piece.AddComponent(new DrawTraits { FadesWhenCovering = true });
        });
        engine.LoadSceneNow("T");
        var host = new HeadlessHost(engine);
        var scene = new SceneCollector();

        List<string> Frame()
        {
            host.Step();
            scene.Collect(engine);
            return [.. scene.Shapes.Select(s => s.SceneObject.Name)];
        }

        Assert.Equal(["Piece"], Frame());
        Assert.Same(piece, scene.Owners[0]);
        Assert.True(scene.OwnerTraits[0]?.FadesWhenCovering);

        // Parts given to an object already seen, and an object made in play, hidden from the start.
        room.AddComponent(new MeshShape());
        var late = engine.CreateObject("Late");
        late.AddComponent(new MeshShape());
        late.SetActive(false);
        Assert.Equal(["Room", "Piece"], Frame());
        Assert.Null(scene.OwnerTraits[0]);

        late.SetActive(true);
        late.AddComponent(new ParticleEffect());
        Assert.Equal(["Room", "Piece", "Late"], Frame());
        Assert.Single(scene.Particles);

        piece.GetComponent<MeshShape>()!.Enabled = false;
        engine.Destroy(late);
        Assert.Equal(["Room"], Frame());
        Assert.Empty(scene.Particles);
    }
}
