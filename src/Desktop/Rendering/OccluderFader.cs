using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// Finds what stands between the camera and the character and fades it out while it does, so the character is
/// never lost behind a wall or a shelf once the room tilts. Every mesh of one object (the stage's child it belongs
/// to) fades together. It only decides the drawing: physics and the scripts never see it.
/// </summary>
internal sealed class OccluderFader
{
    /// <summary>Alpha of a faded occluder: enough left to read the room's shape.</summary>
    public const float FadedAlpha = 0.28f;

    /// <summary>Seconds of a full fade, out or in.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>Points on the character, above its feet, that the camera should see.</summary>
    public static readonly Vector3[] SampleOffsets =
    [
        new(0f, 0.25f, 0f), new(0f, 0.8f, 0f), new(0f, 1.35f, 0f), new(0.35f, 0.8f, 0f), new(-0.35f, 0.8f, 0f),
    ];

    // Sized for a room's shapes up front: a piece fading or a cue shown in play grows nothing.
    private readonly Dictionary<SceneObject, float> _alpha = new(SceneCollector.ShapesAtOnce);
    private readonly Dictionary<SceneObject, float> _target = new(SceneCollector.ShapesAtOnce);
    private readonly List<SceneObject> _owners = new(SceneCollector.ShapesAtOnce);
    /// <summary>This frame's room pieces: each mesh's owner and the inverse of its box.</summary>
    private readonly List<(SceneObject Owner, Matrix4x4 Inverse)> _inverses = new(SceneCollector.ShapesAtOnce);
    private readonly List<(SceneObject Owner, int Mask)> _hits = new(SceneCollector.ShapesAtOnce);
    private readonly Vector3[] _samples = new Vector3[SampleOffsets.Length];

    /// <summary>The character's object this frame, when there is one.</summary>
    public SceneObject? Player { get; private set; }

    /// <summary>Sample points covered by something drawn fully opaque this frame.</summary>
    public int HiddenSamples { get; private set; }

    /// <summary>Sample points covered by anything, faded or not: the character's silhouette shows through.</summary>
    public int CoveredSamples { get; private set; }

    /// <summary>The object whose fade a shape follows: the child of the root it hangs under (or the root itself).</summary>
    public static SceneObject OwnerOf(SceneObject o)
    {
        while (o.Parent is { } p && p.Parent is not null)
        {
            o = p;
        }
        return o;
    }

    /// <summary>
    /// Whether something drawn opaque this frame, other than the character and <paramref name="except"/>, stands
    /// between two points.
    /// </summary>
    public bool Blocks(Vector3 from, Vector3 to, SceneObject except)
    {
        foreach (var (owner, inverse) in _inverses)
        {
            if (owner != except && AlphaOf(owner) >= 1f && ShapeBox.Crosses(inverse, from, to))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Alpha for everything drawn for an object this frame.</summary>
    public float AlphaOf(SceneObject owner) => _alpha.Count != 0 && _alpha.TryGetValue(owner, out var a) ? a : 1f;

    public bool IsPlayer(SceneObject owner) => Player is not null && owner == Player;

    /// <summary>
    /// What may hide the character: the room's pieces that say they fade, not the character itself nor anything
    /// else (effects, the house around the room).
    /// </summary>
    private bool IsRoomPiece(SceneObject owner, DrawTraits? traits) => owner != Player && traits is { FadesWhenCovering: true };

    /// <summary>Decides this frame's targets from the camera and the character, then moves every alpha towards its target.</summary>
    public void Update(Vector3 camera, SceneCollector scene, float deltaTime)
    {
        var shapes = scene.Shapes;
        var worlds = scene.Worlds;
        _inverses.Clear();
        Player = FindPlayer(scene);
        _target.Clear();
        _hits.Clear();
        if (Player is not null)
        {
            var t = Player.Transform;
            var scaleY = MathF.Max(t.LossyScale.Y, 0.1f);
            for (var i = 0; i < _samples.Length; i++)
            {
                var o = SampleOffsets[i];
                _samples[i] = t.Position + t.Right * o.X + Vector3.UnitY * (o.Y * scaleY);
            }
            for (var s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var owner = scene.Owners[s];
                if (!IsRoomPiece(owner, scene.OwnerTraits[s]) || !Matrix4x4.Invert(ShapeBox.Of(shape, worlds[s]), out var inverse))
                {
                    continue;
                }
                _inverses.Add((owner, inverse));
                var mask = 0;
                for (var i = 0; i < _samples.Length; i++)
                {
                    if (ShapeBox.Crosses(inverse, camera, _samples[i]))
                    {
                        mask |= 1 << i;
                    }
                }
                if (mask != 0)
                {
                    _target[owner] = FadedAlpha;
                    _hits.Add((owner, mask));
                }
            }
        }
        Fade(deltaTime);
        // Counted with the alphas this frame is drawn with.
        var covered = 0;
        var hidden = 0;
        foreach (var (owner, mask) in _hits)
        {
            covered |= mask;
            if (AlphaOf(owner) >= 1f)
            {
                hidden |= mask;
            }
        }
        CoveredSamples = BitOperations.PopCount((uint)covered);
        HiddenSamples = BitOperations.PopCount((uint)hidden);
    }

    private void Fade(float deltaTime)
    {
        var step = MathF.Max(deltaTime, 0f) / FadeSeconds;
        foreach (var owner in _target.Keys)
        {
            _alpha.TryAdd(owner, 1f);
        }
        _owners.Clear();
        _owners.AddRange(_alpha.Keys);
        foreach (var owner in _owners)
        {
            var alpha = _alpha[owner];
            var target = _target.TryGetValue(owner, out var t) ? t : 1f;
            var next = alpha < target ? MathF.Min(alpha + step, target) : MathF.Max(alpha - step, target);
            if (owner.IsDestroyed || next >= 1f)
            {
                _alpha.Remove(owner);
            }
            else
            {
                _alpha[owner] = next;
            }
        }
    }

    private static SceneObject? FindPlayer(SceneCollector scene)
    {
        for (var i = 0; i < scene.OwnerTraits.Count; i++)
        {
            if (scene.OwnerTraits[i] is { IsPlayer: true })
            {
                return scene.Owners[i];
            }
        }
        return null;
    }
}
