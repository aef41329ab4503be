/*
 * Checks how reminders travel from LocalNotifications through ReminderHandover to SessionTimers,
 * which writes systemd user units and calls systemctl and busctl. StandInPrograms takes the place
 * of those tools, recording their arguments and giving prepared answers, so most tests compare
 * unit files on disk with the recorded calls. Open builds the whole chain with a fixed clock, and
 * Flush completes a hand-over before the assertions. Other tests use SessionTimers, ShownReminder
 * or DesktopNotifier directly, the last against the installed notify-send.
 */
using System.Diagnostics;

namespace TiltRoom.Platform.Tests;

/// <summary>The hand-over of the schedule to the user's session, against stand-in helper programs.</summary>
public sealed class SessionTimersTests : IDisposable
{
    /// <summary>
    /// The value has no Kind, which lets ConvertTimeToUtc below treat it as a time in the local
    /// zone.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 23, 20, 0, 0);
    private static readonly NotificationChannel Channel = new() { Id = "TiltRoom", Name = "TiltRoom reminders" };

    private const string BusId = "0123456789abcdef0123456789abcdef";

    private readonly StandInPrograms _tools = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-session-").FullName;
    private readonly string _units;

    public SessionTimersTests()
    {
        _units = Directory.CreateDirectory(Path.Combine(_dir, "units")).FullName;
        _tools.Answer("systemctl", $"Version=252\nUnitPath=/etc/systemd/user {_units}\nEnvironment=PATH=/usr/bin DBUS_SESSION_BUS_ADDRESS=unix:path=/run/user/1/bus\n");
        _tools.Answer("busctl", $"s \"{BusId}\"\n");
    }

    public void Dispose()
    {
        _tools.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Builds a new instance per call. Tests can still compare its names with those used by the
    /// hand-over, because the prefix follows from the folder and not from the instance.
    /// </summary>
    private SessionTimers Timers(string? folder = null) => new("TiltRoom", folder ?? _dir, _tools.Bin, _units);

    // A long grace: only Flush (as at a close) sends, so every test sees whole hand-overs.
    private LocalNotifications Open()
    {
        var n = new LocalNotifications(new AppServices { DataDirectory = _dir, LocalNow = () => T0 }, new ReminderHandover(Timers()) { Grace = TimeSpan.FromSeconds(30) });
        n.RegisterChannel(Channel);
        return n;
    }

    private static LocalNotification Note(string text, double hours) =>
        new() { Title = "TiltRoom", Text = text, FireTime = T0.AddHours(hours), Number = 1, LargeIcon = "icon_large" };

    /// <summary>
    /// Searches subfolders too, so a leftover link in timers.target.wants would show up. Ordinal
    /// order puts .service before .timer for the same id, which the expected lists rely on.
    /// </summary>
    private string[] UnitFiles() => [.. Directory.GetFiles(_units, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_units, f)).Order(StringComparer.Ordinal)];

    [Fact]
    public void Each_reminder_becomes_an_enabled_persistent_timer_at_a_utc_time_and_a_second_hand_over_replaces_the_first()
    {
        var n = Open();
        n.SendNotification(Note("one day", 24), Channel.Id);
        n.SendNotification(Note("two days", 48), Channel.Id);
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));

        var timers = Timers();
        Assert.Matches("^tiltroom-reminder-[0-9a-f]{8}-$", timers.UnitPrefix);
        string Unit(int id) => timers.UnitName(id);
        Assert.Equal([$"{Unit(1)}.service", $"{Unit(1)}.timer", $"{Unit(2)}.service", $"{Unit(2)}.timer"], UnitFiles());
        var show = new[] { "--user", "show", "--property=Version", "--property=UnitPath", "--property=Environment" };
        var stop = new[] { "--user", "stop", timers.UnitPrefix + "*.timer", timers.UnitPrefix + "*.service" };
        // The order matters: old units are stopped by pattern, the manager rereads the folder, and
        // then the new timers are enabled together in one call. Enabling before the reload could
        // act on stale unit definitions.
        Assert.Equal([show, stop, ["--user", "daemon-reload"], ["--user", "enable", "--now", $"{Unit(1)}.timer", $"{Unit(2)}.timer"]], _tools.CallsOf("systemctl"));
        var timer = File.ReadAllText(Path.Combine(_units, Unit(2) + ".timer"));
        // Converting with the machine's own zone keeps the expected text right wherever the test
        // runs.
        var utc = TimeZoneInfo.ConvertTimeToUtc(T0.AddDays(2), TimeZoneInfo.Local);
        Assert.Contains($"\nOnCalendar={utc:yyyy-MM-dd HH:mm:ss} UTC\nPersistent=true\n", timer, StringComparison.Ordinal);
        Assert.Contains("\n[Install]\nWantedBy=timers.target\n", timer, StringComparison.Ordinal);
        // The manager's environment has the session bus: the unit does not pin one that a next login may not have.
        Assert.DoesNotContain("Environment=", File.ReadAllText(Path.Combine(_units, Unit(2) + ".service")), StringComparison.Ordinal);
        Assert.Empty(_tools.CallsOf("notify-send")); // shown by the timers, later, not by the game

        // Enabled timers leave a link in timers.target.wants; a new pause replaces everything of the last one.
        Directory.CreateDirectory(Path.Combine(_units, "timers.target.wants"));
        File.CreateSymbolicLink(Path.Combine(_units, "timers.target.wants", Unit(2) + ".timer"), Path.Combine(_units, Unit(2) + ".timer"));
        n.CancelAllScheduledNotifications();
        n.SendNotification(Note("again", 24), Channel.Id);
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));
        // Ids go on counting after a cancel, so the third reminder sent gets 3, and neither the
        // files of 1 and 2 nor the link may remain.
        Assert.Equal([$"{Unit(3)}.service", $"{Unit(3)}.timer"], UnitFiles());
    }

    [Fact]
    public void A_short_absence_hands_nothing_over_and_a_return_removes_the_units_and_withdraws_only_what_this_bus_s_service_showed()
    {
        var n = Open();
        n.SendNotification(Note("alt-tab", 24), Channel.Id);
        // The cancel comes within the grace, so the following Flush has no reminder left to hand
        // over.
        n.CancelAllScheduledNotifications();
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));
        Assert.Empty(UnitFiles());

        // The game wrote its picture for the icon: the notifier gets its path instead of a theme name.
        var icon = Path.Combine(Directory.CreateDirectory(Timers().IconFolder).FullName, "icon_large.png");
        File.WriteAllBytes(icon, [0x89]);
        var watch = Stopwatch.StartNew();
        n.SendNotification(Note("away", 24), Channel.Id);
        n.SendNotification(Note("away longer", 48), Channel.Id);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), "the hand-over must not hold the caller");
        Assert.Empty(UnitFiles()); // still in its grace
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20))); // a close sends it at once
        // Two reminders give a service and a timer each. The cancelled "alt-tab" used id 1, so
        // "away" is 2 and "away longer" is 3.
        Assert.Equal(4, UnitFiles().Length);
        Assert.Contains($"\"--icon={icon}\"", File.ReadAllText(Path.Combine(_units, Timers().UnitName(2) + ".service")), StringComparison.Ordinal);

        // Timers fired while the player was away: one on this bus's notification service, one on a service of
        // another bus (an earlier login), one that could not reach any (id 0), one from an older version (no identity).
        var timers = Timers();
        // An id file holds the notification id, the identity of the bus and the unique name of the
        // service that showed it. The file name ties it to a reminder; its content decides whether
        // anything is withdrawn.
        string Shown(int id) => Path.Combine(timers.ShownFolder, timers.UnitName(id) + ".id");
        File.WriteAllText(Shown(1), $"42 {BusId} :1.7\n");
        File.WriteAllText(Shown(2), "43 ffffffffffffffffffffffffffffffff :1.7\n");
        File.WriteAllText(Shown(3), $"0 {BusId} :1.7\n");
        File.WriteAllText(Shown(4), "44\n");
        // Drops the calls made by the hand-over, so the busctl list below holds the withdrawal
        // alone.
        _tools.ForgetCalls();
        n.CancelAllScheduledNotifications();
        n.CancelAllDisplayedNotifications();
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));

        // Of the four files, 42 alone has a nonzero id and this bus's identity. The close request
        // goes to the recorded name :1.7, not to whichever service now owns the notification name,
        // since another service could have given 42 to a different message.
        Assert.Equal(
            [["--user", "call", "org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetId"],
             ["--user", "call", ":1.7", "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "CloseNotification", "u", "42"]],
            _tools.CallsOf("busctl"));
        // Files that led to no close request are deleted as well, so they are not looked at again
        // on the next return.
        Assert.Empty(Directory.GetFiles(timers.ShownFolder));
        Assert.Empty(UnitFiles());
        Assert.Contains(["--user", "daemon-reload"], _tools.CallsOf("systemctl"));
    }

    [Fact]
    public void Shown_ids_that_are_pipes_devices_or_links_are_dropped_at_once_unread()
    {
        var timers = Timers();
        Directory.CreateDirectory(timers.ShownFolder);
        var victim = Path.Combine(_dir, "victim");
        // The content is a valid id for this bus, so following the link to it would produce a
        // busctl call and fail the test.
        File.WriteAllText(victim, $"77 {BusId} :1.3\n");
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(timers.ShownFolder, timers.UnitName(1) + ".id")))
        {
            mkfifo.WaitForExit();
        }
        File.CreateSymbolicLink(Path.Combine(timers.ShownFolder, timers.UnitName(2) + ".id"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(timers.ShownFolder, timers.UnitName(3) + ".id"), victim);
        // A hundred digits are too large for a notification id and carry no bus identity.
        File.WriteAllText(Path.Combine(timers.ShownFolder, timers.UnitName(4) + ".id"), new string('9', 100));

        var watch = Stopwatch.StartNew();
        timers.WithdrawShown();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
        Assert.Empty(_tools.CallsOf("busctl"));
        // Lists all kinds of entries, so a remaining pipe or link would be noticed. Deleting a
        // link leaves its target, which the next line confirms.
        Assert.Empty(Directory.GetFileSystemEntries(timers.ShownFolder));
        Assert.Equal($"77 {BusId} :1.3\n", File.ReadAllText(victim));
    }

    [Fact]
    public void Without_a_user_service_manager_nothing_is_handed_over_and_one_info_line_says_so()
    {
        _tools.Answer("systemctl", exitCode: 1);
        // Captured lines are held statically, so ones from earlier tests could otherwise match the
        // search below.
        Log.ClearCaptured();
        var n = Open();
        n.SendNotification(Note("one day", 24), Channel.Id);
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));
        n.CancelAllScheduledNotifications();
        n.SendNotification(Note("one day", 24), Channel.Id);
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));

        Assert.Empty(UnitFiles());
        // Two reminders were flushed but the manager was queried a single time: the negative
        // answer is remembered by this chain.
        Assert.Single(_tools.CallsOf("systemctl")); // asked once
        var line = Assert.Single(Log.Captured, l => l.Text.StartsWith("Reminders are kept", StringComparison.Ordinal));
        Assert.Equal((LogLevel.Info, "Reminders are kept in the saved schedule only: no user service manager (exit code 1)."), (line.Level, line.Text));
        // A second LocalNotifications on the same folder loads the saved schedule. It finds one
        // entry, because the cancel removed the first reminder before the second was sent.
        Assert.Single(new LocalNotifications(new AppServices { DataDirectory = _dir }).Scheduled); // the file keeps it
    }

    [Fact]
    public void A_manager_that_does_not_read_the_unit_folder_is_no_manager_for_the_reminders()
    {
        _tools.Answer("systemctl", "Version=252\nUnitPath=/etc/systemd/user /usr/lib/systemd/user\n");
        Assert.Equal($"the user service manager does not read unit files from {_units}", Timers().Unavailable());
    }

    [Fact]
    public void The_session_s_timers_are_listed_by_reminder_id()
    {
        var timers = Timers();
        // The UnitPath line lets the same answer serve an availability query. Ids are the number
        // between the prefix and ".timer", so 3 and 12 are taken and other-1 is passed over.
        _tools.Answer("systemctl", $"UnitPath={_units}\n{timers.UnitPrefix}3.timer loaded active waiting TiltRoom reminder\n{timers.UnitPrefix}12.timer loaded active waiting TiltRoom reminder\nother-1.timer loaded active waiting x\n");
        Assert.Equal([3, 12], timers.ScheduledIds().Order());
    }

    [Fact]
    public void One_folder_has_one_prefix_however_it_is_spelt()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "d")).FullName;
        var link = Path.Combine(_dir, "link");
        File.CreateSymbolicLink(link, folder);
        var prefix = Timers(folder).UnitPrefix;
        // The last spelling goes through a folder "new" that does not exist, so the ".." has to be
        // resolved without it being on disk.
        foreach (var spelling in new[] { folder + "/", folder + "//", link, link + "/", Path.Combine(_dir, "d", "..", "d"), Path.Combine(link, "new", "..") })
        {
            Assert.Equal(prefix, Timers(spelling).UnitPrefix);
        }
        // A folder not made yet keeps its name below the canonical parent; another folder has another prefix.
        Assert.Equal(Timers(Path.Combine(folder, "later")).UnitPrefix, Timers(Path.Combine(link, "later")).UnitPrefix);
        Assert.NotEqual(prefix, Timers(Path.Combine(folder, "later")).UnitPrefix);
        // The folder for shown ids is also built from the resolved path, so units written under
        // one spelling and a game started under another meet in the same place.
        Assert.Equal(Path.Combine(folder, "reminders-shown"), Timers(link).ShownFolder);
    }

    [Fact]
    public void An_id_file_is_read_only_in_the_form_the_service_writes_it_whole()
    {
        string At(string name) => Path.Combine(_dir, name);
        File.WriteAllText(At("good.id"), $"7 {BusId} :1.2\n");
        File.WriteAllText(At("long.id"), $"7 {BusId} :1.2" + new string(' ', 300));
        // What an output file written over without truncating leaves: an id that must not be trusted.
        File.WriteAllText(At("two-lines.id"), $"2\n7 {BusId} :1.2\n");
        File.WriteAllText(At("no-identity.id"), "7\n");

        // Unusable content and a missing file both give null instead of an exception. The long
        // file begins with a valid line, so it is the 300 trailing spaces that rule it out.
        Assert.All(new[] { "long.id", "two-lines.id", "no-identity.id", "missing.id" }, f => Assert.Null(ShownReminder.Read(At(f))));
        Assert.Equal(new ShownReminder(7, BusId, ":1.2"), ShownReminder.Read(At("good.id")));
    }

    [InstalledFact("notify-send", "libnotify-bin")]
    public void The_real_notifier_reads_the_argument_list_up_to_reaching_the_notification_service()
    {
        // A title and a text that begin with dashes would be read as options unless the command
        // marks where its options end; the quotes and the line break test that nothing is split.
        var command = new DesktopNotifier("TiltRoom").ShowCommand(Note("-n \"quoted\"\nsecond line", 1) with { Title = "--help" })!;
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1))
        {
            psi.ArgumentList.Add(a);
        }
        // No session bus: nothing reaches a real desktop; a bad argument list fails before the bus is tried.
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(_dir, "no-bus");
        using var p = Process.Start(psi)!;
        // Reading to the end before waiting keeps the child from blocking on a full error pipe.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.DoesNotContain("Unknown option", error, StringComparison.Ordinal);
        Assert.DoesNotContain("No summary", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Usage", error, StringComparison.Ordinal);
        // A connection error shows that the arguments were accepted and the program went on to
        // look for the bus.
        Assert.Contains("connect", error, StringComparison.OrdinalIgnoreCase);
    }
}
