using System.Numerics;

namespace Selvane;

/// <summary>A 3D star pickup, spinning about the vertical.</summary>
public class StarControllerScript() : SpinningPickupScript("Star", Vector3.UnitY)
{
    protected override void Count() => GlobalDataScript.TempStar += 1;
}
