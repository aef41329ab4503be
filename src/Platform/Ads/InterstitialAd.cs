/*
 * Fixes the kind to Interstitial; loading state and Show come from FullScreenAd.
 */
namespace TiltRoom.Platform.Ads;

public sealed class InterstitialAd(AdsSdk sdk, string unitId) : FullScreenAd(sdk, AdKind.Interstitial, unitId)
{
}
