namespace TiltRoom.Platform.Ads;

/// <summary>What a rewarded ad pays when it was watched to the end.</summary>
public readonly record struct Reward(double Amount, string Type);
