using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// The collected meshes in their passes: the opaque ones, then the faded occluders far first without writing
/// depth, then the character's ghost where it is still covered.
/// </summary>
internal sealed class MeshPasses
{
    private readonly SceneCollector _scene;
    private readonly MeshDrawer _meshes;
    private readonly FigureMotion _motion;
    private readonly OccluderFader _fader;
    private readonly List<int> _faded = new(256); // a room's shapes: a piece fading in play grows nothing
    private readonly Comparison<int> _farFirst;
    private Vector3 _eye;

    public MeshPasses(SceneCollector scene, MeshDrawer meshes, FigureMotion motion, OccluderFader fader)
    {
        _scene = scene;
        _meshes = meshes;
        _motion = motion;
        _fader = fader;
        _farFirst = (a, b) => Vector3.DistanceSquared(_eye, _scene.Worlds[b].Translation).CompareTo(Vector3.DistanceSquared(_eye, _scene.Worlds[a].Translation));
    }

    /// <summary>Every shape drawn fully opaque this frame; the faded ones are kept for <see cref="Faded"/>.</summary>
    public int Opaque(float now)
    {
        _faded.Clear();
        var drawn = 0;
        var shapes = _scene.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (_fader.AlphaOf(_scene.Owners[i]) < 1f)
            {
                _faded.Add(i);
                continue;
            }
            Shape(i, now);
            drawn++;
        }
        return drawn;
    }

    /// <summary>See-through occluders after everything opaque, far ones first, leaving the depth of what is behind them.</summary>
    public int Faded(Vector3 eye, float now)
    {
        if (_faded.Count == 0)
        {
            return 0;
        }
        _eye = eye;
        _faded.Sort(_farFirst);
        Gfx.DrawRenderBatchActive();
        Gfx.DisableDepthMask();
        foreach (var i in _faded)
        {
            _meshes.Alpha = _fader.AlphaOf(_scene.Owners[i]);
            Shape(i, now);
        }
        _meshes.Alpha = 1f;
        Gfx.DrawRenderBatchActive();
        Gfx.EnableDepthMask();
        return _faded.Count;
    }

    /// <summary>
    /// Where the character is still covered its silhouette shows through: a ghost drawn over everything, then the
    /// character again at its own depth, which repaints every part that was in view.
    /// </summary>
    public void Ghost(float now)
    {
        if (_fader.CoveredSamples == 0 || _fader.Player is null)
        {
            return;
        }
        Gfx.DrawRenderBatchActive();
        Gfx.DisableDepthTest();
        _meshes.Ghost = true;
        PlayerShapes(now);
        _meshes.Ghost = false;
        Gfx.DrawRenderBatchActive();
        Gfx.EnableDepthTest();
        PlayerShapes(now);
    }

    /// <summary>Only the shapes under <paramref name="root"/> (or on it), each world matrix followed by <paramref name="reshape"/>.</summary>
    public void Figure(SceneObject root, float now, Matrix4x4 reshape)
    {
        var shapes = _scene.Shapes;
        for (var i = 0; i < shapes.Count && i < _scene.Worlds.Count; i++)
        {
            var shape = shapes[i];
            if (shape.Transform.IsChildOf(root.Transform) || shape.SceneObject == root)
            {
                Shape(i, now, reshape);
            }
        }
    }

    private void PlayerShapes(float now)
    {
        var shapes = _scene.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (_fader.IsPlayer(_scene.Owners[i]))
            {
                Shape(i, now);
            }
        }
    }

    private void Shape(int index, float now) => Shape(index, now, Matrix4x4.Identity);

    private void Shape(int index, float now, Matrix4x4 reshape)
    {
        var shape = _scene.Shapes[index];
        var traits = _scene.Traits[index];
        var o = shape.SceneObject;
        _meshes.Shape(shape, traits, _motion.Pose(o, traits, now) * _scene.Worlds[index] * _motion.Of(o) * reshape);
    }
}
