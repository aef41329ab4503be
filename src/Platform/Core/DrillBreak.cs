namespace TiltRoom.Platform;

/// <summary>
/// Breaks the game in one known way, for the reliability drills only: each drill must fail when its break is
/// on, which shows the drill can see that fault. Off in every run of the game itself: nothing in the shipped
/// program turns a break on (it ignores <see cref="EnvironmentVariable"/>, with one warning); only the bench,
/// which hosts the game for its drills, calls <see cref="TurnOn"/>.
/// </summary>
public static class DrillBreak
{
    /// <summary>Where the drills' script names the break for the bench.</summary>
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

    private static string? _active;

    /// <summary>The break turned on in this process, if any.</summary>
    public static string? Active => _active;

    public static bool Is(string name) => _active is { } active && string.Equals(active, name, StringComparison.Ordinal);

    /// <summary>Turns one of <see cref="All"/> on for the rest of the process (the bench's game host only).</summary>
    public static void TurnOn(string name)
    {
        if (Array.IndexOf(All, name) < 0)
        {
            throw new ArgumentException($"no drill break \"{name}\" (known: {string.Join(", ", All)})", nameof(name));
        }
        _active = name;
    }

    /// <summary>The one line a program that takes no breaks says when the drills' variable is set all the same.</summary>
    public static void WarnIgnored()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable)))
        {
            Log.Warning($"{EnvironmentVariable} is set; it is a test switch for the bench's drills only, and this program ignores it.");
        }
    }
}
