using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>The pending reminders of a data folder as a tester reads them: one line each, earliest first.</summary>
public static class ReminderList
{
    public const string SessionTimer = "session timer";
    public const string FileOnly = "file only";

    public static void Print(string dataDirectory, TextWriter output, string? searchPath = null)
    {
        var pending = LocalNotifications.Pending(dataDirectory, DateTime.Now);
        if (pending.Count == 0)
        {
            output.WriteLine($"No pending reminders in {dataDirectory}.");
            return;
        }
        var timers = new SessionTimers(new AppServices().ProductName, dataDirectory, searchPath).ScheduledIds();
        output.WriteLine($"Pending reminders in {dataDirectory} (fire time in local time):");
        foreach (var p in pending)
        {
            output.WriteLine(p.Describe(timers.Contains(p.Id) ? SessionTimer : FileOnly));
        }
    }
}
