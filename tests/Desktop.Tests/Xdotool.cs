using System.Diagnostics;

namespace TiltRoom.Desktop.Tests;

/// <summary>Real X input and window focus for the window tests.</summary>
internal static class Xdotool
{
    public static bool Available => Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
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
}
