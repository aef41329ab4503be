namespace TiltRoom.Platform;

/// <summary>
/// Breaks the game in one known way, for the reliability drills only: each drill must fail when its break is
/// on, which shows the drill can see that fault. Read once from <see cref="EnvironmentVariable"/> at start;
/// when it is unset (every real run) nothing changes.
/// </summary>
public static class DrillBreak
{
    public const string EnvironmentVariable = "TILTROOM_DRILL_BREAK";

    /// <summary>The store never writes its file (the kill drill must fail).</summary>
    public const string NoSave = "no-save";

    /// <summary>The skip button's handler throws (the fuzz drill must fail).</summary>
    public const string SkipThrows = "skip-throws";

    /// <summary>The text table keeps the carriage return of CRLF line ends (the bad-files drill must fail).</summary>
    public const string TextKeepsCr = "text-keeps-cr";

    /// <summary>The player does not move (the soak drill must fail).</summary>
    public const string FrozenPlayer = "frozen-player";

    public static readonly string[] All = [NoSave, SkipThrows, TextKeepsCr, FrozenPlayer];

    private static readonly string? Active = Environment.GetEnvironmentVariable(EnvironmentVariable);

    public static bool Is(string name) => string.Equals(Active, name, StringComparison.Ordinal);
}
