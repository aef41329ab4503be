using Selvane;
using TiltRoom.Platform;
using static Selvane.LanguageScript;

namespace TiltRoom.Game.Tests;

public sealed class LocalPushNotificationTests
{
    private static readonly DateTime T0 = new(2026, 12, 23, 21, 15, 0);
    private static readonly int[] Delays = [86400, 172800, 259200, 604800];

    private sealed class Recorder : INotifier
    {
        public List<(DateTime At, HeldNotification Note)> Shown { get; } = [];

        public Func<DateTime> Clock { get; init; } = () => default;

        public void Show(NotificationChannel? channel, HeldNotification n) => Shown.Add((Clock(), n));
    }

    private static (TestGame Game, LocalNotifications Sdk, Recorder Shown) Start(Func<DateTime> clock, string language = "en")
    {
        var g = TestGame.Create(language: language, clock: clock);
        g.Engine.LoadSceneNow("GameMain");
        var sdk = LocalNotifications.Of(g.Engine);
        var recorder = new Recorder { Clock = clock };
        sdk.Notifier = recorder;
        g.Frames(2);
        return (g, sdk, recorder);
    }

    private static string[] ReminderTexts() =>
        [GetStr(eDISPLAY_NO.LOCALPUSH_ONEDAY), GetStr(eDISPLAY_NO.LOCALPUSH_TWODAY), GetStr(eDISPLAY_NO.LOCALPUSH_THREEDAY), GetStr(eDISPLAY_NO.LOCALPUSH_ONEWEEK)];

    [Fact]
    public void Pause_schedules_four_reminders_on_the_game_channel_and_resume_cancels_them()
    {
        var now = T0;
        var (g, sdk, shown) = Start(() => now);

        g.Engine.SetPaused(true);

        var channel = Assert.Single(sdk.Channels);
        Assert.Equal(new NotificationChannel
        {
            Id = "TiltRoom",
            Name = "TiltRoom" + GetStr(eDISPLAY_NO.ANDROID_LOCALPUSH_CHANNEL_NAME),
            Description = GetStr(eDISPLAY_NO.ANDROID_LOCALPUSH_DESCRIPTION),
            Importance = NotificationImportance.High,
            LockScreenVisibility = LockScreenVisibility.Private,
        }, channel);
        Assert.Equal(ReminderTexts(), sdk.Scheduled.Select(s => s.Notification.Text));
        Assert.Equal(Delays.Select(d => T0.AddSeconds(d)), sdk.Scheduled.Select(s => s.Notification.FireTime));
        Assert.All(sdk.Scheduled, s =>
        {
            Assert.Equal("TiltRoom", s.ChannelId);
            Assert.Equal(("TiltRoom", 1, "icon_small", "icon_large"), (s.Notification.Title, s.Notification.Number, s.Notification.SmallIcon, s.Notification.LargeIcon));
            Assert.Equal((false, null, false, null, null, false, 0, (TimeSpan?)null), (s.Notification.ShouldAutoCancel, s.Notification.Group, s.Notification.GroupSummary, s.Notification.SortKey, s.Notification.IntentData, s.Notification.ShowTimestamp, s.Notification.Color, s.Notification.RepeatInterval));
        });

        now = T0.AddMinutes(1);
        g.Frames(60);
        g.Engine.SetPaused(false);
        g.Frames(2);

        Assert.Empty(sdk.Scheduled);
        Assert.Empty(sdk.Delivered);
        Assert.Empty(shown.Shown);
    }

    [Fact]
    public void Eight_days_away_delivers_the_four_reminders_at_one_two_three_and_seven_days()
    {
        var now = T0;
        var (g, sdk, shown) = Start(() => now);
        g.Engine.SetPaused(true);

        // The game keeps running in the background; the clock moves an hour per frame.
        for (var hour = 0; hour <= 8 * 24; hour++)
        {
            now = T0.AddHours(hour);
            g.Frames(1);
        }

        Assert.Equal(Delays.Select(d => T0.AddSeconds(d)), shown.Shown.Select(s => s.At));
        Assert.Equal(ReminderTexts(), shown.Shown.Select(s => s.Note.Notification.Text));
        Assert.All(shown.Shown, s => Assert.Equal(("TiltRoom", 1), (s.Note.Notification.Title, s.Note.Notification.Number)));
        Assert.Equal(4, sdk.DeliveredCount);
        Assert.Empty(sdk.Scheduled);

        g.Engine.SetPaused(false);
        Assert.Empty(sdk.Delivered); // resume clears what is still shown
    }

    [Fact]
    public void A_second_pause_without_a_resume_adds_four_more_and_keeps_the_first()
    {
        var now = T0;
        var (g, sdk, _) = Start(() => now);
        g.Engine.SetPaused(true);
        // The engine reports a pause once per change; a platform that reports it twice reaches the script directly.
        now = T0.AddHours(2);
        g.Engine.Find(NotificationObjects.ObjectName)!.GetComponent<RegisterLocalPushNotificationScript>()!.ApplicationPause(true);

        Assert.Equal(8, sdk.Scheduled.Count);
        Assert.Equal(
            Delays.Select(d => T0.AddSeconds(d)).Concat(Delays.Select(d => T0.AddHours(2).AddSeconds(d))),
            sdk.Scheduled.Select(s => s.Notification.FireTime));
        Assert.Single(sdk.Channels);
    }

    [Fact]
    public void The_texts_follow_the_language_column_after_the_debug_switch()
    {
        var (g, sdk, _) = Start(() => T0, language: "ja");
        g.Engine.SetPaused(true);
        var japanese = sdk.Scheduled.Select(s => s.Notification.Text).ToArray();
        g.Engine.SetPaused(false);

        LanguageNo = SYSTEM_LANGUAGE_NO_JP;
        LoadCsv();
        g.Engine.SetPaused(true);
        var english = sdk.Scheduled.Select(s => s.Notification.Text).ToArray();

        Assert.Equal(ReminderTexts(), english);
        Assert.Equal("A new room is waiting for you!", english[0]);
        Assert.All(japanese.Zip(english), p => Assert.NotEqual(p.First, p.Second));
        Assert.EndsWith(GetStr(eDISPLAY_NO.ANDROID_LOCALPUSH_CHANNEL_NAME), Assert.Single(sdk.Channels).Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_schedule_made_at_a_pause_is_listed_and_delivered_by_the_next_run()
    {
        var dir = Directory.CreateTempSubdirectory("tiltroom-reminders-").FullName;
        try
        {
            var now = T0;
            var first = TiltRoomApp.Start(new GameOptions { DataDirectory = dir, LocalNow = () => now, Language = "en" });
            new HeadlessHost(first).RunFrames(2);
            first.SetPaused(true);
            // The process ends here without a resume.

            var pending = LocalNotifications.Pending(dir);
            Assert.Equal(Delays.Select(d => T0.AddSeconds(d)), pending.Select(p => p.FireTime));
            Assert.All(pending, p => Assert.Equal(("TiltRoom", "TiltRoom", 1), (p.Channel, p.Title, p.Number)));

            now = T0.AddDays(2).AddMinutes(1);
            var second = TiltRoomApp.Create(new GameOptions { DataDirectory = dir, LocalNow = () => now, Language = "en" });
            var recorder = new Recorder { Clock = () => now };
            LocalNotifications.Of(second).Notifier = recorder;
            second.LoadSceneNow("GameMain");
            new HeadlessHost(second).RunFrames(2);

            Assert.Equal(2, recorder.Shown.Count);
            Assert.Equal(2, LocalNotifications.Pending(dir).Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
