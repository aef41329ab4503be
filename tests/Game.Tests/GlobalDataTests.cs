/*
 * Pins down the global game data: defaults, limits, what reaches the preference store, the end of
 * a stage, reward flags, gacha prices, skins and the random stage draw. The data is static, so
 * each test first calls TestGame.Create, which loads it afresh from a store that fillStore may
 * have filled. Values are assigned only after that, since loading would replace them. Most checks
 * then read both the property and the stored key, because the two can differ.
 */
using Selvane;
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Game.Tests;

public sealed class GlobalDataTests
{
    private static readonly string[] Icons = ["Icon/Player_1", "Icon/Player_2", "Icon/Player_3", "Icon/Player_4", "Icon/Player_5"];
    private static readonly string[] Prefabs = ["Prefab/Player/Player1", "Prefab/Player/Player2", "Prefab/Player/Player3", "Prefab/Player/Player4", "Prefab/Player/Player5"];

    [Fact]
    public void First_start_with_an_empty_store_sets_the_defaults_and_writes_only_the_setter_loaded_keys()
    {
        var g = TestGame.Create();
        var p = g.Prefs;

        Assert.Equal((0, 1, 1, 0, 0, "ItemObj1", 0, 0, 0), (CoinCount, NowLevel, StageNum, StarCount, GameProgress, SelectItemKeyName, TutorialFlg, VibeSelectFlg, GachaPriceIndex));
        // The fallbacks of -1 would show up for a missing key, so the zeros here were really
        // written.
        Assert.Equal((0, 1, 0, 0, "ItemObj1", 0), (p.GetInt("CoinCount", -1), p.GetInt("StageNum", -1), p.GetInt("StarCount", -1), p.GetInt("GameProgress", -1), p.GetString("SelectObj"), p.GetInt("TutorialFlg", -1)));
        // These three have defaults in memory but get no key until something assigns them.
        Assert.False(p.HasKey("NowLevel"));
        Assert.False(p.HasKey("VibeSelect"));
        Assert.False(p.HasKey("GachaPriceIndex"));
        Assert.Equal((5, E_GAME_MODE.PLAY, 5, 0, "", true, 100, 10, 100, false), (GameUpProgress, GameMode, RewardUpGameCoinRate, GameMaxLevel, GameSceneName, RewardGachaFlg, RewardCoinNum, RouletteBlank, ProgressCoinNum, DebugFlg));
        Assert.Equal([0, 100, 150, 200, 300, 500], RouletteItemNum);
        Assert.Empty(ItemObjList);
        Assert.Empty(GachaPrice);
    }

    /// <summary>
    /// The property is passed as a function because it must be read after the store has been
    /// loaded, not when the table is built. Coins are capped above only, so -5 stays, while a level
    /// below 1 is raised to 1 and takes the stage with it. The price index of 40 is kept, as it is
    /// bounded only when a price is looked up.
    /// </summary>
    public static TheoryData<string, int, Func<int>, int> StoredInts => new()
    {
        // key, stored value, property as loaded, value in the store afterwards
        { "CoinCount", 100000, () => CoinCount, 99999 },
        { "CoinCount", 99999, () => CoinCount, 99999 },
        { "CoinCount", -5, () => CoinCount, -5 },
        { "StarCount", 7, () => StarCount, 3 },
        { "GameProgress", 150, () => GameProgress, 100 },
        { "GameProgress", 100, () => GameProgress, 100 },
        { "NowLevel", 12, () => NowLevel, 12 },
        { "NowLevel", -5, () => NowLevel, 1 },
        { "NowLevel", 0, () => StageNum, 1 },
        { "VibeSelect", 2, () => VibeSelectFlg, 2 },
        { "GachaPriceIndex", 40, () => GachaPriceIndex, 40 },
        { "TutorialFlg", 1, () => TutorialFlg, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredInts))]
    public void Stored_values_load_with_their_bounds_and_the_bounded_value_is_written_back(string key, int stored, Func<int> loaded, int afterwards)
    {
        var g = TestGame.Create(fillStore: p => p.SetInt(key, stored));
        Assert.Equal(afterwards, loaded());
        // The fallback is a number no row expects, so a key that was dropped cannot pass.
        Assert.Equal(afterwards, g.Prefs.GetInt(key, int.MinValue));
    }

    [Fact]
    public void NowLevel_loads_without_touching_a_drawn_StageNum()
    {
        TestGame.Create(fillStore: p =>
        {
            p.SetInt("NowLevel", 9);
            p.SetInt("StageNum", 3);
        });
        // Assigning NowLevel also sets StageNum, so loading must not go that way, or the saved
        // stage 3 would turn into 9.
        Assert.Equal((9, 3), (NowLevel, StageNum));
    }

    [Fact]
    public void Keys_of_the_other_type_are_read_when_they_can_be_and_rewritten_with_the_right_type()
    {
        // "4321" parses and is kept as a number, "lots" does not and becomes 0, and the number 2
        // becomes the text "2".
        var g = TestGame.Create(fillStore: p =>
        {
            p.SetString("CoinCount", "4321");
            p.SetString("StarCount", "lots");
            p.SetInt("SelectObj", 2);
        });
        Assert.Equal((4321, 0, "2"), (CoinCount, StarCount, SelectItemKeyName));
        Assert.Equal((4321, 0, "2"), (g.Prefs.GetInt("CoinCount", -1), g.Prefs.GetInt("StarCount", -1), g.Prefs.GetString("SelectObj")));
    }

    /// <summary>
    /// Upper limits are 99999 coins, 3 stars and 100 progress, and negative coins and stars pass.
    /// The link between level and stage runs one way: setting the level moves the stage, setting
    /// the stage leaves the level at 1.
    /// </summary>
    public static TheoryData<Action, Func<int>, int, string, int> Setters => new()
    {
        // assignment, property afterwards, its value, saved key, saved value
        { () => CoinCount = -5, () => CoinCount, -5, "CoinCount", -5 },
        { () => CoinCount = 99999, () => CoinCount, 99999, "CoinCount", 99999 },
        { () => CoinCount = 100000, () => CoinCount, 99999, "CoinCount", 99999 },
        { () => StarCount = 3, () => StarCount, 3, "StarCount", 3 },
        { () => StarCount = 4, () => StarCount, 3, "StarCount", 3 },
        { () => StarCount = -1, () => StarCount, -1, "StarCount", -1 },
        { () => GameProgress = 101, () => GameProgress, 100, "GameProgress", 100 },
        { () => NowLevel = 7, () => NowLevel, 7, "NowLevel", 7 },
        { () => NowLevel = 7, () => StageNum, 7, "StageNum", 7 },
        { () => StageNum = 4, () => NowLevel, 1, "StageNum", 4 },
        { () => VibeSelectFlg = VIBE_SELECT_FLG_OFF, () => VibeSelectFlg, 2, "VibeSelect", 2 },
        { () => GachaPriceIndex = 3, () => GachaPriceIndex, 3, "GachaPriceIndex", 3 },
        { () => TutorialFlg = 1, () => TutorialFlg, 1, "TutorialFlg", 1 },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Setters_bound_from_above_only_and_write_through(Action assign, Func<int> property, int value, string key, int saved)
    {
        var g = TestGame.Create();
        assign();
        Assert.Equal(value, property());
        Assert.Equal(saved, g.Prefs.GetInt(key, int.MinValue));
    }

    [Fact]
    public void ClearStage_banks_with_bounds_clears_the_level_counters_and_advances_level_and_stage()
    {
        var g = TestGame.Create(fillStore: p =>
        {
            p.SetInt("CoinCount", COIN_MAX - 10);
            p.SetInt("StarCount", 2);
            p.SetInt("GameProgress", 95);
            p.SetInt("NowLevel", 4);
        });
        // Each sum passes its limit: coins start 10 below the maximum and gain 20, stars would be
        // 2 + 3 = 5 and stop at 3, progress would be 95 + 10 = 105 and stops at 100.
        TempCoin = 20;
        TempStar = 3;
        GameUpProgress = 10;

        ClearStage();

        // The level's own counters must end at 0, or the same coins and stars would be banked
        // again with the next stage.
        Assert.Equal((99999, 3, 100, 0, 0, 5, 5), (CoinCount, StarCount, GameProgress, TempCoin, TempStar, NowLevel, StageNum));
        Assert.Equal((99999, 3, 100, 5, 5), (g.Prefs.GetInt("CoinCount"), g.Prefs.GetInt("StarCount"), g.Prefs.GetInt("GameProgress"), g.Prefs.GetInt("NowLevel"), g.Prefs.GetInt("StageNum")));
    }

    [Fact]
    public void CheckRewardFlg_consumes_only_a_raised_flag_of_the_matching_id()
    {
        TestGame.Create();
        Assert.False(CheckRewardFlg(E_REWARD_ID.NONE)); // no flag raised, even though the ids match

        RewardID = E_REWARD_ID.CLEAR_BONUS;
        RewardFlg = true;
        // Asking with another id leaves id and flag untouched, so the reward still waits for the
        // code it belongs to.
        Assert.False(CheckRewardFlg(E_REWARD_ID.SKIP));
        Assert.Equal((E_REWARD_ID.CLEAR_BONUS, true), (RewardID, RewardFlg));
        Assert.True(CheckRewardFlg(E_REWARD_ID.CLEAR_BONUS));
        Assert.Equal((E_REWARD_ID.NONE, false), (RewardID, RewardFlg));
        Assert.False(CheckRewardFlg(E_REWARD_ID.CLEAR_BONUS));

        // An id without a raised flag is no reward, and the id is not cleared either.
        RewardID = E_REWARD_ID.SKIP;
        Assert.False(CheckRewardFlg(E_REWARD_ID.SKIP));
        Assert.Equal(E_REWARD_ID.SKIP, RewardID);
    }

    [Fact]
    public void The_gacha_price_index_is_bounded_when_read_and_stays_on_the_last_price()
    {
        var g = TestGame.Create(fillStore: p => p.SetInt("GachaPriceIndex", 12));
        // Creating the game leaves the price list empty, so it is filled here, after the load.
        GachaPrice.AddRange([100, 200, 300, 400, 500, 600, 700, 800, 900, 1000]);

        Assert.Equal(1000, GetNowGachaPrice());
        // Ten prices end at index 9, so the stored 12 is pulled back to 9 and saved when the price
        // is read.
        Assert.Equal(9, g.Prefs.GetInt("GachaPriceIndex"));
        // Moving on does not check the end of the list: the index becomes 10, and the next read
        // brings it back to 9.
        UpdateGachaPrice();
        Assert.Equal(10, g.Prefs.GetInt("GachaPriceIndex"));
        Assert.Equal(1000, GetNowGachaPrice());
        Assert.Equal(9, g.Prefs.GetInt("GachaPriceIndex"));

        GachaPriceIndex = 0;
        Assert.Equal(100, GetNowGachaPrice());
        UpdateGachaPrice();
        Assert.Equal(200, GetNowGachaPrice());
    }

    [Fact]
    public void InitItems_builds_the_list_owns_the_first_skin_once_and_refuses_mismatched_arrays()
    {
        var g = TestGame.Create(fillStore: p => p.SetInt("ItemObj3", 1));
        InitItems(Icons, Prefabs);

        Assert.Equal(["ItemObj1", "ItemObj2", "ItemObj3", "ItemObj4", "ItemObj5"], ItemObjList.Select(i => i.KeyName));
        // Skin 3 is owned through the store and skin 1 because building the list grants it.
        Assert.Equal([1, 0, 1, 0, 0], ItemObjList.Select(i => i.GetFlg));
        Assert.Equal(("Icon/Player_2", "Prefab/Player/Player2"), (ItemObjList[1].IconFile, ItemObjList[1].ObjPrefab));
        Assert.Equal(1, g.Prefs.GetInt("ItemObj1"));
        // Building the list reads unowned skins without creating keys for them.
        Assert.False(g.Prefs.HasKey("ItemObj2"));

        // Saving clears the dirty mark, so any write by the second call would be seen.
        g.Prefs.Save();
        InitItems(Icons, Prefabs);
        Assert.False(g.Prefs.IsDirty); // the first skin is already owned: nothing written

        var before = ItemObjList.ToList();
        Log.ClearCaptured();
        // Five icons against four prefabs: the error is logged and the list built earlier stays in
        // place.
        InitItems(Icons, Prefabs[..4]);
        Assert.Equal(["The number of items does not match."], Log.Errors);
        Assert.Equal(before, ItemObjList);
    }

    /// <summary>
    /// Gaps count before the end of the list: with 1, 2 and 4 owned the answer is 3, although 5 is
    /// missing too. With all five owned there is nothing to give.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 4 }, "ItemObj3")]
    [InlineData(new[] { 1, 3 }, "ItemObj2")]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, null)]
    public void GetNotHaveItem_gives_the_lowest_unowned_skin(int[] owned, string? expected)
    {
        TestGame.Create(fillStore: p =>
        {
            foreach (var n in owned)
            {
                p.SetInt("ItemObj" + n, 1);
            }
        });
        InitItems(Icons, Prefabs);
        Assert.Equal(expected, GetNotHaveItem()?.KeyName);
    }

    /// <summary>
    /// An unknown key, another letter case and an empty key all give null rather than a default
    /// skin, so callers must handle null.
    /// </summary>
    [Theory]
    [InlineData("ItemObj2", "ItemObj2")]
    [InlineData("ItemObj9", null)]
    [InlineData("itemobj2", null)]
    [InlineData("", null)]
    public void GetSelectItemObj_matches_the_saved_key_exactly(string selected, string? expected)
    {
        TestGame.Create();
        InitItems(Icons, Prefabs);
        SelectItemKeyName = selected;
        Assert.Equal(expected, GetSelectItemObj()?.KeyName);
    }

    [Fact]
    public void Owning_and_unowning_an_item_writes_its_key()
    {
        var g = TestGame.Create();
        var item = new ItemObjScript("ItemObj4");
        // Without icon and prefab both paths are empty strings, and a skin with no stored key
        // counts as not owned.
        Assert.Equal(("", "", 0), (item.IconFile, item.ObjPrefab, item.GetFlg));
        item.OpenItem();
        Assert.Equal((1, 1), (item.GetFlg, g.Prefs.GetInt("ItemObj4")));
        item.DebugInitGetFlg();
        // Unowning stores 0 and keeps the key, otherwise the fallback of -1 would come back.
        Assert.Equal((0, 0), (item.GetFlg, g.Prefs.GetInt("ItemObj4", -1)));
    }

    [Fact]
    public void RandamLevel_draws_every_stage_that_loads_from_one_to_the_last_and_the_draw_survives_a_restart()
    {
        var g = TestGame.Create(fillStore: p => p.SetInt("NowLevel", 8));
        // Sets the upper end of the draw, which is 0 after creation.
        GameMaxLevel = 5;
        var seen = new HashSet<int>();
        // Four of the five stages can be drawn. If they are equally likely, the chance that 200
        // draws miss a given one is 0.75 to the power of 200, about 1 in 10^25.
        for (var i = 0; i < 200; i++)
        {
            // The function passed in says whether a stage loads. Stage 3 does not, so the draw
            // must skip it.
            var n = RandamLevel(stage => stage != 3)!.Value;
            Assert.InRange(n, 1, 5);
            Assert.NotEqual(3, n);
            Assert.Equal(n, StageNum);
            Assert.Equal(n, g.Prefs.GetInt("StageNum"));
            seen.Add(n);
        }
        Assert.Equal(4, seen.Count);
        Assert.Equal(8, NowLevel);
        // With no stage that loads the draw gives null instead of searching on, which is why the
        // result is nullable.
        Assert.Null(RandamLevel(_ => false));

        var drawn = StageNum;
        TempCoin = 30;
        // Starting fresh reloads from the store: level and drawn stage come back, while the 30
        // coins of the unfinished level were never saved and return to 0.
        AppState.StartFresh(g.Engine);
        Assert.Equal((8, drawn, 0), (NowLevel, StageNum, TempCoin));
    }
}
