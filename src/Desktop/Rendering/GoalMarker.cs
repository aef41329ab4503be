using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace TiltRoom.Desktop;

/// <summary>
/// While the goal is out of the view, under the HUD or behind something drawn opaque, a green marker at the edge
/// of the play area points the way to it.
/// </summary>
internal sealed class GoalMarker
{
    /// <summary>Shares of the window's height the HUD strips take at the top and the bottom.</summary>
    public const float TopStrip = 0.13f, BottomStrip = 0.13f;

    private const float Radius = 30f;
    private const float Inset = Radius + 22f;
    private static readonly RColor Fill = new(76, 217, 115, 255);
    private static readonly RColor Rim = new(255, 255, 255, 255);
    private static readonly RColor Shadow = new(0, 0, 0, 70);

    private SceneObject? _goal;

    /// <summary>Whether the marker was drawn in the last frame, and where (window pixels, y down).</summary>
    public bool Shown { get; private set; }

    public Vector2 Position { get; private set; }

    public void Draw(GameEngine engine, SceneRenderer scene)
    {
        Shown = false;
        var player = scene.Fader.Player;
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY || player is null
            || player.GetComponent<PlayerControllScript>() is not { ClearFlg: false, FailedFlg: false })
        {
            return;
        }
        if (_goal is null || _goal.IsDestroyed)
        {
            _goal = TraitLookup.Goal(engine);
        }
        if (_goal is null || !_goal.ActiveInHierarchy)
        {
            return;
        }
        var frame = scene.LastFrame;
        var target = _goal.Transform.Position + _goal.Transform.Up * 0.3f;
        var w = frame.Width;
        var h = frame.Height;
        var min = new Vector2(Inset, h * TopStrip + Inset);
        var max = new Vector2(w - Inset, h * (1f - BottomStrip) - Inset);
        var inFront = frame.ToScreen(target, out var pixel);
        var inArea = inFront && pixel.X >= min.X - Inset && pixel.X <= max.X + Inset && pixel.Y >= min.Y - Inset && pixel.Y <= max.Y + Inset;
        if (inArea && !scene.Fader.Blocks(frame.Position, target, OccluderFader.OwnerOf(_goal)))
        {
            return;
        }
        var centre = (min + max) / 2f;
        Vector2 dir;
        if (inFront)
        {
            dir = pixel - centre;
        }
        else
        {
            var d = Vector3.Transform(target - frame.Position, Quaternion.Conjugate(frame.Rotation));
            dir = new Vector2(d.X, -d.Y);
        }
        if (dir.LengthSquared() < 1f)
        {
            dir = new Vector2(0f, -1f);
        }
        dir = Vector2.Normalize(dir);
        // Where the line from the middle towards the goal meets the edge of the area, or the goal itself when it
        // is inside the area but covered.
        var half = (max - min) / 2f;
        var reach = MathF.Min(dir.X == 0 ? float.MaxValue : half.X / MathF.Abs(dir.X), dir.Y == 0 ? float.MaxValue : half.Y / MathF.Abs(dir.Y));
        var at = inArea ? Vector2.Clamp(pixel, min, max) : centre + dir * reach;
        Position = at;
        Shown = true;

        var pulse = Radius * (1f + 0.08f * MathF.Sin((float)GetTime() * 6f));
        Gfx.DrawCircleV(at + new Vector2(2, 3), pulse + 3f, Shadow);
        Gfx.DrawCircleV(at, pulse + 3f, Rim);
        Gfx.DrawCircleV(at, pulse, Fill);
        // A little flag inside, and an arrow on the rim towards the goal.
        Gfx.DrawRectangleV(at + new Vector2(-9, -14), new Vector2(4, 28), Rim);
        Gfx.DrawTriangle(at + new Vector2(-5, -14), at + new Vector2(-5, 2), at + new Vector2(13, -6), Rim);
        var tip = at + dir * (pulse + 18f);
        var side = new Vector2(-dir.Y, dir.X) * 11f;
        var baseCentre = at + dir * (pulse + 4f);
        Gfx.DrawTriangle(tip, baseCentre - side, baseCentre + side, Rim);
        Gfx.DrawTriangle(tip, baseCentre + side, baseCentre - side, Rim);
    }
}
