using System.Diagnostics;

namespace TiltRoom.Desktop.Tests;

/// <summary>Real X input and window focus for the window tests.</summary>
internal static class Xdotool
{
    public static bool Available => Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    public static string Run(params string[] args) => RunOn(null, args);

    /// <summary>xdotool on another display than this process's own.</summary>
    public static string RunOn(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>Presses and lets go of each key as a person does, held over a few frames (a quicker tap can fall between two).</summary>
    public static void Tap(params string[] keys)
    {
        foreach (var key in keys)
        {
            Run("keydown", key);
            Thread.Sleep(80);
            Run("keyup", key);
            Thread.Sleep(150);
        }
    }

    /// <summary>The first window with this exact title, waiting for it to appear.</summary>
    public static string WaitForWindow(string title) => Run("search", "--sync", "--name", $"^{title}$").Split('\n')[0];

    /// <summary>Sends the signal named like "SIGTERM" to a process this test started.</summary>
    public static void Signal(int pid, string name)
    {
        using var p = Process.Start(new ProcessStartInfo("kill") { UseShellExecute = false, ArgumentList = { "-s", name["SIG".Length..], pid.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"kill -s {name} {pid} failed");
        }
    }
}
