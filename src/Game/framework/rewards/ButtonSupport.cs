using TiltRoom.Platform;

namespace Selvane;

/// <summary>What the result and reward buttons share: the press sound, the ad controller, the level-end routing.</summary>
internal static class ButtonSupport
{
    /// <summary>Plays the button's own audio source, when it has one.</summary>
    public static void PlayOwnAudio(SceneScript button) => button.GetComponent<AudioSource>()?.Play();

    /// <summary>
    /// True while <paramref name="award"/> is flying coins in: the level is already banked, so the clear
    /// screen's buttons must not bank it again or start the award anew.
    /// </summary>
    public static bool AwardRunning(CoinGetAnimScript? award) =>
        award is { AnimMode: CoinGetAnimScript.E_ANIM_MODE.GENERATE_COIN or CoinGetAnimScript.E_ANIM_MODE.COIN_MOVE };

    public static AdMobControllerScript? FindAdController(SceneScript button)
    {
        var ad = AdMobControllerScript.Of(button.Engine);
        if (ad is null)
        {
            Log.Error($"{button.GetType().Name} on \"{button.Name}\": no ad controller on \"{AdMobControllerScript.OBJECT_NAME}\".");
        }
        return ad;
    }

    /// <summary>After a cleared level: the progress reward, else the roulette, else an interstitial on its stages; then the next stage.</summary>
    public static void LevelEndRouting(GameEngine engine, AdMobControllerScript? adMob)
    {
        if (GlobalDataScript.GameProgress >= GlobalDataScript.PROGRESS_MAX)
        {
            engine.LoadScene(GlobalDataScript.SCENE_PROGRESS_RESULT);
        }
        else if (GlobalDataScript.StarCount == GlobalDataScript.STAR_MAX)
        {
            engine.LoadScene(GlobalDataScript.SCENE_STAR_ROULETTE);
        }
        else if (GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.CLEAR_INST)
        {
            adMob?.ShowInterstitialAd();
        }
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
    }
}
