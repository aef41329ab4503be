using System.Numerics;
using Selvane;
using TiltRoom.Platform;

/// <summary>
/// Warns of each tilt a moment before it comes, so the player can brace: an arrow on the floor beside the
/// character points the way things will slide, the view shakes a little and a rising tone sounds. It only
/// watches the stage mover; the tilt cycle's timing is the mover's alone.
/// </summary>
public sealed class TiltCueScript : SceneScript
{
    /// <summary>Seconds of warning before a tilt step begins.</summary>
    // Long enough that a person who reacts in half a second still has a moment to step aside.
    public const float CUE_TIME = 0.8f;

    private const float ARROW_DISTANCE = 2.2f;
    private const float SHAKE_SIZE = 0.05f;
    private const float BLINK_STEP = 0.1f;

    public AudioClip? AcpCue;

    private StageMoverScript? _mover;
    private SceneObject? _player;
    private SceneObject _arrow = null!;
    private MeshShape[] _arrowShapes = [];
    private AudioSource? _source;
    private Camera? _camera;
    private StageLayout? _room;

    /// <summary>A warning is showing now (tests read it).</summary>
    internal bool Cueing { get; private set; }

    /// <summary>The way things will slide in the coming step, in the stage's own space (x or z, unit length).</summary>
    internal Vector3 SlideDirection { get; private set; }

    protected override void Start()
    {
        _mover = GetComponent<StageMoverScript>();
        _room = GetComponent<StageInfo>()?.Layout;
        _source = SceneObject.AddComponent(new AudioSource { Clip = AcpCue, Volume = 0.7f });
        _camera = Camera.Main(Engine);
        _arrow = SceneObject.CreateChild("TiltCue");
        // Part of the room: it gives way to the character like the pieces do.
        _arrow.AddComponent(new DrawTraits { FadesWhenCovering = true });
        var colour = new Color(1f, 0.62f, 0.1f);
        _arrowShapes =
        [
            _arrow.AddComponent(new MeshShape { Size = new Vector3(0.35f, 0.04f, 1.1f), Offset = new Vector3(0f, 0f, -0.3f), Color = colour }),
            Head(_arrow, 35f, colour),
            Head(_arrow, -35f, colour),
        ];
        _arrow.SetActive(false);
    }

    private static MeshShape Head(SceneObject arrow, float yaw, Color colour)
    {
        var half = arrow.CreateChild("Head", new Vector3(MathF.Sign(yaw) * -0.22f, 0f, 0.25f));
        half.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0f, yaw, 0f));
        return half.AddComponent(new MeshShape { Size = new Vector3(0.3f, 0.04f, 0.8f), Color = colour });
    }

    protected override void FrameTick()
    {
        var mover = _mover;
        var due = mover is { StopFlg: false } && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY
            && mover.IntervalCount < mover.AngleInterval && mover.AngleInterval - mover.IntervalCount <= CUE_TIME;
        if (due && !Cueing)
        {
            SlideDirection = ComingSlide(mover!);
            _source?.PlayOneShot(AcpCue!);
        }
        Cueing = due;
        _arrow.SetActive(due && SlideDirection != Vector3.Zero);
        if (_camera is not null)
        {
            var t = Time.Now * 40.0;
            _camera.Shake = due ? new Vector3((float)Math.Sin(t), (float)Math.Cos(t * 1.3), 0f) * SHAKE_SIZE : Vector3.Zero;
        }
        if (!_arrow.ActiveSelf)
        {
            return;
        }
        // Beside the character, on the floor, inside the room.
        if (_player is null || _player.IsDestroyed)
        {
            _player = SceneObject.FindChild("Player");
        }
        var at = _player is { IsDestroyed: false } ? Transform.InverseTransformPoint(_player.Transform.Position) : Vector3.Zero;
        at += SlideDirection * ARROW_DISTANCE;
        var (hw, hl) = _room is null ? (0.6f, 0.6f) : (_room.HalfWidth, _room.HalfLength);
        at = new Vector3(Math.Clamp(at.X, -hw + 0.6f, hw - 0.6f), 0.03f, Math.Clamp(at.Z, -hl + 0.6f, hl - 0.6f));
        _arrow.Transform.LocalPosition = at;
        _arrow.Transform.LocalRotation = MathUtil.LookRotation(SlideDirection, Vector3.UnitY);
        var lit = (int)((mover!.AngleInterval - mover.IntervalCount) / BLINK_STEP) % 2 == 0;
        foreach (var shape in _arrowShapes)
        {
            shape.Enabled = lit;
        }
    }

    /// <summary>
    /// The step that follows the rest, chosen as the mover will choose it: a step towards a lower x angle drops
    /// the near end (things slide to -z), a higher one the far end; a lower z angle drops the +x side, a higher one the -x side.
    /// </summary>
    private static Vector3 ComingSlide(StageMoverScript m)
    {
        var order = m.OrderNum;
        if (order != m.UpNum && order != m.DownNum && order != m.RightNum && order != m.LeftNum)
        {
            order = 1; // past the last step the mover wraps to the first
        }
        if (order == m.UpNum)
        {
            return Toward(-m.RoomAngle - m.XRot, -Vector3.UnitZ);
        }
        if (order == m.DownNum)
        {
            return Toward(m.RoomAngle - m.XRot, -Vector3.UnitZ);
        }
        if (order == m.RightNum)
        {
            return Toward(-m.RoomAngle - m.ZRot, Vector3.UnitX);
        }
        return order == m.LeftNum ? Toward(m.RoomAngle - m.ZRot, Vector3.UnitX) : Vector3.Zero;
    }

    /// <summary>The slide for a turn by <paramref name="change"/> degrees whose negative slides along <paramref name="negative"/>.</summary>
    private static Vector3 Toward(float change, Vector3 negative)
        => MathF.Abs(change) < 0.5f ? Vector3.Zero : change < 0f ? negative : -negative;
}
