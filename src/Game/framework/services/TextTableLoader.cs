using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// Reads a two-language text asset (one line per text, the Japanese cell first, the English one second) into a
/// list: the loader of the framework's text table and of the game's label table alike.
/// </summary>
internal static class TextTableLoader
{
    /// <summary>
    /// Fills <paramref name="into"/> with the <paramref name="column"/> cell of every entry of the asset at
    /// <paramref name="path"/>; an entry without that cell reads as <paramref name="placeholder"/> of its position.
    /// </summary>
    public static void Load(string path, int column, int expected, List<string> into, Func<int, string> placeholder)
    {
        into.Clear();
        var resources = GameStore.Engine?.Resources;
        var text = resources?.Load<string>(path);
        if (text is null)
        {
            // A registered asset that could not be read has logged its own reason.
            if (resources is null || !resources.Contains(path))
            {
                Log.Error($"language csv not found : {path}");
            }
            return;
        }
        LanguageScript.Parse(text, column, into, placeholder);
        if (into.Count != expected)
        {
            Log.Error($"language csv holds {into.Count} entries, expected {expected}: {path}");
        }
    }
}
