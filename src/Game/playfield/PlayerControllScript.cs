using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// The character the user steers: a floating stick from where the finger went down, eight run
/// directions over the floor, a following camera, and the contacts with floor and obstacles.
/// The crush rule and both ends of a level are in the other half of this class.
/// </summary>
public partial class PlayerControllScript : SceneScript
{
    public enum CRUSH_TYPE
    {
        NO_CRUSH = 0,
        CRUSH_AROUND = 1,
        CRUSH_HORIZONTAL = 2,
        CRUSH_VERTICAL = 3,
    }

    internal SceneObject StageObj = null!;
    internal Transform MainCameraTR = null!;
    public float PlayerSpeed = 1f;
    internal RigidBody PlayerRig = null!;
    internal Animator? PlayerAnime;
    public static readonly Vector3 CAMERA_OFFSET = new(-0.2f, 12.3f, -8.4f);
    internal Vector3 NormalVector = Vector3.Zero;
    public AudioClip[] SoundEffect = [];
    internal AudioSource SEControl = null!;
    public bool ObstacleFlg;
    // Room for every judge box at once: a first touch in play grows nothing.
    internal List<string> HitMyList = new(16);
    internal List<string> HitOtherList = new(16);
    private const int BOX_HIT_NUM = 2;
    private const int HIT_AROUND = 1;
    private const int HIT_HORIZONTAL = 3;
    private const int HIT_VERTICAL = 5;
    internal const float SHRINK_SIZE = 0.1f;
    internal bool MouseDownFlg;
    internal Vector3 PreMousePos = Vector3.Zero;
    internal Vector3 MouseDiffPos = Vector3.Zero;
    internal Vector3 MouseDiffRot = Vector3.Zero;
    internal Vector3 MoveTouchPosition = Vector3.Zero;
    internal float DeltaTouchX;
    internal float DeltaTouchY;
    internal const float FINGER_PLAY = 0.05f;
    private const float FINGER_MOVE = 3.0f;
    public Template? CrushEff;
    internal CRUSH_TYPE CrushPeformance = CRUSH_TYPE.NO_CRUSH;
    internal bool CrushPeformanceFlg;
    private const int CRUSH_PEFORMANCE_NUM = 16;
    internal int CrushCount;
    private const float CRUSH_NUM = 2.0f;
    internal bool FailedFlg;
    public static readonly Vector3 FAILED_OFFSET = new(0.3f, 4.0f, -1.7f);
    internal bool ClearFlg;
    internal Vector3 CameraGoalPos = Vector3.Zero;
    private const float CAMERA_ROT_SPEED = 80.0f;
    private const float CAMERA_POS_SPEED = 15.0f;
    public Template? ClearEffect;
    internal bool PeformanceFlg;

    private StageMoverScript? _stageMover;
    private Camera? _camera;

    /// <summary>Lens shift lost per second at the end of a level: the frame comes back to centre on the camera's forward.</summary>
    private const float END_FRAME_SPEED = 1.2f;
    private bool _floorContact;

    protected override void Start()
    {
        StageObj = Transform.Parent?.SceneObject ?? SceneObject;
        _stageMover = StageObj.GetComponent<StageMoverScript>();
        var camera = Camera.Main(Engine);
        if (camera is null)
        {
            // Steering still works; the camera moves are made on a stand-in.
            Log.Error("The player found no main camera.");
        }
        MainCameraTR = camera?.Transform ?? Engine.CreateObject("CameraStandIn").Transform;
        _camera = camera;
        PlayerRig = GetComponent<RigidBody>() ?? SceneObject.AddComponent<RigidBody>();
        PlayerAnime = GetComponentInChildren<Animator>();
        SEControl = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    protected override void FrameTick()
    {
        if (ClearFlg || FailedFlg)
        {
            // The play frame sits high to show the room ahead; the end views look at the character itself.
            if (_camera is not null)
            {
                _camera.LensShift = MathF.Max(0f, _camera.LensShift - END_FRAME_SPEED * Time.DeltaTime);
            }
        }
        if (ClearFlg)
        {
            GoalTick();
        }
        else if (FailedFlg)
        {
            FailedTick();
        }
        else
        {
            PlayTick();
        }
    }

    private void PlayTick()
    {
        // Also after the frame's physics steps: a step that pushed it through the floor is mended before it is drawn.
        HoldInRoom();
        MainCameraTR.Position = Transform.Position + CAMERA_OFFSET;

        var pointer = new Vector3(Input.Position.X, Input.Position.Y, 0f);
        if (Input.Pressed)
        {
            PlayClip(0);
            PreMousePos = pointer;
            MoveTouchPosition = pointer;
            MouseDownFlg = true;
        }
        else
        {
            if (Input.Released)
            {
                if (CrushPeformance == CRUSH_TYPE.NO_CRUSH)
                {
                    SEControl.Stop();
                }
                MouseDownFlg = false;
                PlayerRig.Velocity = Vector3.Zero;
                PlayerAnime?.Play("Stand");
            }
            if (!MouseDownFlg)
            {
                return;
            }
        }

        if (!SEControl.IsPlaying)
        {
            PlayClip(0);
        }
        DeltaTouchX = (MoveTouchPosition.X - PreMousePos.X) / Input.ScreenWidth;
        DeltaTouchY = (MoveTouchPosition.Y - PreMousePos.Y) / Input.ScreenHeight;
        MouseDiffRot = new Vector3(DeltaTouchX, 0f, DeltaTouchY);
        DeltaTouchX = Quantise(DeltaTouchX);
        DeltaTouchY = Quantise(DeltaTouchY);
        MouseDiffPos = new Vector3(DeltaTouchX, 0f, DeltaTouchY);
        MoveTouchPosition = pointer;
    }

    private static float Quantise(float delta)
    {
        if (MathF.Abs(delta) < FINGER_PLAY)
        {
            return 0f;
        }
        return delta < 0f ? -FINGER_MOVE : FINGER_MOVE;
    }

    protected override void PhysicsTick()
    {
        var onFloor = _floorContact;
        _floorContact = false;
        if (!MouseDownFlg)
        {
            HoldInRoom();
            return;
        }
        Transform.Rotation = MathUtil.LookRotation(MouseDiffRot, Vector3.UnitY);
        if (DeltaTouchX != 0f || DeltaTouchY != 0f)
        {
            var velocity = MathUtil.ProjectOnPlane(MouseDiffPos, NormalVector) * PlayerSpeed;
            if (!onFloor)
            {
                // Off the floor (it tilted away below the runner) the fall goes on; a velocity set
                // anew every step would otherwise cancel gravity and leave the character hovering.
                velocity.Y = MathF.Min(velocity.Y, PlayerRig.Velocity.Y);
            }
            PlayerRig.Velocity = DrillBreak.Is(DrillBreak.FrozenPlayer) ? Vector3.Zero : velocity;
            PlayerAnime?.Play("Run");
        }
        else
        {
            PlayerAnime?.Play("Stand");
        }
        HoldInRoom();
    }

    protected override void ContactBegin(Collision collision)
    {
        if (collision.Tag == "Obstacle" && CrushPeformance == CRUSH_TYPE.NO_CRUSH && CrushEff is not null)
        {
            var effect = Instantiate(CrushEff, Transform.Position + Vector3.UnitY, Transform.Rotation);
            Destroy(effect, 2f);
        }
    }

    protected override void ContactContinue(Collision collision)
    {
        if (collision.Tag == "Floor" && collision.Contacts.Count > 0)
        {
            NormalVector = collision.Contacts[0].Normal;
            _floorContact = true;
        }
    }

    protected override void TriggerEnter(BoxCollider other) => GoalTest(other);

    private void PlayClip(int index)
    {
        if (index < SoundEffect.Length)
        {
            SEControl.PlayOneShot(SoundEffect[index]);
        }
    }
}
