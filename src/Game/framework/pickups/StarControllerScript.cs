using System.Numerics;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>A 3D star pickup: spins in place; the first collider to enter its trigger collects it.</summary>
public class StarControllerScript : SceneScript
{
    private const float ROTATE_SPEED = 50.0f;
    internal SceneObject? Star;
    internal Animator? StarAnim;
    internal ParticleEffect? KiraParticle;
    internal bool GetFlg;

    protected internal override void Start()
    {
        GetFlg = false;
        Star = SceneObject.FindChild("Star");
        StarAnim = Star?.GetComponent<Animator>();
        if (StarAnim is not null)
        {
            StarAnim.Enabled = false;
        }
        KiraParticle = PickupParts.FindSparkle(SceneObject);
    }

    protected internal override void FrameTick()
    {
        if (GetFlg || Star is null)
        {
            return;
        }
        var t = Star.Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, ROTATE_SPEED * Time.DeltaTime * MathUtil.Deg2Rad);
    }

    protected internal override void TriggerEnter(BoxCollider other)
    {
        if (GetFlg)
        {
            return;
        }
        GetFlg = true;
        PickupParts.Play(KiraParticle);
        if (StarAnim is not null)
        {
            StarAnim.Enabled = true;
            StarAnim.Play("Victory");
        }
        GlobalDataScript.TempStar += 1;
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
