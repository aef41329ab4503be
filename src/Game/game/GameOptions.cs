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

    /// <summary>Where the reminders go besides their file, in place of what <see cref="SessionReminders"/> chooses (tests).</summary>
    public ReminderHandover? Reminders { get; init; }

    /// <summary>Replaces PATH for the helper programs of the reminders (tests).</summary>
    public string? ProgramSearchPath { get; init; }
}
