namespace TiltRoom.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? DataDirectory { get; set; }

    public bool Headless { get; set; }

    /// <summary>Frames to run before stopping; none runs until the window closes (headless: <see cref="HeadlessDefaultFrames"/>).</summary>
    public int? Frames { get; set; }

    /// <summary>Seed of the random source; none: a fresh one each launch.</summary>
    public int? Seed { get; set; }

    public string? Screenshot { get; set; }

    public string? Language { get; set; }

    public bool Mute { get; set; }

    public bool Help { get; set; }

    public bool Version { get; set; }

    /// <summary>Ads options in command-line order; they apply over the TILTROOM_ADS* variables.</summary>
    public List<(string Name, string Value)> AdsArgs { get; } = [];
    public bool Debug { get; set; }

    /// <summary>A file replaced after every frame with the game's state (for an outside driver).</summary>
    public string? TraceState { get; set; }

    /// <summary>A file a driver writes a PNG path into to have the next frame saved there.</summary>
    public string? ShotRequest { get; set; }

    /// <summary>Play the level headless with a bot (or a recorded run) and exit with its result.</summary>
    public bool Bot { get; set; }

    /// <summary>Which bot plays with <see cref="Bot"/>.</summary>
    public BotKind BotKind { get; set; } = BotKind.Solver;

    /// <summary>Sets <see cref="Bot"/> from the option's word: none or "solver", or "person".</summary>
    public void SetBot(string kind)
    {
        Bot = true;
        BotKind = kind switch
        {
            "" or "solver" => BotKind.Solver,
            "person" => BotKind.Person,
            _ => throw new OptionException($"--bot takes solver or person, not \"{kind}\""),
        };
    }

    public int? Stage { get; set; }

    /// <summary>A stage file played in place of the numbered stages, reloaded in the window when it changes.</summary>
    public string? StageFile { get; set; }

    public string? Record { get; set; }

    public string? Replay { get; set; }

    /// <summary>Time the play field headless ("tilt" or "levels") and print the figures.</summary>
    public string? Bench { get; set; }

    /// <summary>Save the game's icon as a PNG and exit.</summary>
    public string? WriteIcon { get; set; }

    public int IconSize { get; set; } = GameIcon.Size;

    /// <summary>Print the pending reminders and exit.</summary>
    public bool Notifications { get; set; }

    /// <summary>Remove the game's reminder timers from the user's service manager and exit.</summary>
    public bool UninstallReminders { get; set; }

    /// <summary>A headless run with no frame count stops after ten seconds of game time.</summary>
    public const int HeadlessDefaultFrames = 600;

    /// <summary>The data folder: the option, else TILTROOM_DATA_DIR, else the user's data folder.</summary>
    public string ResolveDataDirectory(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(DataDirectory))
        {
            return Path.GetFullPath(DataDirectory);
        }
        var fromEnv = getEnv("TILTROOM_DATA_DIR");
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }
        return TiltRoom.Platform.AppServices.DefaultDataDirectory(getEnv);
    }

    public GameOptions ToGameOptions(Func<string, string?>? getEnv = null) => new()
    {
        DataDirectory = ResolveDataDirectory(getEnv),
        Seed = Seed,
        Language = Language,
        Ads = AdsSettings(getEnv),
        Debug = Debug,
        StageFile = StageFile,
        WriteObserver = TiltRoom.Platform.StoreWriteReporter.FromEnvironment(),
        // Only the window is a player's session; TILTROOM_REMINDERS=file keeps test and CI runs off the desktop.
        SessionReminders = !Headless && (getEnv ?? Environment.GetEnvironmentVariable)("TILTROOM_REMINDERS") != "file",
    };

    /// <summary>Takes an ads option; a value the ads layer does not understand stops the run with its message.</summary>
    public void AddAds(string name, string value)
    {
        if (new TiltRoom.Platform.Ads.AdsSettings().TryApply(name, value) is { } error)
        {
            throw new OptionException(error);
        }
        AdsArgs.Add((name, value));
    }

    public TiltRoom.Platform.Ads.AdsSettings AdsSettings(Func<string, string?>? getEnv = null)
    {
        var ads = TiltRoom.Platform.Ads.AdsSettings.FromEnvironment(getEnv);
        foreach (var (name, value) in AdsArgs)
        {
            ads.Apply(name, value);
        }
        return ads;
    }
}
