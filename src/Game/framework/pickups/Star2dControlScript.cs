namespace Selvane;

/// <summary>A 2D star pickup.</summary>
public class Star2dControlScript() : FlatPickupScript("Star2D")
{
    protected override void Count() => GlobalDataScript.TempStar += 1;
}
