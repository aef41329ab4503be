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
        var engine = new GameEngine(app, prefs, ResolveSeed(options.Seed), Modules(options, app));
        app.SteeringOn = () => GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY && engine.SceneName == FirstScene;
        GameContent.Register(engine);
        AppState.StartFresh(engine);
        GlobalDataScript.DebugFlg = options.Debug;
        return engine;
    }

    /// <summary>Every module of the game, each once with its settings, in the order they see each frame.</summary>
    private static List<Func<GameEngine, IEngineModule>> Modules(GameOptions options, AppServices app)
    {
        var reminders = options.Reminders;
        if (reminders is null && options.SessionReminders && options.DataDirectory is not null)
        {
            reminders = new ReminderHandover(new SessionTimers(app.ProductName, options.DataDirectory, options.ProgramSearchPath));
        }
        List<Func<GameEngine, IEngineModule>> modules =
        [
            // Before the UI: a press on the banner is the ads' before the UI sees it.
            EngineModules.Ads(options.Ads ?? new TiltRoom.Platform.Ads.AdsSettings()),
            EngineModules.Notice,
            static e => new SaveFailureNotice(e),
        ];
        if (options.StageFile is { } file)
        {
            modules.Add(e => new StageFileWatcher(e, file));
        }
        modules.AddRange(
        [
            EngineModules.Notifications(reminders),
            EngineModules.Analytics,
            EngineModules.Ui,
            EngineModules.Physics,
            EngineModules.Sound,
        ]);
        return modules;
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
