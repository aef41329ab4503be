using Selvane;
using TiltRoom.Platform;

/// <summary>How one run of the game is set up; the hosts fill it from the command line and environment.</summary>
public sealed class GameOptions
{
    /// <summary>Folder of saved data; none keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the random source; none draws one from the system's entropy (logged, so the run can be replayed).</summary>
    public int? Seed { get; init; }

    /// <summary>"ja" or "en"; none follows the system.</summary>
    public string? Language { get; init; }

    /// <summary>The local clock; none uses the system clock.</summary>
    public Func<DateTime>? LocalNow { get; init; }

    /// <summary>Shows the hidden debug entry for this run.</summary>
    public bool Debug { get; init; }

    /// <summary>A stage file to play in place of the numbered stages (stage design).</summary>
    public string? StageFile { get; init; }

    /// <summary>The simulated ads; none: defaults (ads skipped, requests filled).</summary>
    public TiltRoom.Platform.Ads.AdsSettings? Ads { get; init; }

    /// <summary>Told of every write of the save from the first one on (crash drills).</summary>
    public IStoreWriteObserver? WriteObserver { get; init; }

    /// <summary>Hands the reminders to the user's session timers (the window); otherwise they stay in the file.</summary>
    public bool SessionReminders { get; init; }

    /// <summary>Replaces PATH for the helper programs of the reminders (tests).</summary>
    public string? ProgramSearchPath { get; init; }
}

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

/// <summary>The static state of the application, set anew against an engine's store.</summary>
internal static class AppState
{
    public static void StartFresh(GameEngine engine)
    {
        engine.MakeCurrent();
        GlobalDataScript.ResetState();
        LanguageScript.ResetState();
        LabelScript.ResetState();
        AnalyticsObjects.ResetStatics();
    }

    /// <summary>Saves the level and stage as the given stage and starts the state afresh from them.</summary>
    public static void StartOnStage(GameEngine engine, int stage)
    {
        engine.Prefs.SetInt("NowLevel", stage);
        engine.Prefs.SetInt("StageNum", stage);
        StartFresh(engine);
    }
}
