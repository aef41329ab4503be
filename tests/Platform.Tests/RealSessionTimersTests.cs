/*
 * Runs SessionTimers against a real systemd user manager and notification daemon, checking what
 * they hold and show and not only the unit files. A test takes the shared session through
 * PrivateUserSession.Require, hands reminders over with Replace, then starts the service units
 * directly, since the timers are due days ahead. StopAll runs in a finally block, inside the scope
 * that holds the session, so units are cleared before another test can take it.
 */
using System.Globalization;

namespace TiltRoom.Platform.Tests;

/// <summary>The reminders against a real user service manager, session bus and notification daemon (.ci/user-session).</summary>
public sealed class RealSessionTimersTests : IDisposable
{
    // A 1x1 picture: the daemon reports the icon path it loaded.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    private readonly string _root = Directory.CreateTempSubdirectory("tiltroom-real-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private SessionTimers Timers(string folderName)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, folderName)).FullName;
        var timers = new SessionTimers("TiltRoomTest", folder);
        Directory.CreateDirectory(timers.IconFolder);
        // The reminders name the icon as "icon_large", without folder or extension, so this file
        // name has to match.
        File.WriteAllBytes(Path.Combine(timers.IconFolder, "icon_large.png"), Png);
        return timers;
    }

    private static HeldNotification Reminder(int id, string text, DateTime at) =>
        new(id, "TiltRoomTest", new LocalNotification { Title = "TiltRoomTest", Text = text, FireTime = at, LargeIcon = "icon_large" });

    /// <summary>
    /// Names that would break if quoted wrongly: spaces and both kinds of quote, a shell variable,
    /// and the percent signs that systemd expands in unit files.
    /// </summary>
    public static TheoryData<string> FolderNames => ["plain", "we ird 'sq' \"dq\"", "$HOME", "%h 100%"];

    [UserSessionTheory]
    [MemberData(nameof(FolderNames))]
    public void Handed_over_timers_outlive_a_reload_and_a_restart_and_show_their_reminder_with_its_icon(string folderName)
    {
        using var session = PrivateUserSession.Require();
        var timers = Timers(folderName);
        var now = DateTime.Now;
        // The leading "-n" could pass for an option, and the rest tempts a shell or systemd to
        // expand it. The daemon must show all of it unchanged, second line included.
        var text = "-n \"quoted\" 'single' $HOME %h `id`\nsecond line";
        var reminders = new[] { Reminder(1, "one day", now.AddDays(1)), Reminder(2, text, now.AddDays(7)) };
        // A file the same unit's earlier run left: it must not survive in part.
        Directory.CreateDirectory(timers.ShownFolder);
        var idFile = Path.Combine(timers.ShownFolder, timers.UnitName(2) + ".id");
        File.WriteAllText(idFile, "123");
        try
        {
            timers.Replace(reminders);
            PrivateUserSession.Systemctl("daemon-reload");
            PrivateUserSession.RestartManager();

            Assert.Equal([1, 2], timers.ScheduledIds().Order());
            var notifier = new DesktopNotifier("TiltRoomTest", iconFolder: timers.IconFolder);
            foreach (var r in reminders)
            {
                var unit = timers.UnitName(r.Id);
                var next = PrivateUserSession.UnitProperty(unit + ".timer", "Timer", "NextElapseUSecRealtime").GetInt64();
                // The manager counts in microseconds, so dividing by 1,000,000 leaves whole
                // seconds. The fraction in FireTime is dropped on the other side too.
                Assert.Equal(new DateTimeOffset(r.Notification.FireTime).ToUnixTimeSeconds(), next / 1_000_000);
                // The first command of the service; its element 1 is the argument list.
                var exec = PrivateUserSession.UnitProperty(unit + ".service", "Service", "ExecStart")[0];
                var argv = exec[1].EnumerateArray().Select(static a => a.GetString()!).ToArray();
                // The manager keeps "$$" (a plain "$" at run time) and nothing else of the unit file's quoting.
                string[] expected = [unit, Path.Combine(timers.ShownFolder, unit + ".id"), HelperProgram.FindOnPath("busctl", Environment.GetEnvironmentVariable("PATH"))!, .. notifier.ShowCommand(r.Notification)!];
                // The first three arguments are the shell, "-c" and the script, so the comparison
                // starts at the fourth. A folder named "$HOME" is expected back as "$$HOME".
                Assert.Equal(expected.Select(static a => a.Replace("$", "$$", StringComparison.Ordinal)), argv[3..]);
                Assert.Equal("-c", argv[1]);
            }

            PrivateUserSession.Systemctl("start", timers.UnitName(2) + ".service");
            var shown = ShownReminder.Read(idFile);
            Assert.NotNull(shown);
            // Comparing the whole file proves that nothing of the old "123" is left around the new
            // record.
            Assert.Equal($"{shown.Id} {shown.BusId} {shown.Owner}\n", File.ReadAllText(idFile));
            // Closing moves the reminder into the history, where the newest entry comes first.
            var (summary, body, icon) = PrivateUserSession.CloseAllAndReadHistory()[0];
            Assert.Equal(("TiltRoomTest", text, Path.Combine(timers.IconFolder, "icon_large.png")), (summary, body, icon));
        }
        finally
        {
            timers.StopAll();
        }
        Assert.Empty(timers.ScheduledIds());
        Assert.Empty(Directory.GetFiles(timers.UnitFolder, timers.UnitPrefix + "*"));
    }

    [UserSessionFact]
    public void A_reminder_is_withdrawn_from_the_daemon_that_showed_it_and_never_from_one_started_since()
    {
        using var session = PrivateUserSession.Require();
        var timers = Timers("withdraw");
        try
        {
            // Shown and withdrawn by the same daemon.
            timers.Replace([Reminder(1, "first", DateTime.Now.AddDays(1))]);
            PrivateUserSession.Systemctl("start", timers.UnitName(1) + ".service");
            Assert.Equal(1, PrivateUserSession.Displayed());
            timers.WithdrawShown();
            Assert.Equal(0, PrivateUserSession.Displayed());

            // Shown, then the daemon restarts and another program gets the same id from the new one.
            PrivateUserSession.Systemctl("start", timers.UnitName(1) + ".service");
            // Read before the daemon restarts, to know which id the other program has to be given.
            var shown = ShownReminder.Read(Path.Combine(timers.ShownFolder, timers.UnitName(1) + ".id"))!;
            PrivateUserSession.Systemctl("restart", "dunst.service");
            uint other = 0;
            // The new daemon hands out ids afresh, so sending up to ten notifications should reach
            // the recorded one. The assertion after the loop makes sure it did, as the test proves
            // nothing without that clash.
            for (var i = 0; i < 10 && other != shown.Id; i++)
            {
                other = uint.Parse(PrivateUserSession.Run("notify-send", "--print-id", "--app-name=OtherApp", "OtherApp", $"number {i}").Trim(), CultureInfo.InvariantCulture);
            }
            Assert.Equal(shown.Id, other);
            var before = PrivateUserSession.Displayed();
            timers.WithdrawShown();
            // An unchanged count means the other program's notification stayed up, although its id
            // matches the record.
            Assert.Equal(before, PrivateUserSession.Displayed());
            // The record is removed even when there was nothing to withdraw.
            Assert.Empty(Directory.GetFiles(timers.ShownFolder));
        }
        finally
        {
            // Clears the other program's notifications, which StopAll does not own and which would
            // upset later counts of what is displayed.
            PrivateUserSession.Run("dunstctl", "close-all");
            timers.StopAll();
        }
    }
}
