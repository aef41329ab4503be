/*
 * Moves one engine from screen to screen by setting static game data, loading scenes and tapping,
 * and lets some frames pass before each visit so that the screen can settle. The order matters:
 * every step starts from what the one before left, so boxes, ad settings, stars and progress are
 * put back before moving on. Where a wait depends on an animation, it ends on a visible condition
 * with a frame limit.
 */
using Selvane;
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

/// <summary>
/// Walks a player through every screen of the game in one run (play, clear, bonus, review, failed, the ad
/// boxes and panel, the roulette, the present, the collection with a draw and its debug panel) and hands each
/// screen to <c>visit</c> by name. Shared by the headless text check and the window's fitting check.
/// </summary>
internal static class ScreenWalk
{
    public static void Run(GameEngine engine, HeadlessHost host, Action<string> visit)
    {
        GlobalDataScript.DebugFlg = true;
        engine.LoadSceneNow("GameMain");
        host.RunFrames(3);
        visit("play");

        // The entry with an empty name returns to play between the bonus and failed screens and is
        // not visited.
        foreach (var (mode, name) in new[] { (E_GAME_MODE.CLEAR, "clear"), (E_GAME_MODE.BONUS_CLEAR, "bonus"), (E_GAME_MODE.PLAY, ""), (E_GAME_MODE.FAILED, "failed") })
        {
            GameMode = mode;
            host.RunFrames(2);
            if (name.Length > 0)
            {
                visit(name);
            }
        }
        GameMode = E_GAME_MODE.REVIEW_CLEAR;
        host.RunSeconds(1.2f);
        visit("review");
        engine.FindComponent<GameModeControllerScript>()!.CancelEvent();
        GameMode = E_GAME_MODE.PLAY;
        host.RunFrames(2);

        var ads = TiltRoom.Platform.Ads.AdsSdk.Of(engine);
        var ad = AdMobControllerScript.Of(engine)!;
        // With the debug skip on, ads are granted without being shown, so it is switched off to
        // reach the error and loading boxes and switched on again afterwards.
        ad.DebugSkip = false;
        ad.ErrorType = AdMobControllerScript.ADMOB_ERROR_TYPE.ALL_ERROR;
        ad.ShowInterstitialAd();
        host.RunFrames(1);
        visit("error box");
        host.Tap(ad.ShownBox!.GetComponent<MsgboxScript>()!.ImgBtnOk);
        ads.Settings.Offline = true;
        ad.RequestAndLoadRewardedAd();
        // Waits half a second beyond LOADING_BOX_CLOSE_AFTER while offline, before the box is
        // visited and its button tapped.
        host.RunSeconds(AdMobControllerScript.LOADING_BOX_CLOSE_AFTER + 0.5f);
        visit("loading box");
        host.Tap(ad.ShownBox!.GetComponent<MsgboxScript>()!.ImgBtnOk);
        ads.Settings.Offline = false;
        ad.OnAdFailedPnl();
        host.RunFrames(1);
        visit("ads failed");
        engine.Destroy(engine.Find("PnlAdsFailed")!);
        ad.DebugSkip = true;
        host.RunFrames(1);

        StarCount = 3;
        engine.LoadSceneNow(SCENE_STAR_ROULETTE);
        host.RunFrames(2);
        visit("roulette start");
        // The stop button becoming active marks the spin, and the back button below marks its end.
        host.RunUntilOrFail(() => host.FindUi("ImgStopBtn") is { ActiveInHierarchy: true }, 600);
        visit("roulette spin");
        host.Tap(host.FindUi("ImgStopBtn"));
        host.RunUntilOrFail(() => host.FindUi("ImgBackBtn") is { ActiveInHierarchy: true }, 1200);
        host.RunFrames(30);
        visit("roulette end");

        StarCount = 0;
        GameProgress = 100;
        engine.LoadSceneNow(SCENE_PROGRESS_RESULT);
        host.RunFrames(2);
        visit("present");
        host.Tap(host.FindUi("ImgGetBtn"));
        host.RunSeconds(1f);
        visit("present taken");

        // Progress is emptied after the present, and the coins pay for the draw that follows.
        GameProgress = 0;
        CoinCount = 5000;
        engine.LoadSceneNow(SCENE_ITEM_COLLECTION);
        host.RunFrames(2);
        visit("collection");
        host.Tap(host.FindUi("ImgGacha"));
        host.RunSeconds(1f);
        visit("gacha draw");
        // The draw has to come to rest before the win is shown and the debug panel is opened.
        host.RunUntilOrFail(() => engine.FindComponent<ItemGachaScript>() is { AnimMode: ItemGachaScript.ANIME_IDLE }, 900);
        host.RunFrames(2);
        visit("gacha win");
        host.Tap(host.FindUi("ImgDebug"));
        host.RunFrames(1);
        visit("debug panel");
        host.Tap(host.FindUi("BtnOpenGacha"));
        host.Tap(host.FindUi("BtnClose"));
        host.RunFrames(2);
        visit("collection complete");
    }
}
