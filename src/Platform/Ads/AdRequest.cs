/*
 * Carries the options of one Ad.LoadAd call, which throws on a null request unless the ad is
 * already destroyed.
 */
namespace TiltRoom.Platform.Ads;

/// <summary>One ad request.</summary>
public sealed class AdRequest
{
    public bool TagForChildDirectedTreatment { get; init; }
}
