using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;
using PColor = TiltRoom.Platform.Color;
using RCamera = Raylib_cs.Camera3D;

namespace TiltRoom.Desktop;

/// <summary>
/// Draws the 3D scene from the main camera: the collected meshes in their passes, the blob shadows, particles and
/// the room's effects. It only reads components; the draw traits the content puts on objects say what each is.
/// </summary>
internal sealed class SceneRenderer
{
    private readonly SceneCollector _scene = new();
    private readonly MeshDrawer _meshes = new();
    private readonly FigureMotion _motion = new();
    private readonly MeshPasses _passes;
    private readonly ParticleDrawer _particles;
    private readonly BlobShadowDrawer _shadows = new();
    private readonly RoomEffects _effects = new();
    private double _sceneLoadedAt = double.NaN;
    private double _lastNow;

    public SceneRenderer()
    {
        _passes = new MeshPasses(_scene, _meshes, _motion, Fader);
        _particles = new ParticleDrawer(_meshes);
    }

    /// <summary>When set, every mesh drawn is also added here (the window benchmark replays them bare).</summary>
    internal List<(int Kind, Matrix4x4 Transform, Raylib_cs.Color Colour)>? Recording
    {
        get => _meshes.Recording;
        set => _meshes.Recording = value;
    }

    /// <summary>The recorded kinds: the unit cube, sphere and cylinder meshes.</summary>
    internal const int CubeMesh = 0, SphereMesh = 1, CylinderMesh = 2;

    /// <summary>The view of the last frame.</summary>
    internal RCamera LastCamera { get; private set; }

    /// <summary>The frustum of the last frame, to find where a world point shows in the window.</summary>
    internal ViewFrame LastFrame { get; private set; }

    private Vector3 _lightDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    private Vector3 _lightColour = Vector3.One;

    /// <summary>Shapes drawn in the last frame (bench and tests read it).</summary>
    public int ShapesDrawn { get; private set; }

    /// <summary>What stands between the camera and the character, faded out while it does.</summary>
    internal OccluderFader Fader { get; } = new();

    public void Draw(GameEngine engine)
    {
        _meshes.EnsureLoaded();
        var camera = SceneCollector.MainCamera(engine);
        if (camera is null)
        {
            Gfx.ClearBackground(new Raylib_cs.Color(20, 20, 28, 255));
            ShapesDrawn = 0;
            return;
        }
        Gfx.ClearBackground(ToRaylib(camera.Background));
        if (engine.Time.SceneLoadedAt != _sceneLoadedAt)
        {
            _sceneLoadedAt = engine.Time.SceneLoadedAt;
            _motion.Clear();
            _effects.Clear();
        }
        _scene.Collect(engine);
        var now = (float)engine.Time.Now;
        _lastNow = now;
        _effects.Observe(engine, _scene.Particles, now);

        var light = engine.FindComponent<DirectionalLight>();
        var dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(light.Direction);
        var lc = light is null ? new Vector3(1f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        _meshes.BeginFrame();
        _meshes.SetLight(dir, lc);
        _lightDir = dir;
        _lightColour = lc;

        var pos = BeginView(camera);
        _motion.Update(_scene.Animators, now);
        Fader.Update(pos, _scene, engine.Time.DeltaTime);
        var drawn = _passes.Opaque(now);
        if (_scene.Floor is not null)
        {
            _shadows.Draw(_scene.Floor, _scene.Casters, dir, _meshes);
        }
        foreach (var effect in _scene.Particles)
        {
            _particles.Draw(effect);
        }
        _effects.Draw(_meshes, now);
        drawn += _passes.Faded(pos, now);
        _passes.Ghost(now);
        ShapesDrawn = drawn;

        Gfx.DrawRenderBatchActive();
        Gfx.SetCullFace(1);
        Gfx.EndMode3D();
    }

    /// <summary>Starts 3D drawing through the camera's own frame; returns where the eye is.</summary>
    private Vector3 BeginView(Platform.Camera camera)
    {
        var t = camera.Transform;
        var pos = t.Position + camera.Shake;
        var view = new RCamera(pos, pos + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        LastCamera = view;
        var near = Math.Max(camera.Near, 0.01f);
        var far = Math.Max(camera.Far, near + 1f);
        LastFrame = new ViewFrame(pos, t.Rotation, camera.FieldOfView, camera.LensShift, near, far, GetScreenWidth(), GetScreenHeight());
        // The camera's own clip planes: raylib's defaults (0.01 to 1000) leave too little depth precision for thin layers.
        Gfx.SetClipPlanes(near, far);
        Gfx.BeginMode3D(view);
        // The camera's frame, shifted as it asks. The scene is authored with x to the right of the camera's
        // forward (left-handed); mirror the picture so it matches, and cull the other winding since the
        // mirror turns every triangle over.
        Gfx.MatrixMode(MatrixMode.Projection);
        Gfx.LoadIdentity();
        var (right, bottom, top) = LastFrame.Edges;
        Gfx.Frustum(-right, right, bottom, top, near, far);
        Gfx.Scalef(-1f, 1f, 1f);
        Gfx.MatrixMode(MatrixMode.ModelView);
        Gfx.SetCullFace(0);
        return pos;
    }

    /// <summary>The character alone, seen through <paramref name="view"/> and lit from <paramref name="keyLight"/> (the scene's light comes back after).</summary>
    internal void DrawFigure(SceneObject root, RCamera view, Vector3 keyLight, Matrix4x4 reshape)
    {
        _meshes.SetLight(Vector3.Normalize(keyLight), new Vector3(1.1f));
        Gfx.SetClipPlanes(0.1f, 50f);
        Gfx.BeginMode3D(view);
        Gfx.MatrixMode(MatrixMode.Projection);
        Gfx.Scalef(-1f, 1f, 1f);
        Gfx.MatrixMode(MatrixMode.ModelView);
        Gfx.SetCullFace(0);
        _passes.Figure(root, (float)_lastNow, reshape);
        Gfx.DrawRenderBatchActive();
        Gfx.SetCullFace(1);
        Gfx.EndMode3D();
        _meshes.SetLight(_lightDir, _lightColour);
    }

    public void Unload()
    {
        _meshes.Unload();
        _shadows.Unload();
    }

    public static Raylib_cs.Color ToRaylib(PColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
