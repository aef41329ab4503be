using Selvane;
using TiltRoom.Platform;

/// <summary>The static state of the application, set anew against an engine's store.</summary>
internal static class AppState
{
    public static void StartFresh(GameEngine engine)
    {
        GameStore.Bind(engine);
        GlobalDataScript.ResetState();
        LanguageScript.ResetState();
        LabelScript.ResetState();
        AnalyticsObjects.ResetStatics();
    }

    /// <summary>Saves the level and stage as the given stage and starts the state afresh from them.</summary>
    public static void StartOnStage(GameEngine engine, int stage)
    {
        engine.Prefs.SetInt(SavedKeys.NowLevel, stage);
        engine.Prefs.SetInt(SavedKeys.StageNum, stage);
        StartFresh(engine);
    }
}
