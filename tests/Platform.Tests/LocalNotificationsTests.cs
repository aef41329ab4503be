using System.Text;

namespace TiltRoom.Platform.Tests;

public sealed class LocalNotificationsTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 12, 23, 20, 0, 0);

    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-notify-").FullName;
    private DateTime _now = T0;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Recorder : INotifier
    {
        public List<(string? Channel, string Title, string Text)> Shown { get; } = [];

        public void Show(NotificationChannel? channel, HeldNotification n) => Shown.Add((channel?.Id, n.Notification.Title, n.Notification.Text));
    }

    private AppServices App() => new() { DataDirectory = _dir, LocalNow = () => _now };

    private LocalNotifications Open(Recorder? r = null) => new(App(), r ?? new Recorder());

    private static readonly NotificationChannel Channel = new() { Id = "TiltRoom", Name = "TiltRoom reminders", Importance = NotificationImportance.High };

    private static LocalNotification Note(string text, double hours, int number = 1) =>
        new() { Title = "TiltRoom", Text = text, FireTime = T0.AddHours(hours), Number = number, SmallIcon = "icon_small" };

    private List<string> ErrorsAboutDir() => [.. Log.Errors.Where(e => e.Contains(_dir, StringComparison.Ordinal))];

    [Fact]
    public void A_schedule_outlives_the_process_and_lists_earliest_first()
    {
        var n = Open();
        n.RegisterChannel(Channel);
        Assert.Equal(1, n.SendNotification(Note("later", 48, number: 2), "TiltRoom"));
        Assert.Equal(2, n.SendNotification(Note("sooner", 24), "TiltRoom"));
        Log.ClearCaptured();
        Assert.Equal(-1, n.SendNotification(Note("nowhere", 1), "Other"));
        Assert.Single(Log.Errors);

        var again = Open();
        Assert.Equal([Channel], again.Channels);
        Assert.Equal(["later", "sooner"], again.Scheduled.Select(s => s.Notification.Text));
        Assert.Equal(3, again.SendNotification(Note("third", 72), "TiltRoom")); // identifiers keep counting
        Assert.Equal(
            [new("TiltRoom", "TiltRoom", "sooner", 1, T0.AddHours(24)), new("TiltRoom", "TiltRoom", "later", 2, T0.AddHours(48)), new PendingNotification("TiltRoom", "TiltRoom", "third", 1, T0.AddHours(72))],
            LocalNotifications.Pending(_dir));
        Assert.Equal("2026-12-24 20:00:00  channel=TiltRoom  title=TiltRoom  text=sooner  number=1", LocalNotifications.Pending(_dir)[0].Describe());
    }

    [Fact]
    public void Due_notifications_are_delivered_during_frames_in_time_order_and_then_cancelled()
    {
        var recorder = new Recorder();
        var engine = new GameEngine(App());
        var n = LocalNotifications.Of(engine);
        n.Notifier = recorder;
        n.RegisterChannel(Channel);
        n.SendNotification(Note("two days", 48), "TiltRoom");
        n.SendNotification(Note("one day", 24), "TiltRoom");
        n.SendNotification(Note("week", 168), "TiltRoom");

        engine.Tick(0.02f);
        Assert.Empty(recorder.Shown);

        _now = T0.AddHours(49);
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        Assert.Equal([("TiltRoom", "TiltRoom", "one day"), ("TiltRoom", "TiltRoom", "two days")], recorder.Shown);
        Assert.Equal(2, n.DeliveredCount);
        Assert.Equal(["one day", "two days"], n.Delivered.Select(d => d.Notification.Text));
        Assert.Equal(["week"], LocalNotifications.Pending(_dir).Select(p => p.Text));

        n.CancelAllScheduledNotifications();
        n.CancelAllDisplayedNotifications();
        var again = Open();
        Assert.Empty(again.Scheduled);
        Assert.Empty(again.Delivered);
        Assert.Single(again.Channels);
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "zero-filled", new byte[512] },
        { "bad-header", Encoding.UTF8.GetBytes("{\"NextId\":1}") },
        { "damaged", [.. Encoding.ASCII.GetBytes("TILTROOM-NOTIFY 1 " + new string('0', 64) + "\n"), .. "{}"u8] },
        { "unparsable", SealedFile.Seal("TILTROOM-NOTIFY 1 ", "{\"NextId\":"u8.ToArray()) },
        { "unparsable", SealedFile.Seal("TILTROOM-NOTIFY 1 ", "{\"NextId\":\"one\",\"Channels\":[],\"Scheduled\":[],\"Delivered\":[]}"u8.ToArray()) },
        { "unparsable", SealedFile.Seal("TILTROOM-NOTIFY 1 ", "{\"NextId\":1,\"Channels\":[],\"Scheduled\":[{\"Id\":1,\"ChannelId\":\"c\",\"Notification\":{\"Text\":\"no title\"}}],\"Delivered\":[]}"u8.ToArray()) },
        { "wrong-type", SealedFile.Seal("TILTROOM-NOTIFY 1 ", "null"u8.ToArray()) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_with_one_error_and_the_schedule_starts_empty(string kind, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(_dir, LocalNotifications.FileName), bytes);
        Log.ClearCaptured();
        Assert.Empty(LocalNotifications.Pending(_dir)); // read only: reported, left in place
        Assert.True(File.Exists(Path.Combine(_dir, LocalNotifications.FileName)));

        var n = Open();

        Assert.Empty(n.Scheduled);
        Assert.Empty(n.Channels);
        Assert.Equal(2, ErrorsAboutDir().Count);
        var aside = Assert.Single(Directory.GetFiles(_dir, "notifications.*-*.json"));
        Assert.StartsWith("notifications." + kind + "-", Path.GetFileName(aside), StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        n.RegisterChannel(Channel);
        Assert.Single(Open().Channels);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_one_error_at_start_and_scheduling_still_works_in_memory()
    {
        var path = Path.Combine(_dir, LocalNotifications.FileName);
        Directory.CreateDirectory(path);
        Log.ClearCaptured();

        var n = Open();

        Assert.Contains(path, Assert.Single(ErrorsAboutDir()), StringComparison.Ordinal);
        n.RegisterChannel(Channel);
        Assert.True(n.SendNotification(Note("come back", 24), Channel.Id) > 0);
        Assert.Single(n.Scheduled);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void The_desktop_notifier_passes_texts_as_plain_arguments_or_logs_without_a_tool()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var pwned = Path.Combine(_dir, "pwned");
        var text = $"-n $(touch {pwned}); `touch {pwned}` \"quoted\"";
        var bin = Directory.CreateDirectory(Path.Combine(_dir, "bin")).FullName;
        var tool = Path.Combine(bin, "notify-send");
        var record = Path.Combine(_dir, "args.txt");
        File.WriteAllText(tool, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var held = new HeldNotification(1, "TiltRoom", Note(text, 1) with { Title = "Tilt'Room" });

        new DesktopNotifier("TiltRoom", "relative/dir" + Path.PathSeparator + bin).Show(Channel, held);

        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(record) && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
        }
        Assert.Equal(["--app-name=TiltRoom", "--", "Tilt'Room", text], File.ReadAllLines(record));
        Assert.False(File.Exists(pwned));

        Log.ClearCaptured();
        new DesktopNotifier("TiltRoom", Path.Combine(_dir, "empty")).Show(Channel, held);
        Assert.Contains(Log.Captured, l => l.Text.Contains(text, StringComparison.Ordinal));
    }
}
