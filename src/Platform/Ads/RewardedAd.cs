namespace TiltRoom.Platform.Ads;

/// <summary>A rewarded ad: pays once its countdown has run out; closing it earlier pays nothing.</summary>
public sealed class RewardedAd(AdsSdk sdk, string unitId) : FullScreenAd(sdk, AdKind.Rewarded, unitId)
{
    public event Action<Reward>? OnUserEarnedReward;

    internal void RaiseEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(reward);
}
