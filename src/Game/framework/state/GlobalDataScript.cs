using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// The one shared state of the game: saved progress (written through to the store by the setters),
/// the counters of the level being played, the game mode, the reward handshake and the tuning values.
/// </summary>
public static class GlobalDataScript
{
    public const string FRAMEWORK_VER = "1.1.5";
    public const int SCREEN_WIDTH = 1080;
    public const int SCREEN_HEIGHT = 1920;
    public const string SCENE_PROGRESS_RESULT = "ProgressResult";
    public const string SCENE_STAR_ROULETTE = "StarRoulette";
    public const string SCENE_ITEM_COLLECTION = "ItemCollection";
    private const string RESOURCE_PREFAB_PATH = "Framework/Prefab/";
    public const string RESOURCE_PREFAB_COIN_OBJ = RESOURCE_PREFAB_PATH + "CoinObj";
    public const string RESOURCE_PREFAB_REWARD_UP = RESOURCE_PREFAB_PATH + "PnlRewardUp";
    public const string RESOURCE_PREFAB_ADS_FAILED = RESOURCE_PREFAB_PATH + "PnlAdsFailed";
    public const string RESOURCE_PREFAB_STORE_REVIEW = RESOURCE_PREFAB_PATH + "PnlStoreReview";
    private const string RESOURCE_SPRITE_PATH = "Framework/Graphics/";
    public const string RESOURCE_SPRITE_STARTRUE = RESOURCE_SPRITE_PATH + "star_true";
    public const string RESOURCE_SPRITE_STARFALSE = RESOURCE_SPRITE_PATH + "star_false";
    public const string RESOURCE_SPRITE_VIBE_ON = RESOURCE_SPRITE_PATH + "vibe_on";
    public const string RESOURCE_SPRITE_VIBE_OFF = RESOURCE_SPRITE_PATH + "vibe_off";
    public const string RESOURCE_SPRITE_ROULETTE_COIN = RESOURCE_SPRITE_PATH + "roulette_coin";
    public const int COIN_MAX = 99999;
    public const int STAR_MAX = 3;
    public const int PROGRESS_MAX = 100;
    public const int VIBE_SELECT_FLG_NULL = 0;
    public const int VIBE_SELECT_FLG_ON = 1;
    public const int VIBE_SELECT_FLG_OFF = 2;
    public const int ROULETTE_NUM = 6;


    public enum E_GAME_MODE
    {
        PLAY = 0,
        CLEAR = 1,
        CLEAR_INST = 2,
        BONUS_CLEAR = 3,
        REVIEW_CLEAR = 4,
        FAILED = 5,
        NEXT = 6,
    }

    public enum E_REWARD_ID
    {
        NONE = 0,
        SKIP = 1,
        CLEAR_BONUS = 2,
        STAR_ROULETTE = 3,
        PROGRESS_RESULT = 4,
        COINT_GET = 5,
        ITEM_GET_GACHA = 6,
    }

    private static int _coinCount;
    private static int _nowLevel;
    private static int _stageNum;
    private static int _starCount;
    private static bool _rewardFlg;
    private static int _gameProgress;
    private static string _selectItemKeyName = "";
    private static int _tutorialFlg;
    private static int _dragHintFlg;
    private static int _vibeSelectFlg;
    private static readonly Color _unownedItemColor = new(0.3f, 0.3f, 0.3f, 1.0f);
    private static int _gachaPriceInex;

    public static List<ItemObjScript> ItemObjList = [];
    public static List<int> GachaPrice = [];
    public static int[] RouletteItemNum = [0, 100, 150, 200, 300, 500];

    static GlobalDataScript()
    {
        ResetState();
    }

    public static int CoinCount
    {
        get => _coinCount;
        set => WriteThrough(ref _coinCount, Math.Min(value, COIN_MAX), SavedKeys.CoinCount);
    }

    public static int TempCoin { get; set; }

    public static int NowLevel
    {
        get => _nowLevel;
        set
        {
            WriteThrough(ref _nowLevel, value, SavedKeys.NowLevel);
            StageNum = value;
        }
    }

    public static int StageNum
    {
        get => _stageNum;
        set => WriteThrough(ref _stageNum, value, SavedKeys.StageNum);
    }

    public static int StarCount
    {
        get => _starCount;
        set => WriteThrough(ref _starCount, Math.Min(value, STAR_MAX), SavedKeys.StarCount);
    }

    public static int TempStar { get; set; }

    public static E_REWARD_ID RewardID { get; set; }

    public static bool RewardFlg
    {
        get => _rewardFlg;
        set => _rewardFlg = value;
    }

    public static int GameProgress
    {
        get => _gameProgress;
        set => WriteThrough(ref _gameProgress, Math.Min(value, PROGRESS_MAX), SavedKeys.GameProgress);
    }

    public static int GameUpProgress { get; set; }

    public static E_GAME_MODE GameMode { get; set; }

    public static int RewardUpGameCoinRate { get; set; }

    public static int GameMaxLevel { get; set; }

    public static string GameSceneName { get; set; } = "";

    public static string SelectItemKeyName
    {
        get => _selectItemKeyName;
        set => WriteThrough(ref _selectItemKeyName, value, SavedKeys.SelectObj);
    }

    public static int TutorialFlg
    {
        get => _tutorialFlg;
        set => WriteThrough(ref _tutorialFlg, value, SavedKeys.TutorialFlg);
    }

    /// <summary>1 once the player has dragged for the first time: the control hint is not shown again.</summary>
    public static int DragHintFlg
    {
        get => _dragHintFlg;
        set => WriteThrough(ref _dragHintFlg, value, SavedKeys.DragHintFlg);
    }

    public static int VibeSelectFlg
    {
        get => _vibeSelectFlg;
        set => WriteThrough(ref _vibeSelectFlg, value, SavedKeys.VibeSelect);
    }

    public static Color UnownedItemColor => _unownedItemColor;

    public static int GachaPriceIndex
    {
        get => _gachaPriceInex;
        set => WriteThrough(ref _gachaPriceInex, value, SavedKeys.GachaPriceIndex);
    }

    /// <summary>Sets a saved value and writes it to the preferences at once, so a crash loses nothing.</summary>
    private static void WriteThrough(ref int field, int value, string key)
    {
        field = value;
        GameStore.Prefs.SetInt(key, value);
    }

    private static void WriteThrough(ref string field, string value, string key)
    {
        field = value;
        GameStore.Prefs.SetString(key, value);
    }

    public static bool RewardGachaFlg { get; set; }

    public static int RewardCoinNum { get; set; }

    public static int RouletteBlank { get; set; }

    public static int ProgressCoinNum { get; set; }

    public static bool DebugFlg { get; set; }

    /// <summary>
    /// Sets every static default in declaration order from the running engine's store. Runs once before
    /// first use; hosts and tests call it again to start the application state anew.
    /// </summary>
    internal static void ResetState()
    {
        var prefs = GameStore.Prefs;
        CoinCount = prefs.GetInt(SavedKeys.CoinCount, 0);
        TempCoin = 0;
        _nowLevel = prefs.GetInt(SavedKeys.NowLevel, 1);
        if (_nowLevel < 1)
        {
            // Levels count from 1; an edited or damaged value would show a negative level in the HUD.
            Log.Warning($"Saved level {_nowLevel} is below 1; playing from level 1.");
            NowLevel = 1;
        }
        StageNum = prefs.GetInt(SavedKeys.StageNum, 1);
        StarCount = prefs.GetInt(SavedKeys.StarCount, 0);
        TempStar = 0;
        RewardID = E_REWARD_ID.NONE;
        _rewardFlg = false;
        GameProgress = prefs.GetInt(SavedKeys.GameProgress, 0);
        GameUpProgress = 5;
        GameMode = E_GAME_MODE.PLAY;
        RewardUpGameCoinRate = 5;
        GameMaxLevel = 0;
        GameSceneName = "";
        ItemObjList = [];
        SelectItemKeyName = prefs.GetString(SavedKeys.SelectObj, SavedKeys.ItemObj(1));
        TutorialFlg = prefs.GetInt(SavedKeys.TutorialFlg, 0);
        _dragHintFlg = prefs.GetInt(SavedKeys.DragHintFlg, 0);
        _vibeSelectFlg = prefs.GetInt(SavedKeys.VibeSelect, 0);
        GachaPrice = [];
        _gachaPriceInex = prefs.GetInt(SavedKeys.GachaPriceIndex, 0);
        RewardGachaFlg = true;
        RewardCoinNum = 100;
        RouletteItemNum = [0, 100, 150, 200, 300, 500];
        RouletteBlank = 10;
        ProgressCoinNum = 100;
        DebugFlg = false;
    }

    public static void InitItems(string[] icons, string[] prefabs)
    {
        if (icons.Length != prefabs.Length)
        {
            Log.Error("The number of items does not match.");
            return;
        }
        ItemObjList.Clear();
        for (var i = 0; i < icons.Length; i++)
        {
            var item = new ItemObjScript(SavedKeys.ItemObj(i + 1));
            item.Init(icons[i], prefabs[i]);
            ItemObjList.Add(item);
        }
        if (ItemObjList.Count > 0)
        {
            ItemObjList[0].OpenItem();
        }
    }

    /// <summary>
    /// Keeps the player's own selection while a gacha draw flips through skins not owned, so a close in the
    /// middle of the draw can give it back (<see cref="RestoreSelectionBeforeDraw"/>).
    /// </summary>
    public static void KeepSelectionBeforeDraw() => GameStore.Prefs.SetString(SavedKeys.SelectObjBeforeDraw, SelectItemKeyName);

    /// <summary>The draw has ended with its prize selected.</summary>
    public static void ForgetSelectionBeforeDraw() => GameStore.Prefs.DeleteKey(SavedKeys.SelectObjBeforeDraw);

    /// <summary>
    /// After a draw that never ended, selects again the skin chosen before it, when that one is owned and the
    /// saved selection is not; true when it did.
    /// </summary>
    public static bool RestoreSelectionBeforeDraw()
    {
        var prefs = GameStore.Prefs;
        if (!prefs.HasKey(SavedKeys.SelectObjBeforeDraw))
        {
            return false;
        }
        var before = prefs.GetString(SavedKeys.SelectObjBeforeDraw);
        ForgetSelectionBeforeDraw();
        if (GetSelectItemObj() is { GetFlg: ItemObjScript.GET_FLG_TRUE })
        {
            return false;
        }
        var item = ItemObjList.Find(i => string.Equals(i.KeyName, before, StringComparison.Ordinal));
        if (item is not { GetFlg: ItemObjScript.GET_FLG_TRUE })
        {
            return false;
        }
        SelectItemKeyName = item.KeyName;
        return true;
    }

    public static ItemObjScript? GetSelectItemObj()
    {
        foreach (var item in ItemObjList)
        {
            if (string.Equals(item.KeyName, SelectItemKeyName, StringComparison.Ordinal))
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>
    /// Draws a stage from 1 to <see cref="GameMaxLevel"/> among those that <paramref name="loads"/> (a broken file
    /// drawn again would leave an empty room) and makes it the current one; none when no stage loads.
    /// </summary>
    public static int? RandamLevel(Func<int, bool> loads)
    {
        var candidates = Enumerable.Range(1, GameMaxLevel).ToList();
        while (candidates.Count > 0)
        {
            var i = GameStore.Random.Range(0, candidates.Count);
            if (loads(candidates[i]))
            {
                StageNum = candidates[i];
                return StageNum;
            }
            candidates.RemoveAt(i);
        }
        return null;
    }

    public static int GetNowGachaPrice()
    {
        if (GachaPriceIndex < 0)
        {
            Log.Warning($"Saved gacha price step {GachaPriceIndex} is below the first; using the first.");
            GachaPriceIndex = 0;
        }
        if (GachaPriceIndex >= GachaPrice.Count)
        {
            GachaPriceIndex = GachaPrice.Count - 1;
        }
        return GachaPrice[GachaPriceIndex];
    }

    public static void UpdateGachaPrice() => GachaPriceIndex = GachaPriceIndex + 1;

    public static bool CheckRewardFlg(E_REWARD_ID rewardId)
    {
        if (RewardID != rewardId || !RewardFlg)
        {
            return false;
        }
        RewardFlg = false;
        RewardID = E_REWARD_ID.NONE;
        return true;
    }

    public static void ClearStage()
    {
        CoinCount = CoinCount + TempCoin;
        StarCount = StarCount + TempStar;
        GameProgress = GameProgress + GameUpProgress;
        TempCoin = 0;
        TempStar = 0;
        NowLevel = NextLevel();
    }

    /// <summary>The level after this one; the counter stops at the largest int instead of wrapping negative.</summary>
    public static int NextLevel() => NowLevel == int.MaxValue ? int.MaxValue : NowLevel + 1;

    public static ItemObjScript? GetNotHaveItem()
    {
        foreach (var item in ItemObjList)
        {
            if (item.GetFlg == ItemObjScript.GET_FLG_FALSE)
            {
                return item;
            }
        }
        return null;
    }
}
