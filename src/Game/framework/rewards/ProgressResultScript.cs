/*
 * Start picks one present and shows it, and PointerUpGet asks the ad controller for a rewarded ad.
 * FrameTick then polls the reward flag and, once it reports this screen's reward, gives the
 * present, clears the progress and schedules the return to the game. PointerUpNoThanks also clears
 * the progress but leaves at once with nothing given.
 */
using System.Globalization;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>The present for a full progress bar: the first skin not owned, or coins when all are owned, for a rewarded ad.</summary>
public sealed class ProgressResultScript : SceneScript
{
    public UiText? TxtNum { get; set; }

    public SceneObject? ImgCongra { get; set; }

    public SceneObject? TxtSkinGet { get; set; }

    public SceneObject? ImgGetBtn { get; set; }

    public SceneObject? TxtNoThanks { get; set; }

    public AdMobControllerScript? AdMob { get; private set; }

    public ItemObjScript? ItemObj { get; private set; }

    protected override void Start()
    {
        ImgCongra?.SetActive(true);
        TxtSkinGet?.SetActive(false);
        ImgGetBtn?.SetActive(true);
        TxtNoThanks?.SetActive(true);
        AdMob = AdMobControllerScript.Of(Engine);
        // Kept for the payout: FrameTick opens this same item, so the skin shown is the skin
        // given. Null means coins.
        ItemObj = GlobalDataScript.GetNotHaveItem();
        var present = GetComponent<UiImage>();
        if (ItemObj is not null)
        {
            present?.Sprite = RewardSprites.Load(Engine, ItemObj.IconFile);
            TxtNum?.Text = "x1";
        }
        else
        {
            present?.Sprite = RewardSprites.Load(Engine, GlobalDataScript.RESOURCE_SPRITE_ROULETTE_COIN);
            TxtNum?.Text = "x" + GlobalDataScript.ProgressCoinNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void FrameTick()
    {
        if (!GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.PROGRESS_RESULT))
        {
            return;
        }
        ImgCongra?.SetActive(false);
        TxtSkinGet?.SetActive(true);
        if (ItemObj is null)
        {
            TxtSkinGet?.GetComponent<UiText>()?.Text = LabelScript.GetStr(LabelScript.eLABEL_NO.COIN_GET);
            GlobalDataScript.CoinCount = GlobalDataScript.CoinCount + GlobalDataScript.ProgressCoinNum;
        }
        else
        {
            ItemObj.OpenItem();
        }
        TxtSkinGet?.GetComponent<AudioSource>()?.Play();
        GlobalDataScript.GameProgress = 0;
        ImgGetBtn?.SetActive(false);
        TxtNoThanks?.SetActive(false);
        // The two seconds leave the result text on screen before the scene changes; both buttons
        // are already hidden, so neither can be pressed meanwhile.
        Invoke(nameof(ReturnGameScene), 2.0f);
    }

    public void PointerUpGet()
    {
        // Set before the ad is shown, because ShowRewardedAd can raise the reward flag before it
        // returns, as it does under DebugSkip.
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.PROGRESS_RESULT;
        if (AdMob is null)
        {
            Log.Error("ProgressResultScript: no ad controller; the present waits for a reward that cannot come.");
        }
        AdMob?.ShowRewardedAd();
    }

    public void PointerUpNoThanks()
    {
        GlobalDataScript.GameProgress = 0;
        Engine.LoadScene(GlobalDataScript.GameSceneName);
    }

    public void ReturnGameScene() => Engine.LoadScene(GlobalDataScript.GameSceneName);
}
