using System.Diagnostics;

namespace TiltRoom.Platform.Tests;

/// <summary>The hand-over of the schedule to the user's session, against stand-in helper programs.</summary>
public sealed class SessionTimersTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 12, 23, 20, 0, 0);
    private static readonly NotificationChannel Channel = new() { Id = "TiltRoom", Name = "TiltRoom reminders" };

    private readonly StandInPrograms _tools = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-session-").FullName;

    public void Dispose()
    {
        _tools.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private SessionTimers Timers() => new("TiltRoom", _dir, _tools.Bin);

    // A long grace: only Flush (as at a close) sends, so every test sees whole hand-overs.
    private LocalNotifications Open()
    {
        var n = new LocalNotifications(new AppServices { DataDirectory = _dir, LocalNow = () => T0 }, new ReminderHandover(Timers()) { Grace = TimeSpan.FromSeconds(30) });
        n.RegisterChannel(Channel);
        return n;
    }

    private static LocalNotification Note(string text, double hours) =>
        new() { Title = "TiltRoom", Text = text, FireTime = T0.AddHours(hours), Number = 1, LargeIcon = "icon_large" };

    [Fact]
    public void Each_reminder_becomes_a_timer_of_the_game_s_own_whose_command_gets_every_text_as_one_argument()
    {
        var n = Open();
        var tricky = "-n \"quoted\" 'single' $HOME `id`\nsecond line";
        n.SendNotification(Note("one day", 24), Channel.Id);
        n.SendNotification(Note(tricky, 48) with { Title = "-Tilt\"Room" }, Channel.Id);
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));

        var timers = Timers();
        Assert.Matches("^tiltroom-reminder-[0-9a-f]{8}-$", timers.UnitPrefix);
        var stop = new[] { "--user", "stop", timers.UnitPrefix + "*.timer", timers.UnitPrefix + "*.service" };
        Assert.Equal([["--user", "show", "--property=Version"], stop], _tools.CallsOf("systemctl"));
        var runs = _tools.CallsOf("systemd-run");
        Assert.Equal(2, runs.Count);
        string[] Expected(int id, DateTime at, string title, string text) =>
        [
            "--user", $"--unit={timers.UnitPrefix}{id}", "--description=TiltRoom reminder", $"--on-calendar={at:yyyy-MM-dd HH:mm:ss}",
            "--timer-property=AccuracySec=1s", "--collect", $"--property=StandardOutput=file:{timers.ShownFolder}/{timers.UnitPrefix}{id}.id",
            .. Bus(), "--", Path.Combine(_tools.Bin, "notify-send"), "--print-id", "--app-name=TiltRoom", "--icon=icon_large", "--", title, text,
        ];
        Assert.Equal(Expected(1, T0.AddDays(1), "TiltRoom", "one day"), runs[0]);
        // The service manager turns "$$" back into "$": the text arrives as written.
        Assert.Equal(Expected(2, T0.AddDays(2), "-Tilt\"Room", tricky.Replace("$", "$$", StringComparison.Ordinal)), runs[1]);
        Assert.True(Directory.Exists(timers.ShownFolder));
        Assert.Empty(_tools.CallsOf("notify-send")); // shown by the timers, later, not by the game
    }

    private static string[] Bus() => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } bus ? ["--setenv=DBUS_SESSION_BUS_ADDRESS=" + bus] : [];

    [Fact]
    public void A_short_absence_hands_nothing_over_and_a_return_stops_the_timers_and_withdraws_what_they_showed()
    {
        var n = Open();
        n.SendNotification(Note("alt-tab", 24), Channel.Id);
        n.CancelAllScheduledNotifications();
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));
        Assert.Empty(_tools.CallsOf("systemd-run"));

        // The game wrote its picture for the icon: the notifier gets its path instead of a theme name.
        var icon = Path.Combine(Directory.CreateDirectory(Timers().IconFolder).FullName, "icon_large.png");
        File.WriteAllBytes(icon, [0x89]);
        var watch = Stopwatch.StartNew();
        n.SendNotification(Note("away", 24), Channel.Id);
        n.SendNotification(Note("away longer", 48), Channel.Id);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), "the hand-over must not hold the caller");
        Assert.Empty(_tools.CallsOf("systemd-run")); // still in its grace
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20))); // a close sends it at once
        Assert.Equal(2, _tools.CallsOf("systemd-run").Count);
        Assert.All(_tools.CallsOf("systemd-run"), r => Assert.Contains("--icon=" + icon, r));

        // Two timers fired while the player was away; one could not reach the notification service (id 0).
        var timers = Timers();
        File.WriteAllText(Path.Combine(timers.ShownFolder, timers.UnitName(3) + ".id"), "42\n");
        File.WriteAllText(Path.Combine(timers.ShownFolder, timers.UnitName(4) + ".id"), "0\n");
        _tools.ForgetCalls();
        n.CancelAllScheduledNotifications();
        n.CancelAllDisplayedNotifications();
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));

        Assert.Equal([["--user", "stop", timers.UnitPrefix + "*.timer", timers.UnitPrefix + "*.service"]], _tools.CallsOf("systemctl"));
        Assert.Equal([["--user", "call", "org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "CloseNotification", "u", "42"]], _tools.CallsOf("busctl"));
        Assert.Empty(Directory.GetFiles(timers.ShownFolder));
        Assert.Empty(_tools.CallsOf("systemd-run"));
    }

    [Fact]
    public void Shown_ids_that_are_pipes_devices_or_links_are_dropped_at_once_unread()
    {
        var timers = Timers();
        Directory.CreateDirectory(timers.ShownFolder);
        var victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "77\n");
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(timers.ShownFolder, timers.UnitName(1) + ".id")))
        {
            mkfifo.WaitForExit();
        }
        File.CreateSymbolicLink(Path.Combine(timers.ShownFolder, timers.UnitName(2) + ".id"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(timers.ShownFolder, timers.UnitName(3) + ".id"), victim);
        File.WriteAllText(Path.Combine(timers.ShownFolder, timers.UnitName(4) + ".id"), new string('9', 100));

        var watch = Stopwatch.StartNew();
        timers.WithdrawShown();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
        Assert.Empty(_tools.CallsOf("busctl"));
        Assert.Empty(Directory.GetFileSystemEntries(timers.ShownFolder));
        Assert.Equal("77\n", File.ReadAllText(victim));
    }

    [Fact]
    public void Without_a_user_service_manager_nothing_is_handed_over_and_one_info_line_says_so()
    {
        _tools.Answer("systemctl", exitCode: 1);
        Log.ClearCaptured();
        var n = Open();
        n.SendNotification(Note("one day", 24), Channel.Id);
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));
        n.CancelAllScheduledNotifications();
        n.SendNotification(Note("one day", 24), Channel.Id);
        Assert.True(n.Handover.Flush(TimeSpan.FromSeconds(20)));

        Assert.Empty(_tools.CallsOf("systemd-run"));
        Assert.Single(_tools.CallsOf("systemctl")); // asked once
        var line = Assert.Single(Log.Captured, l => l.Text.StartsWith("Reminders are kept", StringComparison.Ordinal));
        Assert.Equal((LogLevel.Info, "Reminders are kept in the saved schedule only: no user service manager (exit code 1)."), (line.Level, line.Text));
        Assert.Single(new LocalNotifications(new AppServices { DataDirectory = _dir }).Scheduled); // the file keeps it
    }

    [Fact]
    public void The_session_s_timers_are_listed_by_reminder_id()
    {
        var timers = Timers();
        _tools.Answer("systemctl", $"{timers.UnitPrefix}3.timer loaded active waiting TiltRoom reminder\n{timers.UnitPrefix}12.timer loaded active waiting TiltRoom reminder\nother-1.timer loaded active waiting x\n");
        Assert.Equal([3, 12], timers.ScheduledIds().Order());
    }

    [InstalledFact("notify-send", "libnotify-bin")]
    public void The_real_notifier_reads_the_argument_list_up_to_reaching_the_notification_service()
    {
        var command = new DesktopNotifier("TiltRoom").ShowCommand(Note("-n \"quoted\"\nsecond line", 1) with { Title = "--help" })!;
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1))
        {
            psi.ArgumentList.Add(a);
        }
        // No session bus: nothing reaches a real desktop; a bad argument list fails before the bus is tried.
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(_dir, "no-bus");
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.DoesNotContain("Unknown option", error, StringComparison.Ordinal);
        Assert.DoesNotContain("No summary", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Usage", error, StringComparison.Ordinal);
        Assert.Contains("connect", error, StringComparison.OrdinalIgnoreCase);
    }

    [UserServiceManagerFact]
    public void A_real_timer_is_seen_by_the_service_manager_and_stopped_again()
    {
        var timers = new SessionTimers("TiltRoomTest", _dir);
        var reminder = new HeldNotification(1, Channel.Id, Note("test reminder", 0) with { FireTime = DateTime.Now.AddSeconds(30) });
        try
        {
            timers.Replace([reminder]);
            Assert.Contains(1, timers.ScheduledIds());
        }
        finally
        {
            timers.StopAll();
        }
        Assert.DoesNotContain(1, timers.ScheduledIds());
    }
}
