using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// Soft shadows under loose bodies and the character: a rounded dark blob on the floor's top face straight
/// below each one, lighter and wider the higher it is. One quad per caster, drawn by the scene shader as a blob
/// in the opaque pass's own GL state (depth written): another state would be one more shader variant to compile
/// before the first frame shows.
/// </summary>
internal sealed class BlobShadowDrawer
{
    /// <summary>How far past its footprint a blob reaches, so the soft edge lies outside the body.</summary>
    private const float Spread = 1.45f;

    /// <summary>How far above the floor the first blob lies, clear of its depth.</summary>
    private const float Lift = 0.012f;

    /// <summary>Each blob lies this much above the one drawn before it, so where two overlap both show, as without depth writes.</summary>
    private const float LiftStep = 0.0005f;

    private bool _loaded;
    private Mesh _quad;

    public void Draw(SceneObject floor, List<SceneObject> casters, Vector3 lightDir, MeshDrawer meshes)
    {
        EnsureLoaded();
        var ft = floor.Transform;
        var collider = floor.GetComponent<BoxCollider>();
        var top = ft.TransformPoint(new Vector3(0f, (collider?.Size.Y ?? 1f) / 2f + (collider?.Center.Y ?? 0f), 0f));
        var n = ft.Up;
        var floorRotation = ft.Rotation;
        // Cast along the light, but never flatter than 45 degrees to the floor, so a shadow stays near its body.
        var down = Vector3.Dot(lightDir, n) < -0.7f ? lightDir : Vector3.Normalize(-n + (lightDir - n * Vector3.Dot(lightDir, n)) * 0.5f);
        Gfx.DrawRenderBatchActive();
        Gfx.DisableBackfaceCulling();
        var drawn = 0;
        foreach (var o in casters)
        {
            if (o.GetComponent<BoxCollider>() is not { } box)
            {
                continue;
            }
            var t = o.Transform;
            var scale = t.LossyScale;
            var centre = t.TransformPoint(box.Center);
            var half = box.Size.Y * scale.Y / 2f;
            var above = Vector3.Dot(centre - top, n) - half;
            if (above < -0.3f || above > 6f)
            {
                continue;
            }
            var lift = Math.Clamp(above, 0f, 6f);
            var strength = 0.55f * (1f - lift / 7f);
            var grow = Spread * (1f + lift * 0.12f);
            // The caster's heading turned into the floor's frame, so a long sofa casts a long blob.
            var local = Quaternion.Inverse(floorRotation) * t.Rotation;
            var heading = Vector3.Transform(Vector3.UnitX, local);
            var yaw = MathF.Atan2(-heading.Z, heading.X);
            var foot = centre + down * (Vector3.Dot(centre - top, n) / -Vector3.Dot(down, n)) + n * (Lift + drawn * LiftStep);
            var m = Matrix4x4.CreateScale(box.Size.X * scale.X * grow, 1f, box.Size.Z * scale.Z * grow)
                * Matrix4x4.CreateRotationY(yaw)
                * Matrix4x4.CreateFromQuaternion(floorRotation)
                * Matrix4x4.CreateTranslation(foot);
            meshes.Blob(_quad, m, new Raylib_cs.Color(20, 16, 30, (int)(strength * 255f)));
            drawn++;
        }
        Gfx.DrawRenderBatchActive();
        Gfx.EnableBackfaceCulling();
    }

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }
        UnloadMesh(_quad);
        _loaded = false;
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        _quad = GenMeshPlane(1f, 1f, 1, 1);
    }
}
