using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>The pending reminders of a data folder as a tester reads them (one line each, earliest first), and their removal.</summary>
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

    /// <summary>Removes the game's timers for every data folder (the session's and the unit files); exit code 0.</summary>
    public static int Uninstall(string dataDirectory, TextWriter output, string? searchPath = null)
    {
        var timers = new SessionTimers(new AppServices().ProductName, dataDirectory, searchPath);
        var removed = timers.RemoveEveryFolder();
        output.WriteLine(removed == 0
            ? $"No reminder timers of the game in {timers.UnitFolder}."
            : $"Removed {removed} reminder timer{(removed == 1 ? "" : "s")} from {timers.UnitFolder}.");
        return 0;
    }
}
