using TiltRoom.Platform;

/// <summary>The resources of the screens: the language asset, the label table, the UI sprites and the message-box templates.</summary>
internal static class ScreensContent
{
    public const string LanguageAsset = "Framework/CSV/Language";
    public const string LabelAsset = LabelScript.CSV_PATH;

    /// <summary>Longest text table read; the shipped ones are a few kilobytes.</summary>
    public const int TextFileMaxBytes = 4 << 20;

    public static void Register(GameEngine engine)
    {
        RegisterTextFile(engine, LanguageAsset, Path.Combine(AppContext.BaseDirectory, "content", "Framework", "CSV", "Language.csv"));
        RegisterTextFile(engine, LabelAsset, Path.Combine(AppContext.BaseDirectory, "content", "CSV", "Labels.csv"));
        UiSprites.Register(engine);
        MsgboxTemplate.Register(engine);
    }

    /// <summary>A text file shipped with the game as a text resource; an unreadable file loads as none, logged once.</summary>
    public static void RegisterTextFile(GameEngine engine, string path, string file) =>
        engine.Resources.Register<string>(path, () =>
        {
            try
            {
                // Shipped with the game, so a link in an installed copy is followed; still only a plain text file.
                return SafeFile.ReadAllText(file, TextFileMaxBytes, followLinks: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Text asset \"{path}\" could not be read from {file}: {e.Message}");
                return null!;
            }
        });
}
