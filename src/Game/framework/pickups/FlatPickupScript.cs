using TiltRoom.Platform;

namespace Selvane;

/// <summary>A 2D pickup, collected by the first 2D collider to enter its 2D trigger.</summary>
public abstract class FlatPickupScript(string bodyName) : SceneScript
{
    internal SceneObject? Body;
    internal ParticleEffect? KiraParticle;
    internal bool GetFlg;

    /// <summary>Adds this pickup to the run's counter.</summary>
    protected abstract void Count();

    protected internal override void Start()
    {
        GetFlg = false;
        Body = SceneObject.FindChild(bodyName);
        KiraParticle = PickupParts.FindSparkle(SceneObject);
    }

    protected internal override void TriggerEnter2D(BoxCollider other)
    {
        if (GetFlg)
        {
            return;
        }
        GetFlg = true;
        Count();
        PickupParts.Collect2D(this, Body, KiraParticle);
    }
}
