using System.Globalization;

namespace Selvane;

/// <summary>
/// Every key the game keeps in the preference store: what the state's setters write, what the store keeps when
/// it reads a file (a file may bring along only a few others), and what tools and benches set.
/// </summary>
public static class SavedKeys
{
    public const string CoinCount = "CoinCount";
    public const string NowLevel = "NowLevel";
    public const string StageNum = "StageNum";
    public const string StarCount = "StarCount";
    public const string GameProgress = "GameProgress";
    public const string SelectObj = "SelectObj";

    /// <summary>The skin selected before a gacha draw, while the draw runs.</summary>
    public const string SelectObjBeforeDraw = "SelectObjBeforeDraw";

    public const string TutorialFlg = "TutorialFlg";
    public const string DragHintFlg = "DragHintFlg";
    public const string VibeSelect = "VibeSelect";
    public const string GachaPriceIndex = "GachaPriceIndex";
    public const string RouletteStatus = "RouletteStatus";

    /// <summary>When the game was last left (Unix seconds on the local clock).</summary>
    public const string NowTime = "NowTime";

    /// <summary>The player's settings (<see cref="PlayerSettings"/>).</summary>
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string SoundMuted = "SoundMuted";
    public const string Language = "Language";
    public const string Fullscreen = "Fullscreen";
    public const string RemindersOn = "RemindersOn";

    /// <summary>Whether skin N (from 1) is owned: "ItemObj1", "ItemObj2", ...; the selection names the same keys.</summary>
    public const string ItemObjPrefix = "ItemObj";

    /// <summary>The roulette's slots, from 0.</summary>
    public const string RoulettePositionPrefix = "RoulettePosition";

    private static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        CoinCount, NowLevel, StageNum, StarCount, GameProgress, SelectObj, TutorialFlg, VibeSelect,
        GachaPriceIndex, RouletteStatus, NowTime, SelectObjBeforeDraw, DragHintFlg,
        MusicVolume, EffectsVolume, SoundMuted, Language, Fullscreen, RemindersOn,
    };

    private static readonly string[] NumberedPrefixes = [ItemObjPrefix, RoulettePositionPrefix];

    public static string ItemObj(int number) => ItemObjPrefix + number.ToString(CultureInfo.InvariantCulture);

    public static string RoulettePosition(int index) => RoulettePositionPrefix + index.ToString(CultureInfo.InvariantCulture);

    public static bool IsKnown(string key)
    {
        if (Names.Contains(key))
        {
            return true;
        }
        foreach (var prefix in NumberedPrefixes)
        {
            if (key.Length > prefix.Length && key.Length <= prefix.Length + 3 && key.StartsWith(prefix, StringComparison.Ordinal)
                && key.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0)
            {
                return true;
            }
        }
        return false;
    }
}
