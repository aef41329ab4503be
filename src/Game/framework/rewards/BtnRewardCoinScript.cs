/*
 * A press requests an ad reward under COINT_GET, and FrameTick polls for that reward, starts the
 * coin flight and credits CoinCount. The button hides itself in Start when the gift is below 1.
 */
using System.Globalization;

namespace Selvane;

/// <summary>A gift of coins for a rewarded ad; usable again after each award.</summary>
public sealed class BtnRewardCoinScript : RewardAdButtonScript
{
    protected override void Start()
    {
        base.Start();
        if (GlobalDataScript.RewardCoinNum < 1)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        if (TxtNum is not null)
        {
            TxtNum.Text = "+" + GlobalDataScript.RewardCoinNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void PointerUpUI()
    {
        // END blocks a press as well as the flight itself, until FrameTick has put the mode back
        // to IDLE.
        if (CoinAnim is not null && CoinAnim.AnimMode != CoinGetAnimScript.E_ANIM_MODE.IDLE)
        {
            return;
        }
        RequestReward(GlobalDataScript.E_REWARD_ID.COINT_GET);
    }

    protected override void FrameTick()
    {
        if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.COINT_GET))
        {
            // The flight takes the balance from before the credit: with 100 coins and a gift of 50
            // it counts from 100 to 150. Crediting first would make it count from 150 to 200.
            CoinAnim?.AnimStart(GlobalDataScript.CoinCount, GlobalDataScript.RewardCoinNum);
            GlobalDataScript.CoinCount = GlobalDataScript.CoinCount + GlobalDataScript.RewardCoinNum;
        }
        if (CoinAnim is not null && CoinAnim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.END)
        {
            CoinAnim.AnimMode = CoinGetAnimScript.E_ANIM_MODE.IDLE;
        }
    }
}
