/*
 * Checks that scheduled reminders outlive a restart, a damaged or blocked file, and repeat
 * intervals that are too short. The tests use a real temporary folder as the data directory and a
 * clock fixed at T0, so a second Open() over the same folder plays the part of the next process.
 * LocalNotifications.Pending reads that folder without an instance, which lets a test compare what
 * is on disk with what an open instance holds. Errors and warnings are counted through the
 * captured log, so a test clears it just before the step it measures.
 */
using System.Text;

namespace TiltRoom.Platform.Tests;

public sealed class LocalNotificationsTests : IDisposable
{
    /// <summary>
    /// The clock of the opened instances returns this value, so expected times are exact offsets
    /// from it and do not depend on when the tests run.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 23, 20, 0, 0);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases never share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-notify-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private AppServices App() => new() { DataDirectory = _dir, LocalNow = () => T0 };

    private LocalNotifications Open(ReminderHandover? handover = null) => new(App(), handover);

    private static readonly NotificationChannel Channel = new() { Id = "TiltRoom", Name = "TiltRoom reminders", Importance = NotificationImportance.High };

    /// <summary>
    /// The fire time is given in hours after T0; callers that need another time replace it using a
    /// with expression.
    /// </summary>
    private static LocalNotification Note(string text, double hours, int number = 1) =>
        new() { Title = "TiltRoom", Text = text, FireTime = T0.AddHours(hours), Number = number, SmallIcon = "icon_small" };

    /// <summary>
    /// Log is static and may hold errors raised elsewhere. The folder name is unique, so matching
    /// on it keeps the errors about this test's own files.
    /// </summary>
    private List<string> ErrorsAboutDir() => [.. Log.Errors.Where(e => e.Contains(_dir, StringComparison.Ordinal))];

    [Fact]
    public void A_schedule_outlives_the_process_and_lists_earliest_first()
    {
        var n = Open();
        n.RegisterChannel(Channel);
        // The later reminder goes in first, so identifier order and time order differ and the
        // sorting can be seen.
        Assert.Equal(1, n.SendNotification(Note("later", 48, number: 2), "TiltRoom"));
        Assert.Equal(2, n.SendNotification(Note("sooner", 24), "TiltRoom"));
        Log.ClearCaptured();
        // An unregistered channel gives -1 and one error. The refused reminder uses up no
        // identifier: the next accepted one below gets 3.
        Assert.Equal(-1, n.SendNotification(Note("nowhere", 1), "Other"));
        Assert.Single(Log.Errors);

        var again = Open();
        Assert.Equal([Channel], again.Channels);
        // Scheduled keeps the order of sending, while Pending sorts by fire time.
        Assert.Equal(["later", "sooner"], again.Scheduled.Select(s => s.Notification.Text));
        Assert.Equal(3, again.SendNotification(Note("third", 72), "TiltRoom")); // identifiers keep counting
        Assert.Equal(
            [new(2, "TiltRoom", "TiltRoom", "sooner", 1, T0.AddHours(24)), new(1, "TiltRoom", "TiltRoom", "later", 2, T0.AddHours(48)), new PendingNotification(3, "TiltRoom", "TiltRoom", "third", 1, T0.AddHours(72))],
            LocalNotifications.Pending(_dir, T0));
        Assert.Equal("2026-12-24 20:00:00  channel=TiltRoom  title=TiltRoom  text=sooner  number=1  scheduled=file only", LocalNotifications.Pending(_dir, T0)[0].Describe("file only"));
        // Thirty hours on, "sooner" (24 h) has passed, while "later" (48 h) and "third" (72 h) are
        // still ahead.
        Assert.Equal(["later", "third"], LocalNotifications.Pending(_dir, T0.AddHours(30)).Select(p => p.Text)); // past ones are not pending
    }

    /// <summary>
    /// The first value is the kind expected in the name of the moved file. Contents wrapped by
    /// SealedFile.Seal carry a matching seal, so they get as far as the JSON step and fail there:
    /// cut off, text where a number belongs, a reminder without a title, or a bare null.
    /// </summary>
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
        Assert.Empty(LocalNotifications.Pending(_dir, T0)); // read only: reported, left in place
        Assert.True(File.Exists(Path.Combine(_dir, LocalNotifications.FileName)));

        var n = Open();

        Assert.Empty(n.Scheduled);
        Assert.Empty(n.Channels);
        // One error comes from Pending above and one from Open, so neither reader stays silent or
        // reports twice.
        Assert.Equal(2, ErrorsAboutDir().Count);
        var aside = Assert.Single(Directory.GetFiles(_dir, "notifications.*-*.json"));
        Assert.StartsWith("notifications." + kind + "-", Path.GetFileName(aside), StringComparison.Ordinal);
        // The bytes must be unchanged, so the user's data can still be examined after the move.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // With the bad file out of the way, a new one can be written and read back by the next
        // instance.
        n.RegisterChannel(Channel);
        Assert.Single(Open().Channels);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_one_error_at_start_and_scheduling_still_works_in_memory()
    {
        var path = Path.Combine(_dir, LocalNotifications.FileName);
        // A directory under the file's name makes both reading and writing fail.
        Directory.CreateDirectory(path);
        Log.ClearCaptured();

        var n = Open();
        n.RegisterChannel(Channel);
        Assert.True(n.SendNotification(Note("come back", 24), Channel.Id) > 0);

        // Opening, registering and sending all ran against the blocked path, yet one error is
        // logged in total.
        Assert.Contains(path, Assert.Single(ErrorsAboutDir()), StringComparison.Ordinal); // said once, at start
        Assert.Single(n.Scheduled);
        Assert.True(Directory.Exists(path));
    }

    /// <summary>
    /// The columns after the name are fire time, repeat, now and expected result. The result lies
    /// strictly after now: an hourly reminder seen exactly at T0 + 2 h gives T0 + 3 h, and a
    /// one-off due now gives null. Null also covers a sum beyond the last DateTime and a repeat
    /// under a minute.
    /// </summary>
    public static TheoryData<string, DateTime, TimeSpan?, DateTime, DateTime?> NextFireCases => new()
    {
        { "one-off ahead", T0, null, T0.AddSeconds(-1), T0 },
        { "one-off due now", T0, null, T0, null },
        { "hourly, long past", T0, TimeSpan.FromHours(1), T0.AddHours(5).AddMinutes(1), T0.AddHours(6) },
        { "hourly, exactly on a step", T0, TimeSpan.FromHours(1), T0.AddHours(2), T0.AddHours(3) },
        { "from year 1 every minute", DateTime.MinValue, TimeSpan.FromMinutes(1), T0.AddSeconds(30), T0.AddMinutes(1) },
        { "step past the calendar", T0, TimeSpan.MaxValue, T0.AddDays(1), null },
        { "under a minute", T0, TimeSpan.FromSeconds(59), T0.AddHours(1), null },
    };

    /// <summary>
    /// Stepping minute by minute from year 1 to T0 would take over a billion rounds, so the result
    /// has to come from arithmetic on the elapsed time.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextFireCases))]
    public void The_next_fire_time_is_worked_out_not_stepped_through(string _, DateTime fire, TimeSpan? repeat, DateTime now, DateTime? next) =>
        Assert.Equal(next, new LocalNotification { Title = "t", Text = "x", FireTime = fire, RepeatInterval = repeat }.NextFireTime(now));

    [Fact]
    public void A_repeat_of_nanoseconds_from_year_one_is_refused_with_one_line_and_the_game_starts_at_once()
    {
        var n = Open();
        n.RegisterChannel(Channel);
        n.SendNotification(Note("hourly", 0) with { FireTime = DateTime.MinValue, RepeatInterval = TimeSpan.FromHours(1) }, Channel.Id);
        n.SendNotification(Note("hourly", 0) with { FireTime = DateTime.MinValue, RepeatInterval = TimeSpan.FromHours(1) }, Channel.Id);
        var path = Path.Combine(_dir, LocalNotifications.FileName);
        // Crafted: the second reminder's repeat becomes 100 ns, as an outside edit of the file could make it.
        var json = System.Text.Json.Nodes.JsonNode.Parse(SealedFile.Unseal("TILTROOM-NOTIFY 1 ", File.ReadAllBytes(path)).Body.Span)!;
        json["Scheduled"]![1]!["Notification"]!["Text"] = "flood";
        json["Scheduled"]![1]!["Notification"]!["RepeatInterval"] = "00:00:00.0000001";
        // The edited body is sealed again; otherwise the file would be rejected as damaged and the
        // repeat limit would never be reached.
        File.WriteAllBytes(path, SealedFile.Seal("TILTROOM-NOTIFY 1 ", System.Text.Encoding.UTF8.GetBytes(json.ToJsonString())));
        Log.ClearCaptured();

        var again = Open();
        _ = LocalNotifications.Pending(_dir, T0);

        var warning = Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning);
        Assert.Contains("1 repeat more often than once a minute", warning.Text, StringComparison.Ordinal);
        // The reminder stays but loses its repeat. Its fire time in year 1 is then long past, so
        // Pending lists just the untouched hourly one, at the first full hour after T0.
        Assert.Null(again.Scheduled[1].Notification.RepeatInterval);
        Assert.Equal([("hourly", T0.AddHours(1))], LocalNotifications.Pending(_dir, T0).Select(p => (p.Text, p.FireTime)));
    }
}
