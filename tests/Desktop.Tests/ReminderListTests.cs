using TiltRoom.Platform;
using TiltRoom.Platform.Tests;

namespace TiltRoom.Desktop.Tests;

/// <summary>--notifications: the pending reminders of a data folder, as a tester reads them.</summary>
public sealed class ReminderListTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-list-").FullName;
    private readonly StandInPrograms _tools = new();

    public void Dispose()
    {
        _tools.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string[] Lines()
    {
        var output = new StringWriter();
        ReminderList.Print(_dir, output, _tools.Bin);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_pending_reminder_is_one_line_earliest_first_saying_where_it_is_scheduled()
    {
        Assert.Equal([$"No pending reminders in {_dir}."], Lines());

        var soon = DateTime.Now.AddDays(1);
        var later = DateTime.Now.AddDays(2);
        var n = new LocalNotifications(new AppServices { DataDirectory = _dir });
        n.RegisterChannel(new NotificationChannel { Id = "TiltRoom", Name = "TiltRoom" });
        // The later reminder is sent first, so the expected order has to come from sorting by fire
        // time. Its line break must turn into a space to keep one line per reminder.
        n.SendNotification(new LocalNotification { Title = "TiltRoom", Text = "two\nlines", FireTime = later, Number = 1 }, "TiltRoom");
        n.SendNotification(new LocalNotification { Title = "TiltRoom", Text = "one day", FireTime = soon, Number = 1 }, "TiltRoom");
        // Its fire time has passed, so it must be missing from the list. The unit name below uses
        // 2 because "one day" was the second one sent.
        n.SendNotification(new LocalNotification { Title = "TiltRoom", Text = "gone", FireTime = DateTime.Now.AddDays(-1), Number = 1 }, "TiltRoom");
        // The session holds a timer for the second reminder only.
        _tools.Answer("systemctl", $"UnitPath={SessionTimers.DefaultUnitFolder()}\n{new SessionTimers("TiltRoom", _dir).UnitName(2)}.timer loaded active waiting TiltRoom reminder\n");

        Assert.Equal(
            [
                $"Pending reminders in {_dir} (fire time in local time):",
                $"{soon:yyyy-MM-dd HH:mm:ss}  channel=TiltRoom  title=TiltRoom  text=one day  number=1  scheduled=session timer",
                $"{later:yyyy-MM-dd HH:mm:ss}  channel=TiltRoom  title=TiltRoom  text=two lines  number=1  scheduled=file only",
            ],
            Lines());
    }

    [Fact]
    public void The_option_prints_and_exits_0_without_starting_the_game()
    {
        var (code, output, err) = ProgramRunTests.Run(["--notifications", "--data-dir", _dir], withDisplay: false);
        Assert.True(code == 0, err);
        Assert.Equal($"No pending reminders in {_dir}.", output.Trim());
        // Listing must leave the folder as empty as it found it.
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
