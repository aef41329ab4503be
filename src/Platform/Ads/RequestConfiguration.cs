namespace TiltRoom.Platform.Ads;

/// <summary>Settings that apply to every request.</summary>
public sealed class RequestConfiguration
{
    public ChildDirectedTreatment TagForChildDirectedTreatment { get; init; }
}
