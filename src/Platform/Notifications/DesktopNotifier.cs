using System.Globalization;

namespace TiltRoom.Platform;

/// <summary>
/// The desktop's notification programs: the notify-send command line that shows a reminder (run later by a
/// timer) and the withdrawal of a shown one through the notification service. Programs are found on PATH by
/// absolute path; <paramref name="searchPath"/> replaces PATH (tests). An icon named N is the picture
/// <paramref name="iconFolder"/>/N.png when there is one, else the desktop theme's icon of that name.
/// </summary>
public sealed class DesktopNotifier(string appName, string? searchPath = null, string? iconFolder = null)
{
    private static readonly TimeSpan HelperTimeout = TimeSpan.FromSeconds(5);

    public string? SearchPath => searchPath ?? Environment.GetEnvironmentVariable("PATH");

    public string? NotifySend => HelperProgram.FindOnPath("notify-send", SearchPath);

    /// <summary>notify-send and its arguments for one reminder (it prints the id of what it shows), or none without notify-send.</summary>
    public List<string>? ShowCommand(LocalNotification n)
    {
        if (NotifySend is not { } tool)
        {
            return null;
        }
        List<string> command = [tool, "--print-id", "--app-name=" + appName];
        if (n.LargeIcon.Length > 0)
        {
            var picture = iconFolder is null ? null : Path.Combine(iconFolder, n.LargeIcon + ".png");
            command.Add("--icon=" + (picture is not null && File.Exists(picture) ? picture : n.LargeIcon));
        }
        // Everything after "--" is text, even when it starts with a dash.
        command.Add("--");
        command.Add(n.Title);
        command.Add(n.Text);
        return command;
    }

    /// <summary>
    /// Takes a shown notification off the desktop: asked of <paramref name="service"/>, the unique bus name of
    /// the notification service that showed it, so that no other service closes one of its own with that id.
    /// False when it could not be asked (that service is gone).
    /// </summary>
    public bool Withdraw(uint id, string service)
    {
        if (Busctl is not { } busctl)
        {
            return false;
        }
        var result = HelperProgram.Run(busctl,
            ["--user", "call", service, "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "CloseNotification", "u", id.ToString(CultureInfo.InvariantCulture)],
            HelperTimeout);
        return result is { Ok: true };
    }

    /// <summary>The id of the session bus this process reaches (new for every bus started), or none.</summary>
    public string? BusId()
    {
        if (Busctl is not { } busctl)
        {
            return null;
        }
        var result = HelperProgram.Run(busctl, ["--user", "call", "org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetId"], HelperTimeout);
        // The answer reads: s "0123abcd..."
        return result is { Ok: true } ok && ok.Output.Trim() is ['s', ' ', '"', .. var id, '"'] ? id : null;
    }

    private string? Busctl => HelperProgram.FindOnPath("busctl", SearchPath);
}
