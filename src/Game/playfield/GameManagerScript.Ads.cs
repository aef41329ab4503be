using Selvane;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;

public partial class GameManagerScript
{
    private const string RESOURCE_PREFAB_ADMOB = "Framework/Prefab/AdMob";

    /// <summary>Finds or makes the surviving ad controller and writes its settings; with live ads, initialises them.</summary>
    partial void CreateAdController()
    {
        var obj = Find(AdMobControllerScript.OBJECT_NAME);
        if (obj is null)
        {
            var template = Engine.Resources.LoadTemplate(RESOURCE_PREFAB_ADMOB);
            if (template is null)
            {
                Log.Error("GameManagerScript: no template at " + RESOURCE_PREFAB_ADMOB);
                return;
            }
            obj = Engine.Instantiate(template);
            obj.Name = AdMobControllerScript.OBJECT_NAME;
        }
        var ad = obj.GetComponent<AdMobControllerScript>();
        if (ad is null)
        {
            Log.Error($"GameManagerScript: \"{AdMobControllerScript.OBJECT_NAME}\" has no ad controller.");
            return;
        }
        ad.AdUnitId_Banner_Android = AdMobControllerScript.TEST_UNIT_BANNER_ANDROID;
        ad.AdUnitId_Banner_iOS = AdMobControllerScript.TEST_UNIT_BANNER_IOS;
        ad.AdUnitId_Inst_Android = AdMobControllerScript.TEST_UNIT_INST_ANDROID;
        ad.AdUnitId_Inst_iOS = AdMobControllerScript.TEST_UNIT_INST_IOS;
        ad.AdUnitId_Reward_Android = AdMobControllerScript.TEST_UNIT_REWARD_ANDROID;
        ad.AdUnitId_Reward_iOS = AdMobControllerScript.TEST_UNIT_REWARD_IOS;
        ad.DebugSkip = true;
        obj.KeepOnLoad = true;

        if (AdsSdk.Of(Engine).Settings.Live)
        {
            // Live ads stay live on every entry: Init runs once, and the skip written above is lifted again.
            ad.Init();
            ad.DebugSkip = false;
        }
    }
}
