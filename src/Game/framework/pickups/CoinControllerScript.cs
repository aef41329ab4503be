using System.Numerics;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>A 3D coin pickup: spins in place; the first collider to enter its trigger collects it.</summary>
public class CoinControllerScript : SceneScript
{
    private const float ROTATE_SPEED = 50.0f;
    internal SceneObject? Coin;
    internal Animator? CoinAnim;
    internal ParticleEffect? KiraParticle;
    internal bool GetFlg;

    protected internal override void Start()
    {
        GetFlg = false;
        Coin = SceneObject.FindChild("Coin");
        CoinAnim = Coin?.GetComponent<Animator>();
        if (CoinAnim is not null)
        {
            CoinAnim.Enabled = false;
        }
        KiraParticle = PickupParts.FindSparkle(SceneObject);
    }

    protected internal override void FrameTick()
    {
        if (GetFlg || Coin is null)
        {
            return;
        }
        var t = Coin.Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ROTATE_SPEED * Time.DeltaTime * MathUtil.Deg2Rad);
    }

    protected internal override void TriggerEnter(BoxCollider other)
    {
        if (GetFlg)
        {
            return;
        }
        GetFlg = true;
        PickupParts.Play(KiraParticle);
        if (CoinAnim is not null)
        {
            CoinAnim.Enabled = true;
            CoinAnim.Play("Victory");
        }
        GlobalDataScript.TempCoin += 1;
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
