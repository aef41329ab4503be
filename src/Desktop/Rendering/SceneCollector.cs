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
    // Sized for a room's shapes up front: a piece shown in play grows nothing.
    internal const int ShapesAtOnce = 256;

    private readonly ComponentCache<Parts> _parts = new(Parts.Find);

    public List<MeshShape> Shapes { get; } = new(ShapesAtOnce);

    /// <summary>The draw traits of each shape's object, index for index with <see cref="Shapes"/>.</summary>
    public List<DrawTraits?> Traits { get; } = new(ShapesAtOnce);

    /// <summary>Each shape's placement this frame: the fader and every pass share it.</summary>
    public List<Matrix4x4> Worlds { get; } = new(ShapesAtOnce);

    /// <summary>The object each shape fades with (<see cref="OccluderFader.OwnerOf"/>), index for index with <see cref="Shapes"/>.</summary>
    public List<SceneObject> Owners { get; } = new(ShapesAtOnce);

    /// <summary>The draw traits of each shape's owner, index for index with <see cref="Shapes"/>.</summary>
    public List<DrawTraits?> OwnerTraits { get; } = new(ShapesAtOnce);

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
        Owners.Clear();
        OwnerTraits.Clear();
        Particles.Clear();
        Animators.Clear();
        Casters.Clear();
        Floor = null;
        var having = _parts.Having(engine);
        for (var i = 0; i < having.Count; i++)
        {
            var (o, parts) = having[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            if (parts.Body && parts.Box is { Enabled: true })
            {
                Casters.Add(o);
            }
            var traits = parts.Traits;
            if (Floor is null && traits is { FloorPattern: > 0 })
            {
                Floor = o;
            }
            if (parts.Shapes.Length > 0)
            {
                var owner = OccluderFader.OwnerOf(o);
                var ownerTraits = owner == o ? traits : _parts.Of(owner)?.Traits;
                foreach (var s in parts.Shapes)
                {
                    if (s.Enabled)
                    {
                        Shapes.Add(s);
                        Traits.Add(traits);
                        Worlds.Add(ShapeBox.WorldMatrix(s.Transform));
                        Owners.Add(owner);
                        OwnerTraits.Add(ownerTraits);
                    }
                }
            }
            foreach (var p in parts.Particles)
            {
                if (p.Enabled)
                {
                    Particles.Add(p);
                }
            }
            foreach (var a in parts.Animators)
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

    /// <summary>An object's components that a frame collects.</summary>
    private sealed class Parts(MeshShape[] shapes, ParticleEffect[] particles, Animator[] animators, DrawTraits? traits, bool body, BoxCollider? box)
    {
        public MeshShape[] Shapes { get; } = shapes;

        public ParticleEffect[] Particles { get; } = particles;

        public Animator[] Animators { get; } = animators;

        public DrawTraits? Traits { get; } = traits;

        public bool Body { get; } = body;

        public BoxCollider? Box { get; } = box;

        /// <summary>The object's parts, or null when it has none of them.</summary>
        public static Parts? Find(SceneObject o)
        {
            var parts = new Parts(
                ComponentCache.All<MeshShape>(o), ComponentCache.All<ParticleEffect>(o), ComponentCache.All<Animator>(o),
                o.GetComponent<DrawTraits>(), o.GetComponent<RigidBody>() is not null, o.GetComponent<BoxCollider>());
            return parts.Shapes.Length > 0 || parts.Particles.Length > 0 || parts.Animators.Length > 0 || parts.Traits is not null || parts.Body ? parts : null;
        }
    }
}
