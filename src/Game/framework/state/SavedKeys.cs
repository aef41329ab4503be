namespace Selvane;

/// <summary>The keys the game keeps in the preference store; a file may bring along only a few others.</summary>
public static class SavedKeys
{
    private static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        "CoinCount", "NowLevel", "StageNum", "StarCount", "GameProgress", "SelectObj", "TutorialFlg", "VibeSelect",
        "GachaPriceIndex", "RouletteStatus", "NowTime", "SelectObjBeforeDraw", "DragHintFlg",
    };

    private static readonly string[] NumberedPrefixes = ["ItemObj", "RoulettePosition"];

    public static bool IsKnown(string key)
    {
        if (Names.Contains(key) || Array.IndexOf(PlayerSettings.Keys, key) >= 0)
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
