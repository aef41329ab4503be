using TiltRoom.Platform;

namespace Selvane;

/// <summary>A 2D coin pickup, collected by the first 2D collider to enter its 2D trigger.</summary>
public class Coin2dControlScript : SceneScript
{
    internal SceneObject? Coin;
    internal ParticleEffect? KiraParticle;
    internal bool GetFlg;

    protected internal override void Start()
    {
        GetFlg = false;
        Coin = SceneObject.FindChild("Coin2D");
        KiraParticle = PickupParts.FindSparkle(SceneObject);
    }

    protected internal override void TriggerEnter2D(BoxCollider other)
    {
        if (GetFlg)
        {
            return;
        }
        GetFlg = true;
        GlobalDataScript.TempCoin += 1;
        PickupParts.Collect2D(this, Coin, KiraParticle);
    }
}
