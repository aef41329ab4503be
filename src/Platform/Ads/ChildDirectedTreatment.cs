/*
 * Tri-state tag for RequestConfiguration; left unset, it is Unspecified, the zero value.
 */
namespace TiltRoom.Platform.Ads;

public enum ChildDirectedTreatment
{
    Unspecified,
    Yes,
    No,
}
