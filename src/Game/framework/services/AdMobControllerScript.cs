using System.Globalization;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;

namespace Selvane;

/// <summary>
/// The game's one contact with the ads SDK: keeps a banner, an interstitial and a rewarded ad requested,
/// shows them on request, raises the reward flag when a reward is due, and shows load and show failures
/// to the player by its error policy. Lives on the object <see cref="OBJECT_NAME"/>, which survives scene loads.
/// </summary>
public sealed partial class AdMobControllerScript : SceneScript
{
    /// <summary>The name of the surviving object that carries the controller.</summary>
    public const string OBJECT_NAME = "AdMob";

    public enum ADMOB_ERROR_TYPE
    {
        IGNORE = 0,
        IGNORE_AND_INTERNET_ERROR = 1,
        ALL_ERROR = 2,
    }

    // Public test units: they never pay out, so a build cannot earn from its own testers.
    public const string TEST_UNIT_BANNER_ANDROID = "ca-app-pub-3940256099942544/6300978111";
    public const string TEST_UNIT_BANNER_IOS = "ca-app-pub-3940256099942544/2934735716";
    public const string TEST_UNIT_INST_ANDROID = "ca-app-pub-3940256099942544/1033173712";
    public const string TEST_UNIT_INST_IOS = "ca-app-pub-3940256099942544/4411468910";
    public const string TEST_UNIT_REWARD_ANDROID = "ca-app-pub-3940256099942544/5224354917";
    public const string TEST_UNIT_REWARD_IOS = "ca-app-pub-3940256099942544/1712485313";

    private BannerView? bannerView;
    private InterstitialAd? interstitialAd;
    private RewardedAd? rewardedAd;
    private bool RewardShowFlg;
    private SceneObject? MsgBox;
    private bool InitFlg;

    /// <summary>Seconds after which the loading box (which has no button) offers one to close it.</summary>
    public const float LOADING_BOX_CLOSE_AFTER = 3f;

    // A failure streak (load failures until any ad loads) is shown once; its retries go on quietly, so a
    // box never comes back after the player has closed it and never stays for good.
    private bool StreakShownFlg;
    private SceneObject? LoadingBox;

    /// <summary>The error policy; set on the template.</summary>
    internal ADMOB_ERROR_TYPE ErrorType { get; set; } = ADMOB_ERROR_TYPE.IGNORE;

    /// <summary>The message-box template of the loading box and the error box; set on the template.</summary>
    internal Template? Loading { get; set; }

    public event Action? OnAdOpeningEvent;

    public event Action? OnAdClosedEvent;

    public event Action? OnAdLeavingApplicationEvent;

    public string AdUnitId_Banner_Android { get; set; } = TEST_UNIT_BANNER_ANDROID;

    public string AdUnitId_Banner_iOS { get; set; } = TEST_UNIT_BANNER_IOS;

    public string AdUnitId_Inst_Android { get; set; } = TEST_UNIT_INST_ANDROID;

    public string AdUnitId_Inst_iOS { get; set; } = TEST_UNIT_INST_IOS;

    public string AdUnitId_Reward_Android { get; set; } = TEST_UNIT_REWARD_ANDROID;

    public string AdUnitId_Reward_iOS { get; set; } = TEST_UNIT_REWARD_IOS;

    public bool DebugSkip { get; set; }

    /// <summary>A rewarded show is under way.</summary>
    internal bool IsRewardShowing => RewardShowFlg;

    /// <summary>The loading or error box on screen, or none.</summary>
    internal SceneObject? ShownBox => HasBox ? MsgBox : null;

    private AdsSdk Sdk => AdsSdk.Of(Engine);

    /// <summary>The controller on its surviving object, or none when the object or the script is missing.</summary>
    public static AdMobControllerScript? Of(GameEngine engine) => engine.Find(OBJECT_NAME)?.GetComponent<AdMobControllerScript>();

    // A box that went away with its canvas (a scene load) no longer blocks the next one.
    private bool HasBox => MsgBox is not null && !MsgBox.IsDestroyed;

    protected override void Start()
    {
        if (!InitFlg)
        {
            SceneObject.KeepOnLoad = true;
        }
    }

    protected override void Destroyed()
    {
        bannerView?.Destroy();
        interstitialAd?.Destroy();
    }

    public void Init()
    {
        if (InitFlg)
        {
            return;
        }
        DebugSkip = false;
        var sdk = Sdk;
        sdk.PauseAppWhileFullScreen = true;
        sdk.SetRequestConfiguration(new RequestConfiguration { TagForChildDirectedTreatment = ChildDirectedTreatment.Unspecified });
        sdk.Initialize(HandleInitCompleteAction);
        RequestBannerAd();
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
        InitFlg = true;
    }

    private void HandleInitCompleteAction(InitializationStatus status) =>
        Sdk.RunOnMainThread(() => Log.Info("AdMob Initialization complete"));

    private static AdRequest CreateAdRequest() => new() { TagForChildDirectedTreatment = false };

    public void RequestBannerAd()
    {
        Log.Info("Requesting Banner Ad");
        bannerView?.Destroy();
        bannerView = new BannerView(Sdk, AdUnitId_Banner_Android, AdSize.FullWidth, AdPosition.Bottom);
        bannerView.OnAdLeavingApplication += RaiseLeavingApplication;
        Load(bannerView, BannerOnAdLoadedEvent, BannerOnAdFailedToLoadEvent, RaiseClosed);
    }

    public void RequestAndLoadInterstitialAd()
    {
        Log.Info("Requesting Interstitial Ad.");
        interstitialAd?.Destroy();
        interstitialAd = new InterstitialAd(Sdk, AdUnitId_Inst_Android);
        interstitialAd.OnAdLeavingApplication += RaiseLeavingApplication;
        Load(interstitialAd, InterstitialOnAdLoadedEvent, InterstitialOnAdFailedToLoadEvent, OnInterstitalAdClosedEvent);
    }

    public void RequestAndLoadRewardedAd()
    {
        Log.Info("Requesting Rewarded Ad.");
        rewardedAd = new RewardedAd(Sdk, AdUnitId_Reward_Android);
        rewardedAd.OnAdFailedToShow += RewardOnAdFailedToShowEvent;
        rewardedAd.OnUserEarnedReward += OnUserEarnedRewardEvent;
        Load(rewardedAd, RewardOnAdLoadedEvent, RewardOnAdFailedToLoadEvent, OnRewardedAdClosedEvent);
    }

    /// <summary>Wires the events every kind of ad reports, then asks for a fill.</summary>
    private void Load(Ad ad, Action loaded, Action<string> failedToLoad, Action closed)
    {
        ad.OnAdLoaded += loaded;
        ad.OnAdFailedToLoad += failedToLoad;
        ad.OnAdOpening += RaiseOpening;
        ad.OnAdClosed += closed;
        ad.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (DebugSkip)
        {
            Log.Info("ShowInterstitialAd : debug skip");
            return;
        }
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
            return;
        }
        Log.Error("ShowInterstitialAd : not loaded");
        if (ErrorType == ADMOB_ERROR_TYPE.ALL_ERROR)
        {
            ShowErrorOkMsg(LabelScript.GetStr(LabelScript.eLABEL_NO.AD_NOT_READY), OkLabel);
        }
    }

    public void ShowRewardedAd()
    {
        if (RewardShowFlg)
        {
            return;
        }
        RewardShowFlg = true;
        if (DebugSkip)
        {
            GlobalDataScript.RewardFlg = true;
            RewardShowFlg = false;
            Log.Info("ShowRewardedAd : debug skip");
            return;
        }
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        Log.Error("ShowRewardedAd: no loaded");
        RewardShowFlg = false;
        if (ErrorType == ADMOB_ERROR_TYPE.ALL_ERROR)
        {
            ShowErrorOkMsg(LabelScript.GetStr(LabelScript.eLABEL_NO.AD_NOT_READY), OkLabel);
        }
        else
        {
            GlobalDataScript.RewardFlg = true;
        }
    }

    public void HideBannerAd() => bannerView?.Hide();

    public void DestroyBannerAd() => bannerView?.Destroy();

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    // ---- SDK events ----------------------------------------------------------------------

    public void BannerOnAdLoadedEvent() => AdLoaded();

    public void BannerOnAdFailedToLoadEvent(string message) => LoadFailed(nameof(BannerOnAdFailedToLoadEvent), nameof(RequestBannerAd), message);

    public void InterstitialOnAdLoadedEvent() => AdLoaded();

    public void InterstitialOnAdFailedToLoadEvent(string message) => LoadFailed(nameof(InterstitialOnAdFailedToLoadEvent), nameof(RequestAndLoadInterstitialAd), message);

    public void RewardOnAdLoadedEvent() => AdLoaded();

    public void RewardOnAdFailedToLoadEvent(string message) => LoadFailed(nameof(RewardOnAdFailedToLoadEvent), nameof(RequestAndLoadRewardedAd), message);

    public void RewardOnAdFailedToShowEvent(string message)
    {
        Log.Error("RewardOnAdFailedToShowEvent: " + message);
        RewardShowFlg = false;
        if (ErrorType == ADMOB_ERROR_TYPE.ALL_ERROR)
        {
            // The player reads the failure in the language of the game; the log keeps the SDK's words.
            ShowErrorOkMsg(LabelScript.GetStr(LabelScript.eLABEL_NO.AD_SHOW_FAILED), OkLabel);
        }
        else
        {
            GlobalDataScript.RewardFlg = true;
        }
    }

    public void OnUserEarnedRewardEvent(Reward reward)
    {
        Log.Info("OnUserEarnedRewardEvent: amount=" + reward.Amount.ToString(CultureInfo.InvariantCulture) + ", type=" + reward.Type);
        GlobalDataScript.RewardFlg = true;
        RewardShowFlg = false;
    }

    private void OnInterstitalAdClosedEvent()
    {
        Log.Info("OnInterstitalAdClosedEvent");
        RequestAndLoadInterstitialAd();
    }

    private void OnRewardedAdClosedEvent()
    {
        Log.Info("OnRewardedAdClosedEvent");
        RewardShowFlg = false;
        RequestAndLoadRewardedAd();
    }

    private void RaiseOpening() => OnAdOpeningEvent?.Invoke();

    private void RaiseClosed() => OnAdClosedEvent?.Invoke();

    private void RaiseLeavingApplication() => OnAdLeavingApplicationEvent?.Invoke();

    // Any ad that loads ends the failure streak and removes the box.
    private void AdLoaded()
    {
        StreakShownFlg = false;
        DestryMsgBox();
    }

    private void LoadFailed(string handler, string retry, string message)
    {
        Log.Error(handler + ": " + message);
        Invoke(retry, 1f);
        if (ErrorType == ADMOB_ERROR_TYPE.IGNORE || StreakShownFlg)
        {
            return;
        }
        StreakShownFlg = true;
        if (Engine.App.IsReachable())
        {
            var text = message == AdsSettings.NoFillMessage ? LabelScript.eLABEL_NO.AD_NO_FILL : LabelScript.eLABEL_NO.AD_LOAD_FAILED;
            ShowErrorOkMsg(LabelScript.GetStr(text), OkLabel);
        }
        else
        {
            ShowErrorMsg();
        }
    }
}
