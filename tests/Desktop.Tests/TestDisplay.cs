using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TiltRoom.Desktop.Tests;

/// <summary>
/// The X display the window tests run on: the one in DISPLAY, or else an Xvfb of the test run's own, started once
/// for the test assembly on a free display number it picks itself and stopped when the run ends (or dies).
/// </summary>
internal static partial class TestDisplay
{
    private static readonly Lazy<string?> Missing = new(Bring);
    private static Process? _server;

    /// <summary>Why there is no display to test on, or null when there is one (starting Xvfb if need be).</summary>
    public static string? WhyMissing => Missing.Value;

    private static string? Bring()
    {
        if (DesktopHost.HasDisplay())
        {
            return null;
        }
        var xvfb = Environment.GetEnvironmentVariable("PATH")?.Split(':')
            .Where(Path.IsPathRooted).Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            return "needs an X display: DISPLAY is not set and Xvfb is not installed (package xvfb)";
        }
        // Xvfb writes the display number it chose to the descriptor given (-displayfd). The shell around it stops
        // it once this process is gone, so a crashed test run leaves no server behind.
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("""
            "$1" -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp 2>/dev/null & x=$!
            trap 'kill $x 2>/dev/null; exit 0' TERM
            while kill -0 "$2" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done
            kill $x 2>/dev/null
            """);
        psi.ArgumentList.Add("xvfb");
        psi.ArgumentList.Add(xvfb);
        psi.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var server = Process.Start(psi)!;
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            Stop(server);
            return $"needs an X display: DISPLAY is not set and {xvfb} did not start";
        }
        _server = server;
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Stop(_server!);
        var display = $":{number}";
        // Children read the runtime's copy of the environment; the native window library reads the C library's.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        _ = SetEnv("DISPLAY", display, 1);
        return null;
    }

    private static void Stop(Process server)
    {
        try
        {
            _ = Kill(server.Id, 15);
            server.WaitForExit(5_000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
