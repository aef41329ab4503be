using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;
using PColor = TiltRoom.Platform.Color;
using RCamera = Raylib_cs.Camera3D;

namespace TiltRoom.Desktop;

/// <summary>
/// Draws the 3D scene from the main camera: every active mesh shape, the animators' states as motion, particles.
/// It only reads components. Unit meshes are made once; one small shader shades faces by the directional light.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private readonly List<MeshShape> _shapes = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<Animator> _animators = [];
    private readonly List<MeshShape> _scratchShapes = [];
    private readonly List<ParticleEffect> _scratchParticles = [];
    private readonly List<Animator> _scratchAnimators = [];
    private readonly Dictionary<SceneObject, Matrix4x4> _motion = [];
    private readonly Dictionary<SceneObject, Animator> _animatorAt = [];
    private readonly List<Matrix4x4> _worlds = [];
    private readonly List<int> _faded = [];
    private readonly Comparison<int> _farFirst;
    private Vector3 _eye;
    private float _drawAlpha = 1f;
    private bool _ghost;
    private readonly List<SceneObject> _casters = [];
    private readonly SquashStretch _squash = new();
    private readonly BlobShadowDrawer _shadows = new();
    private readonly RoomEffects _effects = new();
    private readonly Action<Mesh, Material, Matrix4x4> _submitTo;
    private SceneObject? _floor;
    private double _sceneLoadedAt = double.NaN;
    private double _lastNow;
    private Vector3 _lightDir;
    private Vector3 _lightColour;

    private bool _loaded;
    private Shader _shader;
    private Material _material;
    private Mesh _cube;
    private Mesh _sphere;
    private Mesh _cylinder;
    private Matrix4x4 _cubeFit;
    private Matrix4x4 _sphereFit;
    private Matrix4x4 _cylinderFit;
    private int _lightDirLoc;
    private int _lightColorLoc;
    private readonly FloorMaterials _floors = new();

    /// <summary>How much the floor's bands darken it.</summary>
    private const float BandShade = 0.08f;

    public SceneRenderer()
    {
        _submitTo = Submit;
        _farFirst = (a, b) => Vector3.DistanceSquared(_eye, _worlds[b].Translation).CompareTo(Vector3.DistanceSquared(_eye, _worlds[a].Translation));
    }

    /// <summary>When set, every mesh drawn is also added here (the window benchmark replays them bare).</summary>
    internal List<(int Kind, Matrix4x4 Transform, Raylib_cs.Color Colour)>? Recording { get; set; }

    /// <summary>The recorded kinds: the unit cube, sphere and cylinder meshes.</summary>
    internal const int CubeMesh = 0, SphereMesh = 1, CylinderMesh = 2;

    /// <summary>The view of the last frame.</summary>
    internal RCamera LastCamera { get; private set; }

    /// <summary>The frustum of the last frame, to find where a world point shows in the window.</summary>
    internal ViewFrame LastFrame { get; private set; }

    /// <summary>Shapes drawn in the last frame (bench and tests read it).</summary>
    public int ShapesDrawn { get; private set; }

    /// <summary>What stands between the camera and the character, faded out while it does.</summary>
    internal OccluderFader Fader { get; } = new();

    /// <summary>The character's silhouette where it is still covered: a light ghost over what hides it.</summary>
    private static readonly PColor GhostColour = new(1f, 1f, 1f, 0.55f);

    public void Draw(GameEngine engine)
    {
        EnsureLoaded();
        var camera = MainCamera(engine);
        if (camera is null)
        {
            ClearBackground(new Raylib_cs.Color(20, 20, 28, 255));
            ShapesDrawn = 0;
            return;
        }
        ClearBackground(ToRaylib(camera.Background));
        if (engine.Time.SceneLoadedAt != _sceneLoadedAt)
        {
            _sceneLoadedAt = engine.Time.SceneLoadedAt;
            _squash.Clear();
            _effects.Clear();
        }
        Collect(engine);
        var now = (float)engine.Time.Now;
        _lastNow = now;
        _effects.Observe(engine, _particles, now);

        var light = engine.FindComponent<DirectionalLight>();
        var dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(light.Direction);
        var lc = light is null ? new Vector3(1f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        SetShaderValue(_shader, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _lightColorLoc, lc, ShaderUniformDataType.Vec3);
        _lightDir = dir;
        _lightColour = lc;

        var t = camera.Transform;
        var pos = t.Position + camera.Shake;
        var view = new RCamera(pos, pos + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        LastCamera = view;
        var near = Math.Max(camera.Near, 0.01f);
        var far = Math.Max(camera.Far, near + 1f);
        LastFrame = new ViewFrame(pos, t.Rotation, camera.FieldOfView, camera.LensShift, near, far, GetScreenWidth(), GetScreenHeight());
        // The camera's own clip planes: raylib's defaults (0.01 to 1000) leave too little depth precision for thin layers.
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);
        // The camera's frame, shifted as it asks. The scene is authored with x to the right of the camera's
        // forward (left-handed); mirror the picture so it matches, and cull the other winding since the
        // mirror turns every triangle over.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var (right, bottom, top) = LastFrame.Edges;
        Rlgl.Frustum(-right, right, bottom, top, near, far);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);

        ComputeMotion(engine);
        // Each shape's placement once a frame: the fader and every pass below share it.
        _worlds.Clear();
        foreach (var shape in _shapes)
        {
            _worlds.Add(ShapeBox.WorldMatrix(shape.Transform));
        }
        Fader.Update(pos, _shapes, _worlds, engine.Time.DeltaTime);
        _faded.Clear();
        var drawn = 0;
        for (var i = 0; i < _shapes.Count; i++)
        {
            if (Fader.AlphaOf(OccluderFader.OwnerOf(_shapes[i].SceneObject)) < 1f)
            {
                _faded.Add(i);
                continue;
            }
            DrawShape(i, now);
            drawn++;
        }
        if (_floor is not null)
        {
            _shadows.Draw(_floor, _casters, dir, _submitTo);
        }
        foreach (var effect in _particles)
        {
            DrawParticles(effect);
        }
        _effects.Draw(this, now);
        drawn += DrawFaded(pos, now);
        DrawGhost(now);
        ShapesDrawn = drawn;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        EndMode3D();
    }

    /// <summary>Draws only the shapes under <paramref name="root"/> collected this frame, seen by <paramref name="view"/>.</summary>
    internal void DrawFigure(SceneObject root, RCamera view)
    {
        Rlgl.SetClipPlanes(0.1f, 50f);
        BeginMode3D(view);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
        var now = (float)_lastNow;
        for (var i = 0; i < _shapes.Count && i < _worlds.Count; i++)
        {
            var shape = _shapes[i];
            if (shape.Transform.IsChildOf(root.Transform) || shape.SceneObject == root)
            {
                DrawShape(i, now);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        EndMode3D();
    }

    /// <summary>See-through occluders after everything opaque, far ones first, leaving the depth of what is behind them.</summary>
    private int DrawFaded(Vector3 eye, float now)
    {
        if (_faded.Count == 0)
        {
            return 0;
        }
        _eye = eye;
        _faded.Sort(_farFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var i in _faded)
        {
            _drawAlpha = Fader.AlphaOf(OccluderFader.OwnerOf(_shapes[i].SceneObject));
            DrawShape(i, now);
        }
        _drawAlpha = 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return _faded.Count;
    }

    /// <summary>
    /// Where the character is still covered its silhouette shows through: a ghost drawn over everything, then the
    /// character again at its own depth, which repaints every part that was in view.
    /// </summary>
    private void DrawGhost(float now)
    {
        if (Fader.CoveredSamples == 0 || Fader.Player is null)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        _ghost = true;
        DrawPlayerShapes(now);
        _ghost = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        DrawPlayerShapes(now);
    }

    private void DrawPlayerShapes(float now)
    {
        for (var i = 0; i < _shapes.Count; i++)
        {
            if (Fader.IsPlayer(OccluderFader.OwnerOf(_shapes[i].SceneObject)))
            {
                DrawShape(i, now);
            }
        }
    }

    /// <summary>The first active main camera, found without an enumerator (this runs every frame).</summary>
    private static Platform.Camera? MainCamera(GameEngine engine)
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

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }
        UnloadMesh(_cube);
        UnloadMesh(_sphere);
        UnloadMesh(_cylinder);
        UnloadShader(_shader);
        _shadows.Unload();
        _floors.Unload();
        _loaded = false;
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        _shader = LoadShaderFromMemory(SceneShaders.Vertex(0), SceneShaders.Fragment(0));
        _lightDirLoc = GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = GetShaderLocation(_shader, "lightColor");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _cube = GenMeshCube(1f, 1f, 1f);
        _sphere = GenMeshSphere(0.5f, 12, 16);
        _cylinder = GenMeshCylinder(0.5f, 1f, 16);
        _cubeFit = FitToUnit(_cube);
        _sphereFit = FitToUnit(_sphere);
        _cylinderFit = FitToUnit(_cylinder);
    }

    /// <summary>A matrix that moves and scales the mesh into the unit cube centred on the origin.</summary>
    private static Matrix4x4 FitToUnit(Mesh mesh)
    {
        var box = GetMeshBoundingBox(mesh);
        var size = box.Max - box.Min;
        var centre = (box.Max + box.Min) * 0.5f;
        return Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(Safe(1f / size.X), Safe(1f / size.Y), Safe(1f / size.Z));

        static float Safe(float v) => float.IsFinite(v) ? v : 1f;
    }

    private void Collect(GameEngine engine)
    {
        _shapes.Clear();
        _particles.Clear();
        _animators.Clear();
        _casters.Clear();
        _floor = null;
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
                _casters.Add(o);
            }
            if (_floor is null && o.Tag == "Floor")
            {
                _floor = o;
            }
            _scratchShapes.Clear();
            o.GetComponents(_scratchShapes);
            foreach (var s in _scratchShapes)
            {
                if (s.Enabled)
                {
                    _shapes.Add(s);
                }
            }
            _scratchParticles.Clear();
            o.GetComponents(_scratchParticles);
            foreach (var p in _scratchParticles)
            {
                if (p.Enabled)
                {
                    _particles.Add(p);
                }
            }
            _scratchAnimators.Clear();
            o.GetComponents(_scratchAnimators);
            foreach (var a in _scratchAnimators)
            {
                if (a.Enabled)
                {
                    _animators.Add(a);
                }
            }
        }
    }

    private void ComputeMotion(GameEngine engine)
    {
        _motion.Clear();
        _animatorAt.Clear();
        var now = (float)engine.Time.Now;
        foreach (var a in _animators)
        {
            _animatorAt[a.SceneObject] = a;
            var m = AnimatorMotion.Matrix(a.State, a.StateTime, now, a.Transform.Position, a.Transform.Right);
            var squash = _squash.Factors(a, now);
            if (squash != Vector3.One)
            {
                // In the figure's own axes, about its feet.
                var turn = Matrix4x4.CreateFromQuaternion(a.Transform.Rotation);
                Matrix4x4.Invert(turn, out var back);
                var pivot = a.Transform.Position;
                m = Matrix4x4.CreateTranslation(-pivot) * back * Matrix4x4.CreateScale(squash) * turn * Matrix4x4.CreateTranslation(pivot) * m;
            }
            if (m != Matrix4x4.Identity)
            {
                _motion[a.SceneObject] = m;
            }
        }
    }

    private Matrix4x4 MotionOf(SceneObject o)
    {
        if (_motion.Count == 0)
        {
            return Matrix4x4.Identity;
        }
        for (var p = o; p is not null; p = p.Parent)
        {
            if (_motion.TryGetValue(p, out var m))
            {
                return m;
            }
        }
        return Matrix4x4.Identity;
    }

    /// <summary>The swing of a limb of an animated figure about its pivot; identity for anything else.</summary>
    private Matrix4x4 PoseOf(SceneObject o, float now)
    {
        var name = o.Name;
        var arm = name is CharacterModel.ArmL or CharacterModel.ArmR;
        if (!arm && name is not (CharacterModel.LegL or CharacterModel.LegR))
        {
            return Matrix4x4.Identity;
        }
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (_animatorAt.TryGetValue(p, out var a))
            {
                var side = name is CharacterModel.ArmL or CharacterModel.LegL ? -1f : 1f;
                return CharacterPose.Limb(a.State, a.StateTime, now, arm, side);
            }
        }
        return Matrix4x4.Identity;
    }

    private void DrawShape(int index, float now)
    {
        var shape = _shapes[index];
        var o = shape.SceneObject;
        var world = PoseOf(o, now) * _worlds[index] * MotionOf(o);
        var size = shape.Size;
        var offset = Matrix4x4.CreateTranslation(shape.Offset);
        if (shape.Kind == PrimitiveKind.Box && FurnitureModels.For(o) is { } parts)
        {
            foreach (var part in parts)
            {
                Primitive(part.Kind, Matrix4x4.CreateScale(part.Size * size) * Matrix4x4.CreateTranslation(part.Centre * size) * offset * world, shape.Color.Scaled(part.Shade));
            }
            return;
        }
        if (o == _floor)
        {
            var material = _floors.For(FloorPattern(o), size * shape.Transform.LossyScale, _lightDir, _lightColour);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(shape.Color);
            Submit(_cube, material, _cubeFit * Matrix4x4.CreateScale(size) * offset * world);
            return;
        }
        if (_floor is not null && o.Parent == _floor && o.Name == "Stripe")
        {
            // A band on the floor: a flat, faint shadow over the pattern (no edge of it shows, no pattern drawn twice).
            SetColour(new PColor(0f, 0f, 0f, BandShade * shape.Color.A));
            var flat = Matrix4x4.CreateScale(size with { Y = 0.0005f }) * Matrix4x4.CreateTranslation(shape.Offset - new Vector3(0f, 0.0008f, 0f));
            Submit(_cube, _cubeFit * flat * world);
            return;
        }
        SetColour(shape.Color);
        switch (shape.Kind)
        {
            case PrimitiveKind.Box:
                Submit(_cube, _cubeFit * Matrix4x4.CreateScale(size) * offset * world);
                break;
            case PrimitiveKind.Sphere:
                Submit(_sphere, _sphereFit * Matrix4x4.CreateScale(size.X) * offset * world);
                break;
            case PrimitiveKind.Cylinder:
                Submit(_cylinder, _cylinderFit * Matrix4x4.CreateScale(size) * offset * world);
                break;
            case PrimitiveKind.Capsule:
                {
                    // A capsule of diameter x and full height y: a cylinder between two sphere caps.
                    var d = size.X;
                    var middle = MathF.Max(size.Y - d, 0f);
                    Submit(_cylinder, _cylinderFit * Matrix4x4.CreateScale(d, middle, size.Z) * offset * world);
                    var cap = Matrix4x4.CreateScale(d, d, size.Z);
                    Submit(_sphere, _sphereFit * cap * Matrix4x4.CreateTranslation(0, middle / 2, 0) * offset * world);
                    Submit(_sphere, _sphereFit * cap * Matrix4x4.CreateTranslation(0, -middle / 2, 0) * offset * world);
                    break;
                }
        }
    }

    /// <summary>A unit primitive (box, sphere or cylinder of size one) drawn at the world matrix in the colour.</summary>
    internal void Primitive(PrimitiveKind kind, Matrix4x4 world, PColor colour)
    {
        SetColour(colour);
        switch (kind)
        {
            case PrimitiveKind.Sphere:
            case PrimitiveKind.Capsule:
                Submit(_sphere, _sphereFit * world);
                break;
            case PrimitiveKind.Cylinder:
                Submit(_cylinder, _cylinderFit * world);
                break;
            default:
                Submit(_cube, _cubeFit * world);
                break;
        }
    }

    /// <summary>The room's floor pattern (1 to 5), by the stage's number: each room its own.</summary>
    private static int FloorPattern(SceneObject floor)
    {
        var name = floor.Parent?.Name;
        var last = string.IsNullOrEmpty(name) ? '1' : name[^1];
        return char.IsAsciiDigit(last) ? (last - '1' + 5) % 5 + 1 : 1;
    }

    private void DrawParticles(ParticleEffect effect)
    {
        var origin = effect.Transform.Position;
        var age = effect.Age;
        var life = MathF.Max(effect.Lifetime, 0.01f);
        if (!effect.Looping && age > life)
        {
            return;
        }
        var count = Math.Clamp(effect.Count, 0, 256);
        var c = effect.Color;
        var style = effect.Style;
        if (style == ParticleStyle.Sparkle && !effect.Looping && age < 0.15f)
        {
            // A hit: a white flash at the point of contact before the glints fly.
            var u = age / 0.15f;
            Primitive(PrimitiveKind.Sphere, Matrix4x4.CreateScale(0.5f + 0.9f * u) * Matrix4x4.CreateTranslation(origin), new PColor(1f, 1f, 0.92f, 0.85f * (1f - u)));
        }
        for (var i = 0; i < count; i++)
        {
            if (!ParticleMotion.Sample(effect.Seed, i, count, age, life, effect.Looping, out var dir, out var t))
            {
                continue;
            }
            var fade = 1f - t / life;
            switch (style)
            {
                case ParticleStyle.Dust:
                    {
                        // Puffs slow down quickly and swell as they thin out.
                        var travel = effect.Speed * (1f - MathF.Exp(-4f * t)) / 4f;
                        var p = origin + dir * travel + new Vector3(0, 0.5f * effect.Gravity * t * t, 0);
                        Primitive(PrimitiveKind.Sphere, Matrix4x4.CreateScale(effect.Size * (0.6f + 1.2f * (1f - fade))) * Matrix4x4.CreateTranslation(p), c with { A = c.A * fade });
                        break;
                    }
                case ParticleStyle.Confetti:
                    {
                        // Paper bits lose their speed to the air, flutter and sway as they fall.
                        var travel = effect.Speed * (1f - MathF.Exp(-2.5f * t)) / 2.5f;
                        var sway = 0.25f * MathF.Sin(t * 7f + i);
                        var p = origin + dir * travel + new Vector3(sway, 0.5f * effect.Gravity * t * t * 0.5f, 0);
                        var s = effect.Size;
                        var spin = Matrix4x4.CreateFromYawPitchRoll(i * 1.7f + t * 3f, t * 9f + i, t * 4f);
                        Primitive(PrimitiveKind.Box, Matrix4x4.CreateScale(s, s * 0.08f, s * 0.6f) * spin * Matrix4x4.CreateTranslation(p), Confetti(c, i) with { A = MathF.Min(1f, fade * 3f) });
                        break;
                    }
                case ParticleStyle.Sparkle:
                    {
                        var p = origin + dir * (effect.Speed * t) + new Vector3(0, 0.5f * effect.Gravity * t * t, 0);
                        var twinkle = 0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 18f + i * 2.1f));
                        var s = effect.Size * twinkle * (0.3f + 0.7f * fade);
                        var glint = new PColor(c.R + (1f - c.R) * 0.5f, c.G + (1f - c.G) * 0.5f, c.B + (1f - c.B) * 0.5f, MathF.Min(1f, fade * 2f));
                        Primitive(PrimitiveKind.Box, Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(t * 4f, 0.78f, 0.78f) * Matrix4x4.CreateTranslation(p), glint);
                        break;
                    }
                default:
                    {
                        var p = origin + dir * (effect.Speed * t) + new Vector3(0, 0.5f * effect.Gravity * t * t, 0);
                        var s = effect.Size * (0.4f + 0.6f * fade);
                        Primitive(PrimitiveKind.Box, Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(t * 5f, i, 0) * Matrix4x4.CreateTranslation(p), c with { A = c.A * MathF.Min(1f, fade * 2f) });
                        break;
                    }
            }
        }
    }

    private static readonly PColor[] ConfettiColours =
    [
        new(1f, 0.35f, 0.45f), new(1f, 0.82f, 0.2f), new(0.35f, 0.8f, 1f), new(0.5f, 0.9f, 0.4f), new(0.8f, 0.5f, 1f),
    ];

    /// <summary>Every other bit keeps the effect's own colour; the rest take the party colours.</summary>
    private static PColor Confetti(PColor own, int i) => i % 2 == 0 ? own : ConfettiColours[i / 2 % ConfettiColours.Length];

    private void SetColour(PColor c)
        => _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(_ghost ? GhostColour : c with { A = c.A * _drawAlpha });

    private void Submit(Mesh mesh, Matrix4x4 numericsTransform) => Submit(mesh, _material, numericsTransform);

    private void Submit(Mesh mesh, Material material, Matrix4x4 numericsTransform)
    {
        var m = Matrix4x4.Transpose(numericsTransform); // raylib keeps the transposed layout
        DrawMesh(mesh, material, m);
        if (Recording is not null)
        {
            var kind = mesh.VaoId == _sphere.VaoId ? SphereMesh : mesh.VaoId == _cylinder.VaoId ? CylinderMesh : CubeMesh;
            Recording.Add((kind, m, material.Maps[(int)MaterialMapIndex.Albedo].Color));
        }
    }

    public static Raylib_cs.Color ToRaylib(PColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
