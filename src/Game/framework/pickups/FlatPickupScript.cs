using TiltRoom.Platform;

namespace Selvane;

/// <summary>A 2D pickup, collected by the first 2D collider to enter its 2D trigger.</summary>
public abstract class FlatPickupScript(string bodyName) : PickupScript(bodyName)
{
    protected override void TriggerEnter2D(BoxCollider other)
    {
        if (!Claim())
        {
            return;
        }
        Count();
        PickupParts.Collect2D(this, Body, KiraParticle);
    }
}
