using Selvane;
using TiltRoom.Platform;
using TiltRoom.Platform.Tests;
using static Selvane.LanguageScript;

namespace TiltRoom.Game.Tests;

/// <summary>The reminders of a paused or closed game, handed to stand-ins of the session's helper programs.</summary>
public sealed class LocalPushNotificationTests : IDisposable
{
    /// <summary>
    /// Taken as local time: Timers converts the UTC times of the unit files back to local before
    /// they are compared with it.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 23, 21, 15, 0);
    /// <summary>
    /// Seconds from the pause to each reminder: one, two, three and seven days. The order has to
    /// match ReminderTexts, with which Expected pairs it by position.
    /// </summary>
    private static readonly int[] Delays = [86400, 172800, 259200, 604800];
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private const string BusId = "0123456789abcdef0123456789abcdef";

    private readonly StandInPrograms _tools = new();
    private readonly string _units;

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with an empty unit folder. The
    /// systemctl answer names the same folder that Start passes to SessionTimers.
    /// </summary>
    public LocalPushNotificationTests()
    {
        _units = Directory.CreateDirectory(Path.Combine(_tools.Root, "units")).FullName;
        _tools.Answer("systemctl", $"Version=252\nUnitPath={_units}\n");
        _tools.Answer("busctl", $"s \"{BusId}\"\n");
    }

    public void Dispose() => _tools.Dispose();

    /// <summary>The game scene running, its reminders going to the stand-ins; what the start sent is forgotten.</summary>
    private (TestGame Game, LocalNotifications Sdk) Start(Func<DateTime> clock, string language = "en")
    {
        // A long grace: the tests send with Flush, as a close does.
        var g = TestGame.Create(language: language, clock: clock, reminders: new ReminderHandover(new SessionTimers("TiltRoom", _tools.Root, _tools.Bin, _units)) { Grace = TimeSpan.FromMinutes(1) });
        var sdk = LocalNotifications.Of(g.Engine);
        g.Engine.LoadSceneNow("GameMain");
        g.Frames(2);
        // What loading the scene sent has to be through before the calls are forgotten, or it
        // would turn up among those of the test.
        Assert.True(sdk.Handover.Flush(Wait));
        _tools.ForgetCalls();
        return (g, sdk);
    }

    /// <summary>Fire time (local), title and text of each timer in the unit folder, by reminder id.</summary>
    private List<(DateTime At, string Title, string Text)> Timers() =>
        [.. Directory.GetFiles(_units, "*.timer").OrderBy(static f => int.Parse(Path.GetFileNameWithoutExtension(f).Split('-')[^1], System.Globalization.CultureInfo.InvariantCulture)).Select(f =>
        {
            // The files arrive ordered by the number after the last dash of their name, compared
            // as integers so that 10 follows 9 and not 1. Single throws if a timer has no
            // OnCalendar line or more than one.
            var at = File.ReadAllLines(f).Single(static l => l.StartsWith("OnCalendar=", StringComparison.Ordinal))["OnCalendar=".Length..];
            // AdjustToUniversal keeps the value in UTC; with AssumeUniversal alone ParseExact
            // would already return local time.
            var utc = DateTime.ParseExact(at, "yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
            // The command line is in the .service file of the same name; its last two quoted words
            // are the title and the text.
            var words = Words(File.ReadAllLines(Path.ChangeExtension(f, ".service")).Single(static l => l.StartsWith("ExecStart=", StringComparison.Ordinal)));
            return (DateTime.SpecifyKind(utc.ToLocalTime(), DateTimeKind.Unspecified), words[^2], words[^1]);
        })];

    // The quoted words of a unit file's command line, as the service manager reads the plain ones back.
    private static string[] Words(string line) =>
        [.. System.Text.RegularExpressions.Regex.Matches(line, "\"((?:[^\"\\\\]|\\\\.)*)\"").Select(static m =>
            System.Text.RegularExpressions.Regex.Unescape(m.Groups[1].Value).Replace("$$", "$", StringComparison.Ordinal).Replace("%%", "%", StringComparison.Ordinal))];

    /// <summary>
    /// Looked up anew at each call, so the result follows the language loaded at that moment.
    /// </summary>
    private static string[] ReminderTexts() =>
        [GetStr(eDISPLAY_NO.LOCALPUSH_ONEDAY), GetStr(eDISPLAY_NO.LOCALPUSH_TWODAY), GetStr(eDISPLAY_NO.LOCALPUSH_THREEDAY), GetStr(eDISPLAY_NO.LOCALPUSH_ONEWEEK)];

    /// <summary>
    /// A pause at T0 gives 21:15 on 24, 25, 26 and 30 December.
    /// </summary>
    private static IEnumerable<(DateTime, string, string)> Expected(DateTime pausedAt) =>
        Delays.Zip(ReminderTexts(), (d, text) => (pausedAt.AddSeconds(d), "TiltRoom", text));

    [Fact]
    public void A_pause_hands_four_timers_to_the_session_and_a_resume_stops_them_and_withdraws_shown_ones()
    {
        // The clock lambda captures this variable, so assigning it later moves the game's time.
        var now = T0;
        var (g, sdk) = Start(() => now);

        g.Engine.SetPaused(true);
        Assert.True(sdk.Handover.Flush(Wait));

        var channel = Assert.Single(sdk.Channels);
        Assert.Equal(new NotificationChannel
        {
            Id = "TiltRoom",
            Name = "TiltRoom" + GetStr(eDISPLAY_NO.ANDROID_LOCALPUSH_CHANNEL_NAME),
            Description = GetStr(eDISPLAY_NO.ANDROID_LOCALPUSH_DESCRIPTION),
            Importance = NotificationImportance.High,
            LockScreenVisibility = LockScreenVisibility.Private,
        }, channel);
        // Assert.All passes on an empty list too; the comparison with Timers further down is what
        // demands four reminders.
        Assert.All(sdk.Scheduled, s =>
        {
            Assert.Equal("TiltRoom", s.ChannelId);
            Assert.Equal(("TiltRoom", 1, "icon_small", "icon_large"), (s.Notification.Title, s.Notification.Number, s.Notification.SmallIcon, s.Notification.LargeIcon));
            Assert.Equal((false, null, false, null, null, false, 0, (TimeSpan?)null), (s.Notification.ShouldAutoCancel, s.Notification.Group, s.Notification.GroupSummary, s.Notification.SortKey, s.Notification.IntentData, s.Notification.ShowTimestamp, s.Notification.Color, s.Notification.RepeatInterval));
        });
        Assert.Equal(Expected(T0), Timers());
        Assert.Empty(_tools.CallsOf("notify-send")); // the game shows nothing itself

        // The first reminder was shown while the player was away.
        var timers = sdk.Handover.Timers!;
        // Written by the test in place of a shown reminder; its 7 and :1.4 come back below as the
        // last and third arguments of the final busctl call.
        File.WriteAllText(Path.Combine(timers.ShownFolder, timers.UnitName(sdk.Scheduled[0].Id) + ".id"), $"7 {BusId} :1.4\n");
        // From here on the recorded calls are those of the resume, which is why the stop can be
        // looked up at index 0.
        _tools.ForgetCalls();
        now = T0.AddDays(1).AddHours(1);
        g.Engine.SetPaused(false);
        g.Frames(2);
        Assert.True(sdk.Handover.Flush(Wait));

        Assert.Empty(sdk.Scheduled);
        // The stop goes by name pattern over the unit prefix, so one call covers the timers and
        // services of all the reminders.
        Assert.Equal(["--user", "stop", timers.UnitPrefix + "*.timer", timers.UnitPrefix + "*.service"], _tools.CallsOf("systemctl")[0][..4]);
        Assert.Equal([":1.4", "7"], [_tools.CallsOf("busctl")[^1][2], _tools.CallsOf("busctl")[^1][^1]]);
        Assert.Empty(Timers());
    }

    [Fact]
    public void Closing_the_game_hands_the_reminders_over_and_records_when_it_closed()
    {
        var now = T0;
        var (g, _) = Start(() => now);
        // Moves the clock on before the close, so reminders counted from the start of the game
        // would be seven seconds early and fail.
        now = T0.AddSeconds(7);
        g.Frames(30);

        g.Engine.Shutdown(); // waits for the hand-over

        Assert.Equal(Expected(T0.AddSeconds(7)), Timers());
        // Whole seconds between two local times, with no conversion to UTC: 1798060507 here, which
        // still fits an int.
        Assert.Equal((int)(T0.AddSeconds(7) - new DateTime(1970, 1, 1)).TotalSeconds, g.Prefs.GetInt("NowTime"));
    }

    [Fact]
    public void A_second_pause_without_a_resume_replaces_the_reminders_instead_of_adding_four_more()
    {
        var now = T0;
        var (g, sdk) = Start(() => now);
        g.Engine.SetPaused(true);
        Assert.True(sdk.Handover.Flush(Wait));
        // Copied out now; a lazy query would run after the second pause and find the new ids.
        var first = sdk.Scheduled.Select(s => s.Id).ToArray();
        _tools.ForgetCalls();

        // The engine reports a pause once per change; a platform that reports it twice reaches the script directly.
        now = T0.AddHours(2);
        g.Engine.Find(NotificationObjects.ObjectName)!.GetComponent<RegisterLocalPushNotificationScript>()!.ApplicationPause(true);
        Assert.True(sdk.Handover.Flush(Wait));

        Assert.Equal(Delays.Select(d => T0.AddHours(2).AddSeconds(d)), sdk.Scheduled.Select(s => s.Notification.FireTime));
        Assert.DoesNotContain(sdk.Scheduled, s => first.Contains(s.Id));
        // Three arguments come before the unit names, so the single enable call must have seven in
        // all to name four timers.
        Assert.Equal(4, _tools.CallsOf("systemctl").Single(static c => c.Contains("enable")).Length - 3);
        Assert.Equal(Expected(T0.AddHours(2)), Timers());
        Assert.Single(sdk.Channels);
    }

    [Fact]
    public void The_texts_follow_the_language_column_after_the_debug_switch()
    {
        var (g, sdk) = Start(() => T0, language: "ja");
        g.Engine.SetPaused(true);
        Assert.True(sdk.Handover.Flush(Wait));
        // Read out while the first pause still stands, since the resume removes the timer files.
        var japanese = Timers().Select(t => t.Text).ToArray();
        g.Engine.SetPaused(false);
        _tools.ForgetCalls();

        // The column chosen here yields the English texts, as the literal below shows, whatever
        // the constant's name suggests. LoadCsv follows so that the texts are read again for the
        // new number.
        LanguageNo = SYSTEM_LANGUAGE_NO_JP;
        LoadCsv();
        g.Engine.SetPaused(true);
        Assert.True(sdk.Handover.Flush(Wait));
        var english = Timers().Select(t => t.Text).ToArray();

        Assert.Equal(ReminderTexts(), english);
        Assert.Equal("A new room is waiting for you!", english[0]);
        // Zip stops at the shorter list, so without this check missing texts would go unnoticed in
        // the pairwise comparison.
        Assert.Equal(4, japanese.Length);
        Assert.All(japanese.Zip(english), p => Assert.NotEqual(p.First, p.Second));
        Assert.EndsWith(GetStr(eDISPLAY_NO.ANDROID_LOCALPUSH_CHANNEL_NAME), Assert.Single(sdk.Channels).Name, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_service_manager_nothing_is_handed_over_and_the_next_start_drops_the_overdue_reminders()
    {
        // Replaces the constructor's answer: systemctl now fails with 1, the exit code quoted in
        // the log line below.
        _tools.Answer("systemctl", exitCode: 1);
        // Both starts share this folder, because the saved schedule has to outlive the first game.
        var dir = Directory.CreateTempSubdirectory("tiltroom-reminders-").FullName;
        try
        {
            var now = T0;
            // Builds fresh options for each start, while the captured clock lets the second one
            // begin at a later time.
            GameOptions Options() => new() { DataDirectory = dir, LocalNow = () => now, Language = "en", SessionReminders = true, ProgramSearchPath = _tools.Bin };
            Log.ClearCaptured();
            var first = TiltRoomApp.Start(Options());
            new HeadlessHost(first).RunFrames(2);
            first.Shutdown();

            Assert.Equal(Delays.Select(d => T0.AddSeconds(d)), LocalNotifications.Pending(dir, now).Select(p => p.FireTime));
            Assert.Contains(Log.Captured, l => l is { Level: LogLevel.Info, Text: "Reminders are kept in the saved schedule only: no user service manager (exit code 1)." });

            // One minute past the second delay: the reminders of one and two days are overdue,
            // those of three and seven days are not.
            now = T0.AddDays(2).AddMinutes(1);
            var second = TiltRoomApp.Start(Options());
            new HeadlessHost(second).RunFrames(2);

            // Asked as of T0, which lies before all four fire times, so an empty answer cannot
            // come from the reminders being overdue.
            Assert.Empty(LocalNotifications.Pending(dir, T0));
            Assert.Empty(LocalNotifications.Of(second).Scheduled);
            Assert.DoesNotContain(_tools.CallsOf("systemctl"), static c => c.Contains("enable"));
            Assert.Empty(_tools.CallsOf("notify-send"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
