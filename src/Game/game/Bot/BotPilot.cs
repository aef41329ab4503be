using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// Steers the player down a stage's distance field to the goal with the pointer only, as a person would:
/// one press at the middle of the screen, then drags in one of eight directions. It sidesteps obstacles that bear down
/// on the player and backs off when it makes no headway.
/// </summary>
internal sealed class BotPilot(GameEngine engine, HeadlessHost host, NavField field) : IPilot
{
    private const float Drag = 0.12f;

    private readonly StageCast _cast = new(engine);
    private bool _pressed;
    private (int X, int Z) _lastDir = (99, 99);
    private float _bestDistance = float.MaxValue;
    private double _bestAt;
    private double _detourUntil;
    private (int X, int Z) _detour;

    /// <summary>A pilot for the stage now loaded; none when there is none.</summary>
    public static BotPilot? ForStage(GameEngine engine, HeadlessHost host, bool careless = false) =>
        StageInfo.Current(engine) is { } layout ? new BotPilot(engine, host, new NavField(layout)) { Careless = careless } : null;

    /// <summary>Runs the shortest way without an eye for obstacles, as a careless player would.</summary>
    public bool Careless { get; init; }

    /// <summary>Sets the pointer for the next frame.</summary>
    public void Drive()
    {
        if (!_cast.TryFind(out var player, out var stage))
        {
            return;
        }
        var now = engine.Time.Now;
        var position = player.Transform.Position;
        var local = stage.Transform.InverseTransformPoint(position);
        var flat = new Vector2(local.X, local.Z);

        var step = field.Direction(flat);
        var toTarget = new Vector2(step.X, step.Z);
        var distance = field.Distance(flat);
        if (distance < _bestDistance - 0.3f)
        {
            _bestDistance = distance;
            _bestAt = now;
        }
        else if (now - _bestAt > 2.5 && now >= _detourUntil)
        {
            // No headway: step sideways for a moment, then try again.
            var side = Quantise(new Vector2(-toTarget.Y, toTarget.X));
            _detour = ((int)(now * 7) % 2 == 0) ? side : (-side.X, -side.Z);
            _detourUntil = now + 0.8;
            _bestAt = now;
            _bestDistance = distance;
        }

        (int X, int Z) dir;
        if (now < _detourUntil)
        {
            dir = _detour;
        }
        else
        {
            var want = toTarget;
            var threat = Careless ? Vector2.Zero : Threat(stage, flat);
            if (threat != Vector2.Zero)
            {
                want = Vector2.Normalize(want + new Vector2(1e-4f, 0f)) + threat * 1.5f;
            }
            dir = Quantise(want);
        }
        Steer(dir);
    }

    /// <summary>A push away from obstacles that are close and closing in, in the stage's plane.</summary>
    private Vector2 Threat(SceneObject stage, Vector2 flat)
    {
        var push = Vector2.Zero;
        foreach (var o in _cast.Obstacles)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            var p = stage.Transform.InverseTransformPoint(o.Transform.Position);
            var away = flat - new Vector2(p.X, p.Z);
            var d = away.Length();
            if (d > 2.6f || d < 1e-3f)
            {
                continue;
            }
            var v = o.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
            var lv = Vector3.Transform(v, Quaternion.Inverse(stage.Transform.Rotation));
            var closing = Vector2.Dot(new Vector2(lv.X, lv.Z), away / d);
            if (closing > 0.4f || d < 1.5f)
            {
                push += away / d * (2.6f - d);
            }
        }
        return push;
    }

    private static (int X, int Z) Quantise(Vector2 v)
    {
        if (v.LengthSquared() < 1e-8f)
        {
            return (0, 0);
        }
        var sector = (int)MathF.Round(MathF.Atan2(v.Y, v.X) / (MathF.PI / 4f));
        var angle = sector * MathF.PI / 4f;
        return ((int)MathF.Round(MathF.Cos(angle)), (int)MathF.Round(MathF.Sin(angle)));
    }

    private void Steer((int X, int Z) dir)
    {
        var w = engine.Input.ScreenWidth;
        var h = engine.Input.ScreenHeight;
        var cx = w / 2f;
        var cy = h / 2f;
        if (!_pressed)
        {
            host.Press(cx, cy);
            _pressed = true;
            return;
        }
        if (dir == _lastDir)
        {
            return;
        }
        _lastDir = dir;
        host.Move(cx + dir.X * Drag * w, cy + dir.Z * Drag * h);
    }
}
