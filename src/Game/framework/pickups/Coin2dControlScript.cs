namespace Selvane;

/// <summary>A 2D coin pickup.</summary>
public class Coin2dControlScript() : FlatPickupScript("Coin2D")
{
    protected override void Count() => GlobalDataScript.TempCoin += 1;
}
