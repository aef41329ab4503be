using System.Numerics;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>A 3D pickup: its body spins in place; the first collider to enter its trigger collects it.</summary>
public abstract class SpinningPickupScript(string bodyName, Vector3 spinAxis) : PickupScript(bodyName)
{
    private const float ROTATE_SPEED = 50.0f;
    internal Animator? BodyAnim;

    protected override void Start()
    {
        base.Start();
        BodyAnim = Body?.GetComponent<Animator>();
        if (BodyAnim is not null)
        {
            BodyAnim.Enabled = false;
        }
    }

    protected override void FrameTick()
    {
        if (GetFlg || Body is null)
        {
            return;
        }
        var t = Body.Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(spinAxis, ROTATE_SPEED * Time.DeltaTime * MathUtil.Deg2Rad);
    }

    protected override void TriggerEnter(BoxCollider other)
    {
        if (!Claim())
        {
            return;
        }
        PickupParts.Play(KiraParticle);
        if (BodyAnim is not null)
        {
            BodyAnim.Enabled = true;
            BodyAnim.Play("Victory");
        }
        Count();
        Destroy(SceneObject, 1.0f);
        GetComponent<AudioSource>()?.Play();
        // Collected, the volume stops overlapping things: the player's hit judges would otherwise count
        // the pickup as something pressing on the character for the second it lingers.
        var trigger = GetComponent<BoxCollider>();
        if (trigger is not null)
        {
            trigger.Enabled = false;
        }
    }
}
