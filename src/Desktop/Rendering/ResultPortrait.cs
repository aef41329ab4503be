using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// The character on a result panel: while a panel's portrait frame is shown, the figure is drawn from the
/// front into a small picture and set in a round badge there, so the panel never hides who played.
/// </summary>
internal sealed class ResultPortrait
{
    private const int Size = 384;

    private readonly List<SceneObject> _frames = [];
    private RenderTexture2D _target;
    private bool _loaded;
    private PlayerControllScript? _player;

    public void Draw(GameEngine engine, SceneRenderer scene)
    {
        var ui = engine.GetModule<UiSystem>();
        var shown = ui is null ? null : ShownFrame(engine);
        var frame = shown?.GetComponent<UiRect>();
        if (frame is null || ui is null || shown is null)
        {
            return;
        }
        if (_player is null || _player.SceneObject.IsDestroyed)
        {
            _player = engine.FindComponent<PlayerControllScript>();
        }
        if (_player is null)
        {
            return;
        }
        if (!_loaded)
        {
            _loaded = true;
            _target = LoadRenderTexture(Size, Size);
            Gfx.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        var box = UiLayoutReader.ToScreen(ui, frame.GetCanvasBounds(), GetScreenHeight());

        // Framed in the figure's own axes, so a tilted room or a lean still shows it upright and whole.
        var root = _player.SceneObject;
        var t = root.Transform;
        var p = t.Position;
        var up = t.Up;
        var f = t.Forward - up * Vector3.Dot(t.Forward, up);
        f = f.LengthSquared() > 1e-4f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var side = Vector3.Cross(up, f);
        var eye = p + f * 3.6f + side * 1.0f + up * 1.3f;
        var target = p + up * 0.75f;
        var reshape = Matrix4x4.Identity;
        if (shown.GetComponent<DrawTraits>() is { PortraitFlattened: true })
        {
            // Lost: drawn squat and wide, front-on whichever way the squash went, so the face still reads.
            reshape = Flattened(p, t.Rotation, t.LossyScale);
            eye = p + f * 2.7f + up * 0.8f;
            target = p + up * 0.4f;
        }
        var camera = new Camera3D(eye, target, up, 34f, CameraProjection.Perspective);

        Gfx.BeginTextureMode(_target);
        Gfx.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Lit from over the viewer's shoulder, so the face and the front read in the picture whatever the room's light.
        scene.DrawFigure(root, camera, target - (eye + up * 1.5f + side * 0.8f), reshape);
        Gfx.EndTextureMode();

        var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        var r = MathF.Min(box.Width, box.Height) / 2f;
        Gfx.DrawCircleV(centre, r, new Raylib_cs.Color(255, 214, 90, 255));
        Gfx.DrawCircleV(centre, r * 0.92f, new Raylib_cs.Color(255, 250, 235, 255));
        // Render textures come out upside down: flip the source.
        Gfx.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Size, -Size), new Rectangle(centre.X - r, centre.Y - r, 2f * r, 2f * r), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Undoes the figure's own scale about its feet and sets a squat one in its place, in the figure's axes:
    /// a flat squash seen edge on or from above would leave nothing of the face.
    /// </summary>
    internal static Matrix4x4 Flattened(Vector3 feet, Quaternion rotation, Vector3 scale)
    {
        static float Inv(float v) => MathF.Abs(v) > 1e-3f ? 1f / v : 1f;
        var squat = new Vector3(1.3f * Inv(scale.X), 0.55f * Inv(scale.Y), 0.6f * Inv(scale.Z));
        return Matrix4x4.CreateTranslation(-feet) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation))
            * Matrix4x4.CreateScale(squat) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(feet);
    }

    /// <summary>The shown portrait frame of a result panel, if any.</summary>
    private SceneObject? ShownFrame(GameEngine engine)
    {
        if (_frames.Count == 0 || _frames[0].IsDestroyed)
        {
            _frames.Clear();
            var objects = engine.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                if (!objects[i].IsDestroyed && objects[i].GetComponent<DrawTraits>() is { PortraitFrame: true })
                {
                    _frames.Add(objects[i]);
                }
            }
        }
        foreach (var frame in _frames)
        {
            if (frame.ActiveInHierarchy)
            {
                return frame;
            }
        }
        return null;
    }

    public void Unload()
    {
        if (_loaded)
        {
            UnloadRenderTexture(_target);
            _loaded = false;
        }
    }
}
