using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace TiltRoom.Desktop;

/// <summary>
/// While the goal is out of the view, under the HUD or behind something drawn opaque, a green marker at the edge
/// of the play area points the way to it. It never covers the character: it slides aside, or stays away this frame.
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

    /// <summary>Half the side of the square the marker covers at most: the pulsing disc, its rim and the arrow.</summary>
    public const float Reach = Radius * 1.08f + 18f;

    /// <summary>Room kept free round the character's picture.</summary>
    public const float PlayerMargin = 24f;

    /// <summary>The character's bounds on the screen in the last frame (min, max; window pixels, y down), margin not included.</summary>
    public (Vector2 Min, Vector2 Max) PlayerBox { get; private set; }

    /// <summary>Whether the marker at <paramref name="at"/> keeps clear of the character's bounds and their margin.</summary>
    public bool Clear(Vector2 at)
    {
        var (lo, hi) = PlayerBox;
        var r = Reach + PlayerMargin;
        return at.X + r <= lo.X || at.X - r >= hi.X || at.Y + r <= lo.Y || at.Y - r >= hi.Y;
    }

    /// <summary>The screen box round the character's body: the corners of its standing box, projected.</summary>
    public static (Vector2 Min, Vector2 Max) CharacterBox(SceneObject player, ViewFrame frame)
    {
        var t = player.Transform;
        var height = 1.7f * MathF.Max(t.LossyScale.Y, 0.1f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = t.Position + new Vector3((i & 1) == 0 ? -0.45f : 0.45f, (i & 2) == 0 ? 0f : height, (i & 4) == 0 ? -0.45f : 0.45f);
            if (frame.ToScreen(corner, out var p))
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }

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
        // Never over the character, where the player looks most: slide aside along the edge, or leave it out.
        PlayerBox = CharacterBox(player, frame);
        if (!Clear(at))
        {
            var along = new Vector2(-dir.Y, dir.X);
            var found = false;
            for (var step = 1; step <= 24 && !found; step++)
            {
                foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var next = Vector2.Clamp(at + along * (sign * step * 16f), min, max);
                    if (Clear(next))
                    {
                        at = next;
                        found = true;
                        break;
                    }
                }
            }
            if (!found)
            {
                return;
            }
        }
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
