using TiltRoom.Platform;

namespace Selvane;

/// <summary>A 2D star pickup, collected by the first 2D collider to enter its 2D trigger.</summary>
public class Star2dControlScript : SceneScript
{
    internal SceneObject? Star;
    internal ParticleEffect? KiraParticle;
    internal bool GetFlg;

    protected internal override void Start()
    {
        GetFlg = false;
        Star = SceneObject.FindChild("Star2D");
        KiraParticle = PickupParts.FindSparkle(SceneObject);
    }

    protected internal override void TriggerEnter2D(BoxCollider other)
    {
        if (GetFlg)
        {
            return;
        }
        GetFlg = true;
        GlobalDataScript.TempStar += 1;
        PickupParts.Collect2D(this, Star, KiraParticle);
    }
}
