using TiltRoom.Platform;

namespace Selvane;

/// <summary>A pickup: a named body, a hidden sparkle, and a counter it adds to once, when first touched.</summary>
public abstract class PickupScript(string bodyName) : SceneScript
{
    internal SceneObject? Body;
    internal ParticleEffect? KiraParticle;
    internal bool GetFlg;

    /// <summary>Adds this pickup to the run's counter.</summary>
    protected abstract void Count();

    protected override void Start()
    {
        GetFlg = false;
        Body = SceneObject.FindChild(bodyName);
        KiraParticle = PickupParts.FindSparkle(SceneObject);
    }

    /// <summary>True on the first touch only: a pickup is collected once.</summary>
    private protected bool Claim()
    {
        if (GetFlg)
        {
            return false;
        }
        GetFlg = true;
        return true;
    }
}
