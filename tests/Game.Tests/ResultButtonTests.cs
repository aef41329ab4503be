/*
 * Presses the buttons of the result, reward and settings screens and checks what each banks,
 * drops, logs and opens next. The tests set the static fields of GlobalDataScript directly, run a
 * frame so that the screen follows the mode, then tap and compare. TempCoin and TempStar hold the
 * pickups of the current level; a clear moves them into CoinCount and StarCount, while a skip or a
 * retry throws them away. Events reach `_events` through a static observer, which has to be set
 * after the scene is loaded and removed after each test.
 */
using Selvane;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class ResultButtonTests : IDisposable
{
    private readonly List<string> _events = [];

    // The game scene clears the hook when it is built, so a test watches it after the load.
    private TestGame Start(Action<AdsSettings>? configure = null)
    {
        var g = AdsKit.Start(configure);
        FirebaseControllerScript.Observer = (param, _, name) => _events.Add($"{name}:{param}");
        return g;
    }

    /// <summary>
    /// The observer is static and would otherwise go on adding other tests' events to this
    /// instance's list.
    /// </summary>
    public void Dispose() => FirebaseControllerScript.Observer = null;

    [Fact]
    public void Clear_bonus_with_no_coins_routes_in_the_tick_of_the_reward()
    {
        var g = Start();
        g.StandIn(SCENE_STAR_ROULETTE);
        g.Frames(1);
        GameMode = E_GAME_MODE.BONUS_CLEAR;
        // 2 stars held and 1 picked up make 3, which sends the player to the roulette. With no
        // coins to fly in, nothing delays the change of scene.
        StarCount = 2;
        TempStar = 1;
        TempCoin = 0;
        g.Frames(1);
        g.Tap("BtnClearBonus");
        // The release frame granted (debug skip), banked, ended the empty award and asked for the roulette.
        Assert.Equal(SCENE_STAR_ROULETTE, g.Engine.SceneName);
        Assert.Equal((2, 3), (NowLevel, StarCount));
        Assert.Equal(["LevelClear:Level"], _events);
    }

    [Fact]
    public void Clear_bonus_banks_the_multiplied_coins_at_once_and_routes_when_the_coins_have_landed()
    {
        var g = Start();
        g.StandIn(SCENE_PROGRESS_RESULT);
        g.Frames(1);
        // The bonus pays 12 * 5 = 60, so the wallet goes from 50 to 110 at once. The counter reads
        // 62 at that moment, which is 50 plus the 12 coins before multiplying. Progress stops at
        // 100 although a clear adds 10 to the 95.
        CoinCount = 50;
        GameProgress = 95;
        TempCoin = 12;
        GameMode = E_GAME_MODE.BONUS_CLEAR;
        g.Frames(1);
        Assert.Equal("x5", g.Ui("BtnClearBonus").FindChild("TxtNum")!.GetComponent<UiText>()!.Text);
        g.Tap("BtnClearBonus");
        var counter = g.Engine.FindComponent<UICoinScript>()!;
        Assert.Equal((110, 0, 100, 2), (CoinCount, TempCoin, GameProgress, NowLevel));
        Assert.Equal(62, counter.TmpNum);
        // The wallet is already paid while the scene is still the old one: banking does not wait
        // for the coins to land, only the change of scene does.
        Assert.Equal("GameMain", g.Engine.SceneName);

        Assert.True(g.Host.RunUntil(() => g.Engine.SceneName == SCENE_PROGRESS_RESULT, 600));
        Assert.True(g.Host.Frame > 17);
        Assert.Equal(110, CoinCount);
    }

    [Fact]
    public void The_clear_screen_takes_no_press_while_the_bonus_coins_fly_in()
    {
        var g = Start();
        g.Frames(1);
        TempCoin = 12;
        GameMode = E_GAME_MODE.BONUS_CLEAR;
        g.Frames(1);
        g.Tap("BtnClearBonus");
        // From an empty wallet, 12 coins times 5 give 60, the level goes from 1 to 2 and progress
        // rises by 10. These figures must hold through the whole flight.
        Assert.Equal((60, 2, 10), (CoinCount, NowLevel, GameProgress));
        var award = g.Ui("BtnClearBonus").GetComponent<CoinGetAnimScript>()!;

        // Presses all through the flight, at uneven frame times: a second bonus and "No thanks" (the next level).
        var deltas = new[] { 1f / 144f, 1f / 30f, 1f / 60f, 0.05f };
        // Each sixth pass taps and the others tick with a varying frame time. The taps alternate:
        // pass 0 presses the bonus, pass 6 "No thanks", pass 12 the bonus again. The limit of 400
        // passes keeps a flight that never ends from hanging the test.
        for (var i = 0; award.AnimMode != CoinGetAnimScript.E_ANIM_MODE.IDLE && i < 400; i++)
        {
            if (i % 6 == 0)
            {
                g.Tap(i % 12 == 0 ? "BtnClearBonus" : "BtnClearBonusNoThanks");
            }
            else
            {
                g.Engine.Tick(deltas[i % deltas.Length]);
            }
            // A press that got through would bank the coins again or raise the level a second
            // time, and either shows in this tuple.
            Assert.Equal((60, 2, 10), (CoinCount, NowLevel, GameProgress));
            Assert.True(award.FlyingCoins.Count <= 15);
        }
        g.Frames(2);
        Assert.Equal((E_GAME_MODE.PLAY, 2), (GameMode, StageNum));
        Assert.Equal(["LevelClear:Level"], _events);
        // No coin image is left behind for the next clear.
        g.Seconds(1.5f);
        Assert.DoesNotContain(g.Engine.Objects, o => !o.IsDestroyed && o.Name == "ImgGetCoin");
    }

    [Fact]
    public void Next_level_that_fills_the_stars_opens_the_roulette_without_an_interstitial()
    {
        var g = Start(s => s.Live = true);
        g.StandIn(SCENE_STAR_ROULETTE);
        g.Frames(10);
        // CLEAR_INST is the mode that normally brings an interstitial, so a count of zero shows
        // that the roulette takes its place.
        GameMode = E_GAME_MODE.CLEAR_INST;
        StarCount = 2;
        TempStar = 1;
        g.Frames(1);
        g.Tap("BtnNext");
        Assert.Equal(SCENE_STAR_ROULETTE, g.Engine.SceneName);
        Assert.Equal(0, g.Sdk().Shows(AdKind.Interstitial));
    }

    [Theory]
    [InlineData(E_GAME_MODE.CLEAR, 0)]
    [InlineData(E_GAME_MODE.CLEAR_INST, 1)]
    public void Next_level_shows_an_interstitial_only_on_its_stages(E_GAME_MODE mode, int interstitials)
    {
        var g = Start(s => s.Live = true);
        g.Frames(10);
        // The pickups are banked without a multiplier: 40 + 3 = 43. This holds with or without an
        // ad.
        CoinCount = 40;
        TempCoin = 3;
        GameMode = mode;
        g.Frames(1);
        g.Tap("BtnNext");
        g.Frames(1);
        Assert.Equal(interstitials, g.Sdk().Shows(AdKind.Interstitial));
        // Without an interstitial no ad may be showing at all, hence the null.
        Assert.Equal(interstitials == 1 ? AdKind.Interstitial : null, g.Sdk().ShowingAd?.Kind);
        Assert.Equal((43, 2, GameUpProgress), (CoinCount, NowLevel, GameProgress));
        if (interstitials == 1)
        {
            // The game stands still under the ad; the next stage starts once it is closed.
            g.Seconds(1f);
            Assert.Equal(E_GAME_MODE.NEXT, GameMode);
            g.CloseAd();
            g.Frames(1);
        }
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
        Assert.Equal("GameMain", g.Engine.SceneName);
        Assert.Equal(["LevelClear:Level"], _events);
    }

    [Fact]
    public void Skip_drops_the_pickups_and_advances_one_level_after_one_watched_ad()
    {
        var g = Start(s => s.Live = true);
        g.Frames(10);
        // Coins, stars and progress start at values other than zero, so that a skip which cleared
        // or raised them would be noticed. Only the level moves, from 4 to 5, and the 7 coins and
        // 1 star picked up are lost.
        CoinCount = 30;
        StarCount = 1;
        GameProgress = 20;
        NowLevel = 4;
        TempCoin = 7;
        TempStar = 1;
        GameMode = E_GAME_MODE.FAILED;
        g.Frames(1);
        g.Tap("BtnFailedSkip");
        // The ad is up: a second tap belongs to it.
        g.Tap("BtnFailedSkip");
        Assert.Equal(1, g.Sdk().Shows(AdKind.Rewarded));
        Assert.Equal(4, NowLevel);
        g.Seconds(5.2f);
        // The game stood still under the ad: the reward is taken in the frame that closes it.
        Assert.Equal((4, 7, 1), (NowLevel, TempCoin, TempStar));
        g.CloseAd();
        Assert.Equal((5, 0, 0), (NowLevel, TempCoin, TempStar));
        // More frames after the reward give a second grant the chance to appear as a changed total
        // or a second event.
        g.Frames(5);
        Assert.Equal((30, 1, 20), (CoinCount, StarCount, GameProgress));
        Assert.Equal("GameMain", g.Engine.SceneName);
        Assert.Equal(1, g.Sdk().Shows(AdKind.Rewarded));
        Assert.Equal(["LevelSkip:Level"], _events);
    }

    [Fact]
    public void Retry_keeps_the_level_and_drops_its_pickups()
    {
        var g = Start();
        g.Frames(1);
        NowLevel = 3;
        TempCoin = 9;
        TempStar = 2;
        GameMode = E_GAME_MODE.CLEAR;
        g.Frames(1);
        g.Tap("BtnRetry");
        g.Frames(1);
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
        // The 9 coins and 2 stars are gone and the wallet is still 0, so a retry after a clear
        // banks nothing and logs no event.
        Assert.Equal((3, 0, 0, 0), (NowLevel, TempCoin, TempStar, CoinCount));
        Assert.Empty(_events);
    }

    [Fact]
    public void Reward_coins_stop_at_the_cap_while_the_counter_counts_the_whole_award()
    {
        var g = Start();
        g.Frames(1);
        // The award of 100 passes the cap. The wallet takes COIN_MAX at once, but the counter
        // starts from the old 99950, climbs to 100050 and goes back to 0 when the animation ends.
        CoinCount = 99950;
        // The game scene starts with no gift; a gift of 100 shows the button.
        RewardCoinNum = 100;
        var button = g.Ui("BtnRewardCoin");
        button.SetActive(true);
        g.Frames(1);
        g.Tap(button);
        Assert.Equal(COIN_MAX, CoinCount);
        var counter = g.Engine.FindComponent<UICoinScript>()!;
        Assert.Equal(99950, counter.TmpNum);

        // A press during the award is ignored.
        g.Tap(button);
        // An ignored press leaves no reward request behind, which could otherwise be granted
        // later.
        Assert.Equal(E_REWARD_ID.NONE, RewardID);

        var highest = 0;
        var anim = button.GetComponent<CoinGetAnimScript>()!;
        // The counter is reset by the time the animation is idle, so its peak has to be gathered
        // on the way. The value is sampled before the idle check, which keeps the last frame in.
        Assert.True(g.Host.RunUntil(() =>
        {
            highest = Math.Max(highest, counter.TmpNum);
            return anim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.IDLE;
        }, 600));
        Assert.Equal(100050, highest);
        Assert.Equal(0, counter.TmpNum);
        Assert.Equal(COIN_MAX, CoinCount);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void A_reward_raised_for_another_requester_is_left_alone()
    {
        var g = Start();
        g.Frames(1);
        TempCoin = 4;
        GameMode = E_GAME_MODE.BONUS_CLEAR;
        // The clear bonus screen is open, but the raised reward carries the roulette's id. The
        // clear bonus must neither bank its coins nor use up the flag, so that the roulette can
        // still claim it.
        RewardID = E_REWARD_ID.STAR_ROULETTE;
        RewardFlg = true;
        g.Frames(3);
        Assert.True(RewardFlg);
        Assert.Equal((1, 4, 0), (NowLevel, TempCoin, CoinCount));
        Assert.True(CheckRewardFlg(E_REWARD_ID.STAR_ROULETTE));
    }

    [Fact]
    public void The_skins_button_drops_the_pickups_and_opens_the_collection()
    {
        var g = Start();
        g.Frames(1);
        // The pickups are set in play, before any clear, and leaving for the collection must not
        // carry them along.
        TempCoin = 5;
        g.Tap("BtnSkins");
        g.Frames(2);
        Assert.Empty(Log.Errors);
        Assert.Equal("ItemCollection", g.Engine.SceneName);
        Assert.Equal(0, TempCoin);
    }

    [Fact]
    public void The_vibration_switch_stays_hidden_while_unset_and_shows_the_state_after_each_press()
    {
        var g = Start();
        g.Frames(1);
        var button = g.Ui("BtnVibe");
        Assert.False(button.ActiveSelf);
        var icon = button.GetComponent<BtnSelectVibeScript>()!.ImgVibe!;

        // Shown by other means while unset: a press changes nothing.
        button.SetActive(true);
        g.Frames(1);
        // The sprite is kept so that the test can show that neither the setting nor the picture
        // reacts to the press.
        var before = icon.Sprite;
        g.Tap(button);
        Assert.Equal((VIBE_SELECT_FLG_NULL, before), (VibeSelectFlg, icon.Sprite));

        // Once a choice exists, each press flips it: off to on, then on to off. The last state
        // must also be in the store.
        VibeSelectFlg = VIBE_SELECT_FLG_OFF;
        g.Tap(button);
        Assert.Equal((VIBE_SELECT_FLG_ON, RESOURCE_SPRITE_VIBE_ON), (VibeSelectFlg, icon.Sprite?.Path));
        g.Tap(button);
        Assert.Equal((VIBE_SELECT_FLG_OFF, RESOURCE_SPRITE_VIBE_OFF), (VibeSelectFlg, icon.Sprite?.Path));
        Assert.Equal(VIBE_SELECT_FLG_OFF, g.Prefs.GetInt("VibeSelect", -1));
    }
}
