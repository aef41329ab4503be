using System.Globalization;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>Multiplies the cleared level's coins for a rewarded ad, shows them flying in, then goes on.</summary>
public sealed class BtnGameClearBonusScript : SceneScript
{
    private AdMobControllerScript? AdMob;
    private CoinGetAnimScript? CoinAnim;

    public UiText? TxtNum { get; set; }

    protected internal override void Start()
    {
        AdMob = ButtonSupport.FindAdController(this);
        CoinAnim = GetComponent<CoinGetAnimScript>();
        if (TxtNum is not null)
        {
            TxtNum.Text = "x" + GlobalDataScript.RewardUpGameCoinRate.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void PointerUpUI()
    {
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.CLEAR_BONUS;
        AdMob?.ShowRewardedAd();
    }

    protected internal override void FrameTick()
    {
        if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.CLEAR_BONUS))
        {
            var nowCoin = GlobalDataScript.CoinCount + GlobalDataScript.TempCoin;
            var old = GlobalDataScript.TempCoin;
            GlobalDataScript.TempCoin = old * GlobalDataScript.RewardUpGameCoinRate;
            if (CoinAnim is null)
            {
                // Without the animation the bonus is still banked; the routing follows below.
                GlobalDataScript.ClearStage();
                FirebaseControllerScript.FirebaseEventSend("Level", GlobalDataScript.NowLevel, "LevelClear");
                ButtonSupport.LevelEndRouting(Engine, AdMob);
                return;
            }
            CoinAnim.AnimStart(nowCoin, GlobalDataScript.TempCoin - old);
            GlobalDataScript.ClearStage();
            FirebaseControllerScript.FirebaseEventSend("Level", GlobalDataScript.NowLevel, "LevelClear");
        }
        if (CoinAnim is not null && CoinAnim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.END)
        {
            CoinAnim.AnimMode = CoinGetAnimScript.E_ANIM_MODE.IDLE;
            ButtonSupport.LevelEndRouting(Engine, AdMob);
        }
    }
}
