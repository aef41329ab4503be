using System.Globalization;

namespace Selvane;

/// <summary>Multiplies the cleared level's coins for a rewarded ad, shows them flying in, then goes on.</summary>
public sealed class BtnGameClearBonusScript : RewardAdButtonScript
{
    protected override void Start()
    {
        base.Start();
        if (TxtNum is not null)
        {
            TxtNum.Text = "x" + GlobalDataScript.RewardUpGameCoinRate.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The award is flying in; the level is banked and its screen takes no press until it ends.</summary>
    public bool AwardRunning => ButtonSupport.AwardRunning(CoinAnim);

    public void PointerUpUI()
    {
        // A second bonus would bank the level again and restart the flight over the coins still flying.
        if (AwardRunning)
        {
            return;
        }
        RequestReward(GlobalDataScript.E_REWARD_ID.CLEAR_BONUS);
    }

    protected override void FrameTick()
    {
        if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.CLEAR_BONUS))
        {
            var nowCoin = GlobalDataScript.CoinCount + GlobalDataScript.TempCoin;
            var old = GlobalDataScript.TempCoin;
            GlobalDataScript.TempCoin = old * GlobalDataScript.RewardUpGameCoinRate;
            var bonus = GlobalDataScript.TempCoin - old;
            GlobalDataScript.ClearStage();
            FirebaseControllerScript.FirebaseEventSend("Level", GlobalDataScript.NowLevel, "LevelClear");
            if (CoinAnim is null)
            {
                // Without the animation there is nothing to wait for.
                ButtonSupport.LevelEndRouting(Engine, AdMob);
                return;
            }
            CoinAnim.AnimStart(nowCoin, bonus);
        }
        if (CoinAnim is not null && CoinAnim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.END)
        {
            CoinAnim.AnimMode = CoinGetAnimScript.E_ANIM_MODE.IDLE;
            ButtonSupport.LevelEndRouting(Engine, AdMob);
        }
    }
}
