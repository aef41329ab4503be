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
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            // A little sky light that differs per axis, so faces turned away from the sun still read apart.
            float ambient = 0.40 + 0.12 * n.y + 0.05 * n.x - 0.03 * n.z;
            vec3 c = colDiffuse.rgb * (ambient + 0.62 * direct * lightColor);
            finalColor = vec4(min(c, vec3(1.0)), colDiffuse.a);
        }
        """;

    private readonly List<MeshShape> _shapes = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<Animator> _animators = [];
    private readonly List<MeshShape> _scratchShapes = [];
    private readonly List<ParticleEffect> _scratchParticles = [];
    private readonly List<Animator> _scratchAnimators = [];
    private readonly Dictionary<SceneObject, Matrix4x4> _motion = [];
    private readonly List<Matrix4x4> _worlds = [];
    private readonly List<int> _faded = [];
    private readonly Comparison<int> _farFirst;
    private Vector3 _eye;
    private float _drawAlpha = 1f;
    private bool _ghost;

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

    public SceneRenderer()
    {
        _farFirst = (a, b) => Vector3.DistanceSquared(_eye, _worlds[b].Translation).CompareTo(Vector3.DistanceSquared(_eye, _worlds[a].Translation));
    }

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
        Collect(engine);

        var light = engine.FindComponent<DirectionalLight>();
        var dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(light.Direction);
        var lc = light is null ? new Vector3(1f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        SetShaderValue(_shader, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _lightColorLoc, lc, ShaderUniformDataType.Vec3);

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
            DrawShape(i);
            drawn++;
        }
        foreach (var effect in _particles)
        {
            DrawParticles(effect);
        }
        drawn += DrawFaded(pos);
        DrawGhost();
        ShapesDrawn = drawn;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        EndMode3D();
    }

    /// <summary>See-through occluders after everything opaque, far ones first, leaving the depth of what is behind them.</summary>
    private int DrawFaded(Vector3 eye)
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
            DrawShape(i);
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
    private void DrawGhost()
    {
        if (Fader.CoveredSamples == 0 || Fader.Player is null)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        _ghost = true;
        DrawPlayerShapes();
        _ghost = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        DrawPlayerShapes();
    }

    private void DrawPlayerShapes()
    {
        for (var i = 0; i < _shapes.Count; i++)
        {
            if (Fader.IsPlayer(OccluderFader.OwnerOf(_shapes[i].SceneObject)))
            {
                DrawShape(i);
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
        _loaded = false;
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        _shader = LoadShaderFromMemory(VertexShader, FragmentShader);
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
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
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
        foreach (var a in _animators)
        {
            var m = AnimatorMotion.Matrix(a.State, a.StateTime, (float)engine.Time.Now, a.Transform.Position, a.Transform.Right);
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

    private void DrawShape(int index)
    {
        var shape = _shapes[index];
        var world = _worlds[index] * MotionOf(shape.SceneObject);
        var size = shape.Size;
        var offset = Matrix4x4.CreateTranslation(shape.Offset);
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
        for (var i = 0; i < count; i++)
        {
            if (!ParticleMotion.Sample(effect.Seed, i, count, age, life, effect.Looping, out var dir, out var t))
            {
                continue;
            }
            var p = origin + dir * (effect.Speed * t) + new Vector3(0, 0.5f * effect.Gravity * t * t, 0);
            var fade = 1f - t / life;
            var s = effect.Size * (0.4f + 0.6f * fade);
            SetColour(c with { A = c.A * MathF.Min(1f, fade * 2f) });
            Submit(_cube, _cubeFit * Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(t * 5f, i, 0) * Matrix4x4.CreateTranslation(p));
        }
    }

    private void SetColour(PColor c)
        => _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(_ghost ? GhostColour : c with { A = c.A * _drawAlpha });

    private void Submit(Mesh mesh, Matrix4x4 numericsTransform)
    {
        var m = Matrix4x4.Transpose(numericsTransform); // raylib keeps the transposed layout
        DrawMesh(mesh, _material, m);
        if (Recording is not null)
        {
            var kind = mesh.VaoId == _sphere.VaoId ? SphereMesh : mesh.VaoId == _cylinder.VaoId ? CylinderMesh : CubeMesh;
            Recording.Add((kind, m, _material.Maps[(int)MaterialMapIndex.Albedo].Color));
        }
    }

    public static Raylib_cs.Color ToRaylib(PColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
