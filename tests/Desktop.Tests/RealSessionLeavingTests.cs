/*
 * Plays the game in a window against a real user service manager, ends it with SIGTERM and checks
 * the timers it leaves. The launch goes through ProgramRunTests.Run, with the real PATH so the
 * reminders reach systemd instead of the file. The checks follow a fixed order: saved time, timer
 * due times, listing, then uninstalling, which must leave nothing behind.
 */
using System.Globalization;
using TiltRoom.Platform;
using TiltRoom.Platform.Tests;

namespace TiltRoom.Desktop.Tests;

/// <summary>The game in a window on a real user service manager (.ci/user-session), left as a logout leaves it.</summary>
public sealed class RealSessionLeavingTests : IDisposable
{
    /// <summary>
    /// Has to stay in ascending order, as it is paired by position with the sorted timer ids.
    /// </summary>
    private static readonly int[] DaysAhead = [1, 2, 3, 7];

    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-real-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [UserSessionFact]
    public void Sigterm_on_a_focused_game_in_another_time_zone_leaves_four_timers_a_day_and_more_ahead_until_uninstalled()
    {
        using var session = PrivateUserSession.Require();
        Assert.True(TestDisplay.WhyMissing is null && Xdotool.Available, "needs an X display and xdotool");
        // The space and the dollar sign test that the path survives being written into unit files.
        var data = Path.Combine(_dir, "we ird $HOME");
        var killedAt = DateTimeOffset.MinValue;
        // The game's zone is nine hours off the manager's: the timers must still fire whole days after the close.
        var tokyo = new Dictionary<string, string> { ["TZ"] = "Asia/Tokyo" };
        var path = Environment.GetEnvironmentVariable("PATH")!;
        var (code, _, err) = ProgramRunTests.Run(["--frames", "6000", "--mute", "--data-dir", data], whileRunning: () =>
        {
            var window = Xdotool.WaitForWindow("TiltRoom");
            Xdotool.Run("windowfocus", window);
            Thread.Sleep(2500);
            killedAt = DateTimeOffset.UtcNow;
            Xdotool.Signal(int.Parse(Xdotool.Run("getwindowpid", window), CultureInfo.InvariantCulture), "SIGTERM");
        }, path: path, env: tokyo);
        Assert.True(code == 143, $"exit {code}: {err}");

        var tokyoNow = TimeZoneInfo.ConvertTime(killedAt, TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo")).DateTime;
        // The saved time is the game's own wall clock, so it lies 9 hours, or 32400 seconds, ahead
        // of the UTC count.
        var closed = (int)(tokyoNow - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.InRange(PreferenceStore.Open(data).GetInt("NowTime"), closed - 1, closed + 10);

        var timers = new SessionTimers("TiltRoom", data);
        try
        {
            var ids = timers.ScheduledIds().Order().ToArray();
            Assert.Equal(4, ids.Length);
            foreach (var (id, days) in ids.Zip(DaysAhead))
            {
                // systemd gives the time in microseconds; the division brings it to Unix seconds.
                var next = PrivateUserSession.UnitProperty(timers.UnitName(id) + ".timer", "Timer", "NextElapseUSecRealtime").GetInt64() / 1_000_000;
                // Due times are counted from the kill as an absolute instant: the first is 86400
                // seconds later, whatever zone the manager uses.
                var due = killedAt.AddDays(days).ToUnixTimeSeconds();
                Assert.InRange(next, due - 2, due + 10);
            }
            var listed = ProgramRunTests.Run(["--notifications", "--data-dir", data], withDisplay: false, path: path, env: tokyo);
            Assert.Equal(4, listed.Out.Split('\n').Count(static l => l.EndsWith("scheduled=session timer", StringComparison.Ordinal)));

            var uninstall = ProgramRunTests.Run(["--uninstall-reminders", "--data-dir", data], withDisplay: false, path: path);
            Assert.Equal((0, $"Removed 4 reminder timers from {timers.UnitFolder}."), (uninstall.Code, uninstall.Out.Trim()));
            Assert.Empty(timers.ScheduledIds());
            // Searches subfolders too, so links left by enabling the timers would also be found.
            Assert.Empty(Directory.GetFiles(timers.UnitFolder, "tiltroom-reminder-*", SearchOption.AllDirectories));
        }
        finally
        {
            // Clears the timers from the session when an assertion fails before the uninstall has
            // run.
            timers.StopAll();
        }
    }
}
