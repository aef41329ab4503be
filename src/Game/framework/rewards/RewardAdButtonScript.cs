using TiltRoom.Platform;

namespace Selvane;

/// <summary>A button that asks for a rewarded ad and shows the coins it pays flying in.</summary>
public abstract class RewardAdButtonScript : SceneScript
{
    private protected AdMobControllerScript? AdMob;
    private protected CoinGetAnimScript? CoinAnim;

    public UiText? TxtNum { get; set; }

    protected override void Start()
    {
        AdMob = ButtonSupport.FindAdController(this);
        CoinAnim = GetComponent<CoinGetAnimScript>();
    }

    /// <summary>Marks which reward the ad pays, then shows it.</summary>
    private protected void RequestReward(GlobalDataScript.E_REWARD_ID reward)
    {
        GlobalDataScript.RewardID = reward;
        AdMob?.ShowRewardedAd();
    }
}
