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
        var frame = ui is null ? null : ShownFrame(engine)?.GetComponent<UiRect>();
        if (frame is null || ui is null)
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
        var cameraUp = up;
        // A flattened figure is seen square onto its flat side, not edge on.
        var s = t.LossyScale;
        if (s.Y < 0.5f)
        {
            eye = p + up * 3.8f + f * 0.6f;
            cameraUp = f;
        }
        else if (s.X < 0.5f)
        {
            eye = p + side * 3.8f + up * 1.0f;
        }
        var camera = new Camera3D(eye, p + up * (s.Y < 0.5f ? 0.1f : 0.75f), cameraUp, 34f, CameraProjection.Perspective);

        Gfx.BeginTextureMode(_target);
        Gfx.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Lit from over the viewer's shoulder, so the face and the front read in the picture whatever the room's light.
        scene.DrawFigure(root, camera, camera.Target - (eye + cameraUp * 1.5f + side * 0.8f));
        Gfx.EndTextureMode();

        var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        var r = MathF.Min(box.Width, box.Height) / 2f;
        Gfx.DrawCircleV(centre, r, new Raylib_cs.Color(255, 214, 90, 255));
        Gfx.DrawCircleV(centre, r * 0.92f, new Raylib_cs.Color(255, 250, 235, 255));
        // Render textures come out upside down: flip the source.
        Gfx.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Size, -Size), new Rectangle(centre.X - r, centre.Y - r, 2f * r, 2f * r), Vector2.Zero, 0f, Raylib_cs.Color.White);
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
