using System.Numerics;
using Selvane;
using TiltRoom.Platform;

/// <summary>
/// Tilts the whole stage in a fixed cycle of steps (x one way, then the other, then z both ways) with a
/// rest between them, places the camera at the stage's start, and freezes or clears the stage at the end.
/// </summary>
public class StageMoverScript : SceneScript
{
    public Vector3 GoalOffset = new(0f, 0f, -4.5f);
    public float AngleInterval = 5f;
    public float RoomAngle = 30f;
    public float RotSpeed = 30f;
    private const int MAX_ANGLE = 360;
    public int UpNum = 1;
    public int DownNum = 2;
    public int RightNum = 3;
    public int LeftNum = 4;
    internal int OrderNum = 1;
    internal float XRot;
    internal float ZRot;
    internal float IntervalCount;
    internal RigidBody[] StageObjRig = [];
    public static readonly Vector3 CAMERA_FIRST_POS = new(0f, 21.46f, -13.58f);
    public static readonly Vector3 CAMERA_FIRST_ROT = new(53.125f, 0f, 0f);
    internal bool StopFlg;

    protected override void Start()
    {
        // The editor's ranges, kept when a template sets a value out of them.
        AngleInterval = Math.Clamp(AngleInterval, 0f, 10f);
        RoomAngle = Math.Clamp(RoomAngle, 0f, 45f);
        RotSpeed = Math.Clamp(RotSpeed, 0f, 100f);
        UpNum = Math.Clamp(UpNum, 0, 4);
        DownNum = Math.Clamp(DownNum, 0, 4);
        RightNum = Math.Clamp(RightNum, 0, 4);
        LeftNum = Math.Clamp(LeftNum, 0, 4);

        var camera = Camera.Main(Engine);
        if (camera is not null)
        {
            camera.Transform.Position = CAMERA_FIRST_POS;
            camera.Transform.EulerAngles = CAMERA_FIRST_ROT;
        }
        IntervalCount = AngleInterval;
        var bodies = new List<RigidBody>();
        SceneObject.GetComponentsInChildren(bodies, includeInactive: false);
        StageObjRig = [.. bodies];
    }

    protected override void FrameTick()
    {
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY || StopFlg)
        {
            return;
        }
        if (IntervalCount < AngleInterval)
        {
            IntervalCount += Time.DeltaTime;
            return;
        }
        if (OrderNum == UpNum)
        {
            XRot = -RoomAngle;
            CheckXAxisAngle();
        }
        else if (OrderNum == DownNum)
        {
            XRot = RoomAngle;
            CheckXAxisAngle();
        }
        else if (OrderNum == RightNum)
        {
            ZRot = -RoomAngle;
            CheckZAxisAngle();
        }
        else if (OrderNum == LeftNum)
        {
            ZRot = RoomAngle;
            CheckZAxisAngle();
        }
        else
        {
            OrderNum = 1;
        }
        var target = MathUtil.FromEuler(new Vector3(XRot, 0f, ZRot));
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, target, RotSpeed * Time.DeltaTime);
    }

    /// <summary>Where the tilt cycle stands: "rest", "cue" (the warning shows), "step" (turning) or "stopped".</summary>
    public string Phase => StopFlg || GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY ? "stopped"
        : IntervalCount >= AngleInterval ? "step"
        : SecondsToNextStep <= TiltCueScript.CUE_TIME ? "cue" : "rest";

    /// <summary>Seconds of rest left before the next step begins; 0 while a step turns.</summary>
    public float SecondsToNextStep => MathF.Max(0f, AngleInterval - IntervalCount);

    private void CheckXAxisAngle()
    {
        if (StepEnded(Transform.EulerAngles.X, XRot))
        {
            IntervalCount = 0f;
            OrderNum++;
        }
    }

    private void CheckZAxisAngle()
    {
        if (StepEnded(Transform.EulerAngles.Z, ZRot))
        {
            IntervalCount = 0f;
            OrderNum++;
        }
    }

    /// <summary>Euler angles read back from a rotation miss whole degrees by a few millionths.</summary>
    private const float WHOLE_DEGREE_TOLERANCE = 0.001f;

    private static bool StepEnded(float angle, float targetAngle)
    {
        var t = (int)(targetAngle < 0f ? targetAngle + MAX_ANGLE : targetAngle);
        // The target itself reads back as 30.000002, whose ceiling (31) would never meet it: the stage then
        // held its tilt for the rest of the level. An angle this close to the target counts as the target.
        if (MathF.Abs(angle - t) < WHOLE_DEGREE_TOLERANCE)
        {
            return true;
        }
        return (int)MathF.Ceiling(angle) == t;
    }

    /// <summary>Freezes the stage: no more tilting, every body collected at start turns kinematic.</summary>
    public void SetisKinematic()
    {
        StopFlg = true;
        foreach (var body in StageObjRig)
        {
            // Bodies destroyed since the start (a collected pickup) are passed over.
            if (body.SceneObject is { IsDestroyed: false })
            {
                body.IsKinematic = true;
            }
        }
    }

    /// <summary>Hides the obstacles and items that are direct children of the stage.</summary>
    public void SetObjActive()
    {
        foreach (var child in Transform.Children)
        {
            var o = child.SceneObject;
            if (o.Name == "Player")
            {
                continue;
            }
            if (o.Tag == "Obstacle" || o.Tag == "Item")
            {
                o.SetActive(false);
            }
        }
    }
}
