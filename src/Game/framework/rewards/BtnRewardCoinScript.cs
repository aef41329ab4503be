using System.Globalization;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>A gift of coins for a rewarded ad; usable again after each award.</summary>
public sealed class BtnRewardCoinScript : SceneScript
{
    private AdMobControllerScript? AdMob;
    private CoinGetAnimScript? CoinAnim;

    public UiText? TxtNum { get; set; }

    protected internal override void Start()
    {
        AdMob = ButtonSupport.FindAdController(this);
        CoinAnim = GetComponent<CoinGetAnimScript>();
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
        if (CoinAnim is not null && CoinAnim.AnimMode != CoinGetAnimScript.E_ANIM_MODE.IDLE)
        {
            return;
        }
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.COINT_GET;
        AdMob?.ShowRewardedAd();
    }

    protected internal override void FrameTick()
    {
        if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.COINT_GET))
        {
            CoinAnim?.AnimStart(GlobalDataScript.CoinCount, GlobalDataScript.RewardCoinNum);
            GlobalDataScript.CoinCount = GlobalDataScript.CoinCount + GlobalDataScript.RewardCoinNum;
        }
        if (CoinAnim is not null && CoinAnim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.END)
        {
            CoinAnim.AnimMode = CoinGetAnimScript.E_ANIM_MODE.IDLE;
        }
    }
}
