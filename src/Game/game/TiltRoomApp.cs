using Selvane;
using TiltRoom.Platform;

/// <summary>Builds a ready engine: store, services, content, fresh application state.</summary>
public static class TiltRoomApp
{
    public const string FirstScene = "GameMain";

    public static GameEngine Create(GameOptions options)
    {
        var prefs = options.DataDirectory is null ? PreferenceStore.InMemory() : PreferenceStore.Open(options.DataDirectory, SavedKeys.IsKnown);
        prefs.WriteObserver = options.WriteObserver;
        var app = new AppServices
        {
            DataDirectory = options.DataDirectory ?? "",
            // --lang for this run, else the language chosen in the settings, else the desktop's.
            SystemLanguage = options.Language ?? NonEmpty(new PlayerSettings(prefs).Language) ?? AppServices.LanguageFromEnvironment(),
        };
        if (options.LocalNow is not null)
        {
            app.LocalNow = options.LocalNow;
        }
        var engine = new GameEngine(app, prefs, ResolveSeed(options.Seed));
        TiltRoom.Platform.Ads.AdsSdk.Install(engine, options.Ads ?? new TiltRoom.Platform.Ads.AdsSettings());
        if (options.SessionReminders && options.DataDirectory is not null)
        {
            LocalNotifications.Install(engine, new ReminderHandover(new SessionTimers(app.ProductName, options.DataDirectory, options.ProgramSearchPath)));
        }
        GameContent.Register(engine);
        SaveFailureNotice.Install(engine);
        if (options.StageFile is not null)
        {
            engine.GetOrAddModule(e => new StageFileWatcher(e, options.StageFile));
        }
        AppState.StartFresh(engine);
        GlobalDataScript.DebugFlg = options.Debug;
        return engine;
    }

    private static string? NonEmpty(string s) => s.Length == 0 ? null : s;

    /// <summary>The given seed, or a fresh one from the system's entropy; either way one line says which.</summary>
    public static int ResolveSeed(int? seed)
    {
        var s = seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
        Log.Info(seed is null
            ? $"Random seed {s} (drawn at launch; --seed {s} plays the same luck again)"
            : $"Random seed {s} (from --seed)");
        return s;
    }

    /// <summary>Creates the engine and loads the first scene.</summary>
    public static GameEngine Start(GameOptions options)
    {
        var engine = Create(options);
        engine.LoadSceneNow(FirstScene);
        return engine;
    }
}
