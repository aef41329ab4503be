/*
 * Plays stage 2 with the bot until it is cleared, then taps BtnNext and follows the game through
 * an interstitial into stage 3. Mode, coins and stage are read from static GlobalDataScript
 * members that the running game changes.
 */
using TiltRoom.Platform.Ads;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class LevelLoopTests
{
    [Fact]
    public void A_cleared_even_stage_goes_on_through_an_interstitial_to_the_next_stage()
    {
        var g = TestGame.Create(p =>
        {
            p.SetInt("NowLevel", 2);
            p.SetInt("StageNum", 2);
        });
        var ads = AdsSdk.Of(g.Engine);
        ads.Settings.Live = true;
        ads.Settings.LoadLatency = 0.1f;
        g.Engine.LoadSceneNow("GameMain");
        var pilot = BotPilot.ForStage(g.Engine, g.Host)!;
        // The cap of 7200 frames ends the loop if the bot never clears the stage, so the mode
        // assert fails instead of the test hanging.
        while (GameMode == E_GAME_MODE.PLAY && g.Host.Frame < 60 * 120)
        {
            pilot.Drive();
            g.Host.Step();
        }
        Assert.Equal(E_GAME_MODE.CLEAR_INST, GameMode);
        // Kept before the tap, because BtnNext is expected to move these coins into CoinCount.
        var picked = TempCoin;
        // The bot lets go of its stick.
        g.Host.Release();
        g.Frames(30);

        g.Tap("BtnNext");
        Assert.Equal(AdKind.Interstitial, ads.ShowingAd?.Kind);
        Assert.Equal((3, picked), (NowLevel, CoinCount));
        g.Seconds(3.5f);
        g.CloseAd();
        g.Frames(2);
        Assert.Null(ads.ShowingAd);
        Assert.Equal((E_GAME_MODE.PLAY, 3), (GameMode, StageNum));
        Assert.Equal(2, ads.LoadRequests(AdKind.Interstitial));
        Assert.True(ads.Banner.Visible);
    }
}
