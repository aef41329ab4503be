using System.ComponentModel;
using System.Diagnostics;

namespace TiltRoom.Platform;

/// <summary>
/// Shows a due notification through the desktop's notify-send when it is on PATH (started with an argument
/// list, never through a shell), and logs it otherwise. <paramref name="searchPath"/> replaces PATH (tests).
/// </summary>
public sealed class DesktopNotifier(string appName, string? searchPath = null) : INotifier
{
    private string? _tool;
    private bool _looked;

    public void Show(NotificationChannel? channel, HeldNotification notification)
    {
        var n = notification.Notification;
        var tool = Tool();
        if (tool is null)
        {
            Log.Info($"Reminder: {n.Title}: {n.Text}");
            return;
        }
        var psi = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("--app-name=" + appName);
        // Everything after "--" is text, even when it starts with a dash.
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(n.Title);
        psi.ArgumentList.Add(n.Text);
        try
        {
            using var p = Process.Start(psi);
            Log.Info($"Reminder shown: {n.Title}: {n.Text}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not show reminder through {tool} ({e.Message}): {n.Title}: {n.Text}");
        }
    }

    private string? Tool()
    {
        if (!_looked)
        {
            _looked = true;
            _tool = ProgramPath.Find("notify-send", searchPath ?? Environment.GetEnvironmentVariable("PATH"));
        }
        return _tool;
    }
}
