/*
 * Plays one long session and checks each key it leaves in the store against SavedKeys. A bot
 * clears the first stage, then ScreenWalk visits the remaining screens and the engine is paused.
 */
using Selvane;

namespace TiltRoom.Game.Tests;

public sealed class SavedKeysTests
{
    [Fact]
    public void A_session_of_a_clear_the_roulette_a_draw_and_the_collection_stores_only_known_keys()
    {
        var g = TestGame.Start();
        var pilot = BotPilot.ForStage(g.Engine, g.Host)!;
        // At most 7200 frames are played. The loop also ends if the stage is failed, which the
        // assert below then reports.
        for (var i = 0; i < 120 * 60 && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY; i++)
        {
            pilot.Drive();
            g.Host.Step();
        }
        Assert.Equal(GlobalDataScript.E_GAME_MODE.CLEAR, GlobalDataScript.GameMode);
        BotRunner.BankClear(g.Host);
        Assert.Equal(2, g.Prefs.GetInt(SavedKeys.NowLevel));

        ScreenWalk.Run(g.Engine, g.Host, _ => { });
        // The snapshot follows the pause, so that keys written on pausing are checked too.
        g.Engine.SetPaused(true);

        var stored = g.Prefs.Snapshot();
        var keys = stored.Ints.Select(k => k.Key).Concat(stored.Strings.Select(k => k.Key)).ToList();
        // The session reached every kind of key: the level, a skin, the roulette, the draw and the time away.
        Assert.Superset(new HashSet<string> { SavedKeys.NowLevel, SavedKeys.CoinCount, SavedKeys.SelectObj, SavedKeys.ItemObj(2), SavedKeys.GachaPriceIndex, SavedKeys.NowTime }, keys.ToHashSet());
        Assert.All(keys, k => Assert.True(SavedKeys.IsKnown(k), $"{k} is stored but not a known key"));
    }
}
