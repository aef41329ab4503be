/*
 * A press only records the SKIP reward id and asks for the ad; the level changes later, when
 * FrameTick finds that reward granted.
 */
using TiltRoom.Platform;

namespace Selvane;

/// <summary>Skips the level for a rewarded ad.</summary>
public sealed class BtnSkipScript : SceneScript
{
    private AdMobControllerScript? AdMob;

    protected override void Start() => AdMob = ButtonSupport.FindAdController(this);

    public void PointerUpUI()
    {
        if (DrillBreak.Is(DrillBreak.SkipThrows))
        {
            throw new InvalidOperationException("broken on purpose for a drill");
        }
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.SKIP;
        AdMob?.ShowRewardedAd();
    }

    protected override void FrameTick()
    {
        if (!GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.SKIP))
        {
            return;
        }
        // Zeroed rather than banked: the pickups of a skipped level do not count.
        GlobalDataScript.TempCoin = 0;
        GlobalDataScript.TempStar = 0;
        GlobalDataScript.NowLevel = GlobalDataScript.NextLevel();
        // NowLevel has already moved on, so the event carries the level skipped to, not the one
        // skipped.
        FirebaseControllerScript.FirebaseEventSend("Level", GlobalDataScript.NowLevel, "LevelSkip");
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
    }
}
