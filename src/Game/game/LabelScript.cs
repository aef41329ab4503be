using System.Globalization;
using Selvane;

/// <summary>
/// The game's own labels, in the framework text table's format and loaded by its loader: one line per
/// <see cref="eLABEL_NO"/>, Japanese first, English second, in the language the framework table has chosen.
/// </summary>
public static class LabelScript
{
    public const string CSV_PATH = "CSV/Labels";

    public enum eLABEL_NO
    {
        LEVEL,
        SKINS,
        SKIP,
        RETRY,
        NEXT,
        LEVEL_CLEAR,
        FAILED,
        PERCENT,
        STAR_ROULETTE,
        START,
        STOP,
        ONE_MORE,
        BACK,
        GET,
        COIN_GET,
        FREE_GACHA,
        REVIEW_OK,
        REVIEW_CANCEL,
        OK,
        CANCEL,
        CLOSE,
        QUIT,
        RELOAD,
        AD_NO_FILL,
        AD_LOAD_FAILED,
        AD_NOT_READY,
        AD_SHOW_FAILED,
        AD_BANNER,
        AD_TAG,
        AD_REWARDED,
        AD_INTERSTITIAL,
        AD_SIMULATED,
        AD_REWARD_EARNED,
        AD_FINISHED,
        AD_REWARD_IN,
        AD_ENDS_IN,
        AD_ADVERTISER,
        AD_ADVERTISER_NOTE,
        DRAG_HINT,
        DEBUG_COIN,
        DEBUG_STAR,
        DEBUG_LEVEL,
        DEBUG_PROGRESS,
        DEBUG_TUTORIAL,
        DEBUG_AD_SKIP,
        DEBUG_RESET,
        DEBUG_COMPLETE,
        DEBUG_JAPANESE,
        DEBUG_ENGLISH,
        DEBUG_FW,
        DEBUG_NOT_A_NUMBER,
        PAUSED,
        PAUSED_HINT,
        SAVE_FAILED,
        GACHA_SHORT,
        MENU_RESUME,
        MENU_SETTINGS,
        SETTING_MUSIC,
        SETTING_EFFECTS,
        SETTING_MUTE,
        SETTING_LANGUAGE,
        LANGUAGE_DESKTOP,
        LANGUAGE_ENGLISH,
        LANGUAGE_JAPANESE,
        SETTING_FULLSCREEN,
        SETTING_REMINDERS,
        SETTING_ON,
        SETTING_OFF,
        MENU_HINT,
    }

    /// <summary>How many lines the asset must hold: one per label (a new label goes at the end, its line too).</summary>
    public static readonly int ENTRY_COUNT = Enum.GetValues<eLABEL_NO>().Length;

    private static readonly List<string> StrList = [];
    private static int _loadedNo = -1;

    /// <summary>Entries loaded now.</summary>
    public static int Count
    {
        get
        {
            EnsureLoaded();
            return StrList.Count;
        }
    }

    /// <summary>The label in the current language; a label the asset does not reach shows its name.</summary>
    public static string GetStr(eLABEL_NO label)
    {
        EnsureLoaded();
        var i = (int)label;
        return i >= 0 && i < StrList.Count ? StrList[i] : label.ToString();
    }

    /// <summary>A label with one number in its place ("{0}").</summary>
    public static string Format(eLABEL_NO label, int number) =>
        string.Format(CultureInfo.InvariantCulture, GetStr(label), number);

    /// <summary>A label with one text in its place ("{0}").</summary>
    public static string Format(eLABEL_NO label, string text) =>
        string.Format(CultureInfo.InvariantCulture, GetStr(label), text);

    /// <summary>Every label of the current language (for checks that walk the screens).</summary>
    internal static IReadOnlyList<string> All
    {
        get
        {
            EnsureLoaded();
            return StrList;
        }
    }

    /// <summary>Forgets the loaded labels; the next look-up loads them against the running engine.</summary>
    internal static void ResetState() => _loadedNo = -1;

    // Follows the framework table's language, also after the debug panel switches it.
    private static void EnsureLoaded()
    {
        var no = LanguageScript.LanguageNo;
        if (no != _loadedNo)
        {
            _loadedNo = no;
            TextTableLoader.Load(CSV_PATH, no, ENTRY_COUNT, StrList, static i => ((eLABEL_NO)i).ToString());
        }
    }
}
