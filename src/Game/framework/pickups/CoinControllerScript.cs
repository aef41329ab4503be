using System.Numerics;

namespace Selvane;

/// <summary>A 3D coin pickup, spinning about its own forward axis.</summary>
public class CoinControllerScript() : SpinningPickupScript("Coin", Vector3.UnitZ)
{
    protected override void Count() => GlobalDataScript.TempCoin += 1;
}
