using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;
using PColor = TiltRoom.Platform.Color;

namespace TiltRoom.Desktop;

/// <summary>
/// Puts meshes on the screen: the unit cube, sphere and cylinder, made once, under the scene's shaders that shade
/// faces by the directional light. A mesh shape is drawn as its kind, a floor with its pattern, a band on the
/// floor as a faint shadow, a piece of furniture as its model; the blob shadows come through here too.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    /// <summary>How much the floor's bands darken it.</summary>
    private const float BandShade = 0.08f;

    /// <summary>The character's silhouette where it is still covered: a light ghost over what hides it.</summary>
    private static readonly PColor GhostColour = new(1f, 1f, 1f, 0.55f);

    private readonly ScenePrograms _programs = new();
    private bool _loaded;
    private int _surface;
    private Vector3 _size;
    private Raylib_cs.Color _colour;
    private Mesh _cube;
    private Mesh _sphere;
    private Mesh _cylinder;
    private Matrix4x4 _cubeFit;
    private Matrix4x4 _sphereFit;
    private Matrix4x4 _cylinderFit;

    /// <summary>When set, every mesh drawn is also added here (the window benchmark replays them bare).</summary>
    public List<(int Kind, Matrix4x4 Transform, Raylib_cs.Color Colour)>? Recording { get; set; }

    /// <summary>Alpha every colour is drawn with (a faded occluder's).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>While set, everything is drawn in the ghost's colour.</summary>
    public bool Ghost { get; set; }

    public void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        _programs.Load();
        _cube = GenMeshCube(1f, 1f, 1f);
        _sphere = GenMeshSphere(0.5f, 12, 16);
        _cylinder = GenMeshCylinder(0.5f, 1f, 16);
        _cubeFit = FitToUnit(_cube);
        _sphereFit = FitToUnit(_sphere);
        _cylinderFit = FitToUnit(_cylinder);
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
        _programs.Unload();
        _loaded = false;
    }

    /// <summary>At the start of a scene frame, before its light is set.</summary>
    public void BeginFrame() => _programs.BeginFrame();

    /// <summary>The frame's light: its direction (unit length) and colour times intensity.</summary>
    public void SetLight(Vector3 direction, Vector3 colour) => _programs.SetLight(direction, colour);

    /// <summary>A blob shadow's quad at its world matrix, in its colour (not lit, not faded).</summary>
    public void Blob(Mesh quad, Matrix4x4 world, Raylib_cs.Color colour)
    {
        _surface = SceneShaders.Blob;
        _colour = colour;
        Submit(quad, world);
    }

    /// <summary>A mesh shape at its object's world matrix (pose and motion applied).</summary>
    public void Shape(MeshShape shape, DrawTraits? traits, Matrix4x4 world)
    {
        var size = shape.Size;
        var offset = Matrix4x4.CreateTranslation(shape.Offset);
        if (shape.Kind == PrimitiveKind.Box && FurnitureModels.For(traits?.Model ?? ModelKind.None) is { } parts)
        {
            foreach (var part in parts)
            {
                Primitive(part.Kind, Matrix4x4.CreateScale(part.Size * size) * Matrix4x4.CreateTranslation(part.Centre * size) * offset * world, shape.Color.Scaled(part.Shade));
            }
            return;
        }
        if (traits is { FloorPattern: > 0 } or { House: not HouseSurface.None })
        {
            var pattern = traits.House == HouseSurface.None
                ? Math.Clamp(traits.FloorPattern, 1, SceneShaders.FloorPatterns)
                : Math.Clamp(SceneShaders.HouseBase + (int)traits.House, SceneShaders.HouseBase + 1, SceneShaders.Blob - 1);
            _surface = pattern;
            _size = size * shape.Transform.LossyScale;
            _colour = SceneRenderer.ToRaylib(shape.Color);
            Submit(_cube, _cubeFit * Matrix4x4.CreateScale(size) * offset * world);
            return;
        }
        if (traits is { FloorBand: true })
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
    public void Primitive(PrimitiveKind kind, Matrix4x4 world, PColor colour)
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

    /// <summary>A matrix that moves and scales the mesh into the unit cube centred on the origin.</summary>
    private static Matrix4x4 FitToUnit(Mesh mesh)
    {
        var box = GetMeshBoundingBox(mesh);
        var size = box.Max - box.Min;
        var centre = (box.Max + box.Min) * 0.5f;
        return Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(Safe(1f / size.X), Safe(1f / size.Y), Safe(1f / size.Z));

        static float Safe(float v) => float.IsFinite(v) ? v : 1f;
    }

    /// <summary>A plain lit colour for the next draw.</summary>
    private void SetColour(PColor c)
    {
        _surface = SceneShaders.Plain;
        _colour = SceneRenderer.ToRaylib(Ghost ? GhostColour : c with { A = c.A * Alpha });
    }

    private void Submit(Mesh mesh, Matrix4x4 numericsTransform)
    {
        var m = Matrix4x4.Transpose(numericsTransform); // raylib keeps the transposed layout
        var material = _programs.For(_surface, _size);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = _colour;
        Gfx.DrawMesh(mesh, material, m);
        if (Recording is not null)
        {
            var kind = mesh.VaoId == _sphere.VaoId ? SceneRenderer.SphereMesh : mesh.VaoId == _cylinder.VaoId ? SceneRenderer.CylinderMesh : SceneRenderer.CubeMesh;
            Recording.Add((kind, m, _colour));
        }
    }
}
