/*
 * Sorts ads by kind; AdsSdk casts the value to index its three-slot counters, so a fourth kind
 * needs longer arrays.
 */
namespace TiltRoom.Platform.Ads;

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
