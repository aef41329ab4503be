using TiltRoom.Platform;

/// <summary>How a bot or replay run is set up.</summary>
public sealed class BotOptions
{
    /// <summary>The stage to load; none keeps the saved one (1 on a fresh store).</summary>
    public int? Stage { get; init; }

    /// <summary>Seed of the random source; none draws one (logged).</summary>
    public int? Seed { get; init; }

    /// <summary>Writes the run's seed and pointer input here.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Plays this recorded run back instead of the bot.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Simulated seconds after which the bot gives up.</summary>
    public float MaxSeconds { get; init; } = 120f;

    /// <summary>Uneven frames, as in a real window: each frame lasts 8 to 33 ms, drawn from this seed; none: even 1/60 s frames.</summary>
    public int? JitterSeed { get; init; }

    /// <summary>The bot runs the shortest way and never dodges (how a careless player fares).</summary>
    public bool Careless { get; init; }

    /// <summary>Which bot plays: the solver, or one paced as a person (reaction time, aim error, only what is on screen).</summary>
    public BotKind Kind { get; init; } = BotKind.Solver;

    /// <summary>The person's reaction time in seconds; none draws one from the seed (0.4 to 0.6 s).</summary>
    public float? Reaction { get; init; }

    /// <summary>The person's largest aim error in degrees; none: 15.</summary>
    public float? AimError { get; init; }

    /// <summary>A stage file played in place of the numbered stages.</summary>
    public string? StageFile { get; init; }

    public TextWriter? Output { get; init; }

    /// <summary>Where a refused option is told; the standard error by default.</summary>
    public TextWriter? Error { get; init; }

    /// <summary>Plays from the save in this folder and writes it as the game does; none plays in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Told of every write of the save (crash drills).</summary>
    public IStoreWriteObserver? WriteObserver { get; init; }
}
