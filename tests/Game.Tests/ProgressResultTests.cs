/*
 * Tests the present given for full progress, and the trips from the reward screens back to the
 * game scene. Each test fills the store first, since the game scene reads it at its start, then
 * taps an element and compares the screen, the static game data and the stored preferences. Taking
 * the present shows a message before the scene changes, while declining changes it at once.
 */
using Selvane;
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;
using static TiltRoom.Game.Tests.RewardKit;

namespace TiltRoom.Game.Tests;

public sealed class ProgressResultTests
{
    /// <summary>A full progress bar: the game scene sends the player to the present at its start.</summary>
    private static TestGame OpenPresent(Action<PreferenceStore>? more = null)
    {
        var g = Open(SCENE_PROGRESS_RESULT, p =>
        {
            p.SetInt("GameProgress", 100);
            more?.Invoke(p);
        });
        Assert.Equal(SCENE_PROGRESS_RESULT, g.Engine.SceneName);
        return g;
    }

    private static string Text(TestGame g, string name) => g.Ui(name).GetComponent<UiText>()!.Text;

    [Fact]
    public void The_first_skin_not_owned_is_offered_and_taken_without_becoming_selected()
    {
        // Skin 1 is owned from the start, so adding skin 2 makes skin 3 the first gap, which sits
        // at index 2 of ItemObjList.
        var g = OpenPresent(p => Owned(p, 2));
        Assert.Equal("x1", Text(g, "TxtNum"));
        Assert.Equal("Icon/Player_3", g.Ui("ImgPresent").GetComponent<UiImage>()!.Sprite?.Path);
        Assert.True(g.Ui("ImgCongra").ActiveSelf);
        Assert.False(g.Ui("TxtSkinGet").ActiveSelf);

        g.Tap("ImgGetBtn");
        g.Frames(1);
        Assert.Equal(ItemObjScript.GET_FLG_TRUE, ItemObjList[2].GetFlg);
        Assert.Equal(1, g.Prefs.GetInt("ItemObj3", 0));
        Assert.Equal("ItemObj1", SelectItemKeyName);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, g.Prefs.GetInt("GameProgress", -1));
        Assert.Equal(LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.ITEM_GET), Text(g, "TxtSkinGet"));
        Assert.True(g.Ui("TxtSkinGet").GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(g.Ui("ImgGetBtn").ActiveSelf || g.Ui("TxtNoThanks").ActiveSelf || g.Ui("ImgCongra").ActiveSelf);

        // The two waits bracket the return: still here after 1.9 seconds, gone by about 2.1.
        g.Seconds(1.9f);
        Assert.Equal(SCENE_PROGRESS_RESULT, g.Engine.SceneName);
        g.Seconds(0.2f);
        Assert.Equal("GameMain", g.Engine.SceneName);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void With_every_skin_owned_the_present_is_100_coins_and_the_wallet_stops_at_its_cap()
    {
        var g = OpenPresent(p =>
        {
            Owned(p, 1, 2, 3, 4, 5);
            // 99950 + 100 would be 100050, which is over the cap, so COIN_MAX is what must be both
            // held and stored.
            p.SetInt("CoinCount", 99950);
        });
        Assert.Equal("x100", Text(g, "TxtNum"));
        Assert.Equal(RESOURCE_SPRITE_ROULETTE_COIN, g.Ui("ImgPresent").GetComponent<UiImage>()!.Sprite?.Path);
        g.Tap("ImgGetBtn");
        g.Frames(1);
        Assert.Equal("Coin Get !", Text(g, "TxtSkinGet"));
        Assert.Equal(COIN_MAX, CoinCount);
        Assert.Equal(COIN_MAX, g.Prefs.GetInt("CoinCount", 0));
        Assert.Equal(0, GameProgress);
    }

    [Fact]
    public void Declining_returns_at_once_with_progress_0_and_nothing_given()
    {
        var g = OpenPresent(p => p.SetInt("CoinCount", 40));
        g.Tap("TxtNoThanks");
        // No frames are run after the tap, so a delayed return would fail here.
        Assert.Equal("GameMain", g.Engine.SceneName);
        Assert.Equal(0, g.Prefs.GetInt("GameProgress", -1));
        Assert.Equal(40, CoinCount);
        Assert.Equal(["ItemObj1"], ItemObjList.Where(i => i.GetFlg == ItemObjScript.GET_FLG_TRUE).Select(i => i.KeyName));
    }
}

public sealed class SceneTripTests
{
    [Theory]
    [InlineData("ProgressResult", "TxtNoThanks")]
    [InlineData("ItemCollection", "BtnBack")]
    public void Each_screen_returns_to_the_game_scene_and_the_ad_controller_lives_on(string scene, string way)
    {
        // Full progress belongs to the present alone. With 100, the game scene would go on to the
        // present instead of staying open for the collection case.
        var g = Open(scene, p => p.SetInt("GameProgress", scene == "ProgressResult" ? 100 : 0));
        var adMob = g.Engine.Find("AdMob");
        Assert.NotNull(adMob);
        g.Tap(way);
        Assert.Equal(GameSceneName, g.Engine.SceneName);
        g.Frames(1);
        Assert.Same(adMob, g.Engine.Find("AdMob"));
        // The game scene is loaded a second time on the way back and must not leave a second live
        // controller beside the kept one.
        Assert.Single(g.Engine.Objects, o => o.Name == "AdMob" && !o.IsDestroyed);
    }
}
