using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// Plays a stage as a casual player does, through the same floating stick as a finger: it acts on what it saw a
/// reaction time ago (0.4 to 0.6 s, drawn from the seed), re-plans at most three times a second, drags with an aim
/// error of up to 15 degrees, learns of a coming tilt only from the cue, and sees only what is on the screen.
/// It knows the room's walls (they are in plain sight) and its own stick, nothing of the physics behind the picture.
/// </summary>
internal sealed class PersonPilot : IPilot
{
    public const float MinReaction = 0.4f;
    public const float MaxReaction = 0.6f;
    public const float MaxAimErrorDegrees = 15f;

    /// <summary>Shortest time between two decisions: three a second at most.</summary>
    public const float MinPlanGap = 1f / 3f;

    // How fast the character runs per unit of the stick's step (the player script's step is 3 a frame axis).
    private const float RunSpeed = 3f;
    private const float SeeFar = 6f;
    private const float History = 1.5f;

    private readonly GameEngine _engine;
    private readonly HeadlessHost _host;
    private readonly NavField _field;
    private readonly StageCast _cast;
    private readonly Random _random;
    private readonly List<Sight> _sights = [];
    private Vector2 _pressAt;
    private bool _pressed;
    private double _nextPlan;
    private Vector2 _stick;
    private float _bestDistance = float.MaxValue;
    private double _bestAt;
    private double _detourUntil;
    private Vector2 _detour;
    private bool _waiting;
    private double _waitedSince;
    private Vector2 _lastCue;

    /// <summary>What the eye holds of one frame, in the stage's plane.</summary>
    private readonly record struct Sight(double Time, Vector2 Player, Vector2 Stick, Vector2 Downhill, Vector2 Cue, Vector2[] Obstacles, bool[] Seen);

    /// <summary>One decision: when it was made, what the person meant, and the drag it gave (tests read these).</summary>
    public readonly record struct Decision(double Time, double SeenAt, float MeantDegrees, float DraggedDegrees);

    public PersonPilot(GameEngine engine, HeadlessHost host, NavField field, int seed, float? reaction = null, float? aimError = null)
    {
        _engine = engine;
        _host = host;
        _field = field;
        _cast = new StageCast(engine);
        _random = new Random(seed);
        Reaction = reaction ?? MinReaction + (float)_random.NextDouble() * (MaxReaction - MinReaction);
        AimErrorLimit = aimError ?? MaxAimErrorDegrees;
        // A finger lands somewhere round the middle of the screen and drags a thumb's length.
        var w = engine.Input.ScreenWidth;
        var h = engine.Input.ScreenHeight;
        _pressAt = new Vector2(w * (0.4f + 0.2f * (float)_random.NextDouble()), h * (0.35f + 0.2f * (float)_random.NextDouble()));
        DragLength = h * (0.1f + 0.05f * (float)_random.NextDouble());
        Caution = 0.3f + 0.5f * (float)_random.NextDouble();
    }

    /// <summary>A person for the stage now loaded; none when there is none.</summary>
    public static PersonPilot? ForStage(GameEngine engine, HeadlessHost host, int seed, float? reaction = null, float? aimError = null) =>
        StageInfo.Current(engine) is { } layout ? new PersonPilot(engine, host, new NavField(layout), seed, reaction, aimError) : null;

    /// <summary>Seconds between seeing and acting.</summary>
    public float Reaction { get; }

    /// <summary>The largest aim error of a drag, in degrees either way.</summary>
    public float AimErrorLimit { get; }

    /// <summary>Length of a drag in pixels.</summary>
    public float DragLength { get; }

    /// <summary>How often a cue makes this person let go and watch the tilt pass before running on (0 to 1).</summary>
    public float Caution { get; }

    public List<Decision> Decisions { get; } = [];

    public void Drive()
    {
        if (!_cast.TryFind(out var player, out var stage))
        {
            return;
        }
        var now = _engine.Time.Now;
        Look(stage, player, now);
        if (!_pressed)
        {
            _host.Press(_pressAt.X, _pressAt.Y);
            _pressed = true;
            _nextPlan = now + Reaction;
            return;
        }
        if (now < _nextPlan)
        {
            return;
        }
        var seenIndex = _sights.FindLastIndex(s => s.Time <= now - Reaction);
        if (seenIndex < 0)
        {
            return;
        }
        if (Wait(now, seenIndex))
        {
            _nextPlan = now + MinPlanGap + _random.NextDouble() * 0.15;
            return;
        }
        Plan(now, seenIndex);
        _nextPlan = now + MinPlanGap + _random.NextDouble() * 0.15;
    }

    /// <summary>Records this frame as the eye sees it: the character, the room's slope, the cue, and the heavy pieces on screen.</summary>
    private void Look(SceneObject stage, SceneObject player, double now)
    {
        var camera = Camera.Main(_engine);
        var inverse = Quaternion.Inverse(stage.Transform.Rotation);
        var down = Vector3.Transform(-Vector3.UnitY, inverse);
        var cue = Vector2.Zero;
        if (stage.GetComponent<TiltCueScript>() is { Cueing: true } c)
        {
            cue = new Vector2(c.SlideDirection.X, c.SlideDirection.Z);
        }
        var obstacles = new Vector2[_cast.Obstacles.Count];
        var seen = new bool[_cast.Obstacles.Count];
        for (var i = 0; i < _cast.Obstacles.Count; i++)
        {
            var o = _cast.Obstacles[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || camera is null || !OnScreen(camera, o.Transform.Position))
            {
                continue;
            }
            var local = stage.Transform.InverseTransformPoint(o.Transform.Position);
            obstacles[i] = new Vector2(local.X, local.Z);
            seen[i] = true;
        }
        var me = stage.Transform.InverseTransformPoint(player.Transform.Position);
        _sights.Add(new Sight(now, new Vector2(me.X, me.Z), _stick, new Vector2(down.X, down.Z), cue, obstacles, seen));
        var old = _sights.FindIndex(s => s.Time >= now - History);
        if (old > 0)
        {
            _sights.RemoveRange(0, old);
        }
    }

    /// <summary>
    /// A cautious player takes the finger off when the cue shows and watches the room settle before pressing again;
    /// meanwhile the tilt may carry the character. True while waiting.
    /// </summary>
    private bool Wait(double now, int seenIndex)
    {
        var seen = _sights[seenIndex];
        if (!_waiting)
        {
            var fresh = seen.Cue != Vector2.Zero && _lastCue == Vector2.Zero;
            _lastCue = seen.Cue;
            if (!fresh || _random.NextDouble() >= Caution)
            {
                return false;
            }
            _waiting = true;
            _waitedSince = now;
            _host.Release();
            _stick = Vector2.Zero;
            return true;
        }
        _lastCue = seen.Cue;
        // Settled: the slope seen a moment apart no longer changes; never longer than a few seconds.
        var earlier = _sights.FindLastIndex(seenIndex, s => s.Time <= seen.Time - 0.2);
        var turning = seen.Cue != Vector2.Zero || earlier < 0 || Vector2.Distance(_sights[earlier].Downhill, seen.Downhill) > 0.01f;
        if (turning && now - _waitedSince < 4.0)
        {
            return true;
        }
        _waiting = false;
        var w = _engine.Input.ScreenWidth;
        var h = _engine.Input.ScreenHeight;
        _pressAt = new Vector2(w * (0.4f + 0.2f * (float)_random.NextDouble()), h * (0.35f + 0.2f * (float)_random.NextDouble()));
        _host.Press(_pressAt.X, _pressAt.Y);
        return true;
    }

    private void Plan(double now, int seenIndex)
    {
        var seen = _sights[seenIndex];
        // Where the character must be by now: what was seen, moved on by the stick held since (a person knows their own thumb).
        var me = seen.Player;
        for (var i = seenIndex + 1; i < _sights.Count; i++)
        {
            me += _sights[i].Stick * RunSpeed * (float)(_sights[i].Time - _sights[i - 1].Time);
        }
        var step = _field.Direction(me);
        var toGoal = new Vector2(step.X, step.Z);
        var distance = _field.Distance(seen.Player);
        if (distance < _bestDistance - 0.3f)
        {
            _bestDistance = distance;
            _bestAt = now;
        }
        else if (now >= _detourUntil && (now - _bestAt > 3.0 || Blocked(seenIndex)))
        {
            // Stuck on a corner or making no headway: try a way round for a moment.
            _detour = WayRound(toGoal, me);
            _detourUntil = now + 0.8;
            _bestAt = now;
            _bestDistance = distance;
        }

        Vector2 want;
        if (now < _detourUntil)
        {
            want = _detour;
        }
        else
        {
            want = toGoal == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(toGoal);
            want += Danger(seenIndex, me) * 1.5f;
        }
        if (want.LengthSquared() < 1e-4f)
        {
            Drag(now, seen.Time, Vector2.Zero, 0f);
            return;
        }
        var meant = MathF.Atan2(want.Y, want.X);
        var error = (float)(_random.NextDouble() * 2.0 - 1.0) * AimErrorLimit * MathF.PI / 180f;
        Drag(now, seen.Time, new Vector2(MathF.Cos(meant + error), MathF.Sin(meant + error)), meant);
        Decisions[^1] = Decisions[^1] with { DraggedDegrees = (meant + error) * 180f / MathF.PI };
    }

    /// <summary>The stick has been held over the last second of sight and the character has hardly moved.</summary>
    private bool Blocked(int seenIndex)
    {
        var seen = _sights[seenIndex];
        var from = _sights.FindLastIndex(seenIndex, s => s.Time <= seen.Time - 1.0);
        if (from < 0)
        {
            return false;
        }
        for (var i = from; i <= seenIndex; i++)
        {
            if (_sights[i].Stick == Vector2.Zero)
            {
                return false;
            }
        }
        return Vector2.Distance(_sights[from].Player, seen.Player) < 0.35f;
    }

    /// <summary>
    /// Round an edge the character ran into: a diagonal that jams splits into whichever of its two straight runs leads
    /// closer to the goal; a straight one steps to a side.
    /// </summary>
    private Vector2 WayRound(Vector2 toGoal, Vector2 me)
    {
        if (toGoal.X != 0f && toGoal.Y != 0f)
        {
            var alongX = new Vector2(toGoal.X, 0f);
            var alongZ = new Vector2(0f, toGoal.Y);
            return _field.Distance(me + alongX) <= _field.Distance(me + alongZ) ? alongX : alongZ;
        }
        var side = new Vector2(-toGoal.Y, toGoal.X);
        return _random.Next(2) == 0 ? side : -side;
    }

    /// <summary>
    /// A push away from heavy pieces seen closing in, judged on the sight: each one's motion is read from where it was
    /// a moment before. A tilt on its way (the cue) or under way (the slope) makes what lies uphill a danger.
    /// </summary>
    private Vector2 Danger(int seenIndex, Vector2 me)
    {
        var seen = _sights[seenIndex];
        var earlier = _sights.FindLastIndex(seenIndex, s => s.Time <= seen.Time - 0.15);
        var slope = seen.Cue != Vector2.Zero ? seen.Cue : seen.Downhill.Length() > 0.2f ? Vector2.Normalize(seen.Downhill) : Vector2.Zero;
        var push = Vector2.Zero;
        for (var i = 0; i < seen.Obstacles.Length; i++)
        {
            if (!seen.Seen[i])
            {
                continue;
            }
            var at = seen.Obstacles[i];
            var velocity = Vector2.Zero;
            if (earlier >= 0 && _sights[earlier].Seen[i])
            {
                var prior = _sights[earlier];
                velocity = (at - prior.Obstacles[i]) / (float)(seen.Time - prior.Time);
            }
            // A person reads where a sliding piece is headed, not only where it is.
            var ahead = at + velocity * Reaction;
            var away = me - ahead;
            var d = away.Length();
            if (d < 1e-3f || d > SeeFar)
            {
                continue;
            }
            var closing = Vector2.Dot(velocity, away / d);
            if (d < 2.6f && (closing > 0.4f || d < 1.5f))
            {
                push += away / d * (2.6f - d);
            }
            else if (closing > 0.4f && d < 4.5f)
            {
                // Coming this way from further off: step out of its path rather than wait for it.
                var lane = Vector2.Normalize(velocity);
                var across = new Vector2(-lane.Y, lane.X);
                var side = Vector2.Dot(away, across);
                if (MathF.Abs(side) < 1.6f)
                {
                    push += across * (side >= 0f ? 1f : -1f) * (1.6f - MathF.Abs(side)) * 1.2f;
                }
            }
            if (slope != Vector2.Zero && Vector2.Dot(away, slope) > 0f)
            {
                // Uphill of the character, in its lane: step out of the lane, not down the slope.
                var across = new Vector2(-slope.Y, slope.X);
                var side = Vector2.Dot(away, across);
                if (MathF.Abs(side) < 1.6f && d < 5f)
                {
                    push += across * (side >= 0f ? 1f : -1f) * (1.6f - MathF.Abs(side)) * 0.8f;
                }
            }
        }
        return push;
    }

    private void Drag(double now, double seenAt, Vector2 direction, float meant)
    {
        var degrees = meant * 180f / MathF.PI;
        Decisions.Add(new Decision(now, seenAt, degrees, degrees));
        var w = _engine.Input.ScreenWidth;
        var h = _engine.Input.ScreenHeight;
        var to = _pressAt + direction * DragLength;
        to = new Vector2(Math.Clamp(to.X, 1f, w - 1f), Math.Clamp(to.Y, 1f, h - 1f));
        _host.Move(to.X, to.Y);
        // The way the stick sends the character, as the player script reads a drag: each axis past the dead zone.
        var d = (to - _pressAt) / new Vector2(w, h);
        _stick = new Vector2(Axis(d.X), Axis(d.Y));
    }

    private static float Axis(float v) => MathF.Abs(v) < PlayerControllScript.FINGER_PLAY ? 0f : MathF.Sign(v);

    /// <summary>Whether a world point falls inside the picture the main camera takes.</summary>
    private bool OnScreen(Camera camera, Vector3 world)
    {
        var t = camera.Transform;
        var d = Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.Rotation));
        if (d.Z <= camera.Near)
        {
            return false;
        }
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = _engine.Input.ScreenHeight > 0 ? _engine.Input.ScreenWidth / (float)_engine.Input.ScreenHeight : 1f;
        var nx = d.X / d.Z / (tan * aspect);
        var ny = (d.Y / d.Z - tan * camera.LensShift) / tan;
        return MathF.Abs(nx) <= 1f && MathF.Abs(ny) <= 1f;
    }
}
