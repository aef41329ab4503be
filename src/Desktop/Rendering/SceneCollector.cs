using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// What a frame draws, gathered once from the scene: every enabled mesh with its draw traits and its placement,
/// the particle effects, the animators, the loose bodies that cast a shadow and the floor they cast it on.
/// Lists are kept between frames, so a frame allocates nothing.
/// </summary>
internal sealed class SceneCollector
{
    private readonly List<MeshShape> _scratchShapes = [];
    private readonly List<ParticleEffect> _scratchParticles = [];
    private readonly List<Animator> _scratchAnimators = [];

    public List<MeshShape> Shapes { get; } = [];

    /// <summary>The draw traits of each shape's object, index for index with <see cref="Shapes"/>.</summary>
    public List<DrawTraits?> Traits { get; } = [];

    /// <summary>Each shape's placement this frame: the fader and every pass share it.</summary>
    public List<Matrix4x4> Worlds { get; } = [];

    public List<ParticleEffect> Particles { get; } = [];

    public List<Animator> Animators { get; } = [];

    /// <summary>Loose bodies, which cast a blob shadow on the floor.</summary>
    public List<SceneObject> Casters { get; } = [];

    /// <summary>The room's floor, when the scene has one.</summary>
    public SceneObject? Floor { get; private set; }

    public void Collect(GameEngine engine)
    {
        Shapes.Clear();
        Traits.Clear();
        Worlds.Clear();
        Particles.Clear();
        Animators.Clear();
        Casters.Clear();
        Floor = null;
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            if (o.GetComponent<RigidBody>() is not null && o.GetComponent<BoxCollider>() is { Enabled: true })
            {
                Casters.Add(o);
            }
            var traits = o.GetComponent<DrawTraits>();
            if (Floor is null && traits is { FloorPattern: > 0 })
            {
                Floor = o;
            }
            _scratchShapes.Clear();
            o.GetComponents(_scratchShapes);
            foreach (var s in _scratchShapes)
            {
                if (s.Enabled)
                {
                    Shapes.Add(s);
                    Traits.Add(traits);
                    Worlds.Add(ShapeBox.WorldMatrix(s.Transform));
                }
            }
            _scratchParticles.Clear();
            o.GetComponents(_scratchParticles);
            foreach (var p in _scratchParticles)
            {
                if (p.Enabled)
                {
                    Particles.Add(p);
                }
            }
            _scratchAnimators.Clear();
            o.GetComponents(_scratchAnimators);
            foreach (var a in _scratchAnimators)
            {
                if (a.Enabled)
                {
                    Animators.Add(a);
                }
            }
        }
    }

    /// <summary>The first active main camera, found without an enumerator (this runs every frame).</summary>
    public static Platform.Camera? MainCamera(GameEngine engine)
    {
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<Platform.Camera>() is { Enabled: true, IsMain: true } c)
            {
                return c;
            }
        }
        return null;
    }
}
