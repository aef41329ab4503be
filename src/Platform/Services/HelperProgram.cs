using System.ComponentModel;
using System.Diagnostics;

namespace TiltRoom.Platform;

/// <summary>
/// Runs a helper program of the desktop by its absolute path with an argument list, never through a shell,
/// and waits for it only so long.
/// </summary>
public static class HelperProgram
{
    /// <summary>The full path of an executable named <paramref name="name"/> in a PATH list, or none.</summary>
    public static string? FindOnPath(string name, string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative entries would make the result depend on the working folder.
            if (!Path.IsPathRooted(dir))
            {
                continue;
            }
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Runs <paramref name="program"/> to its end; none when it could not start or ran past <paramref name="timeout"/> (then it is killed).</summary>
    public static HelperResult? Run(string program, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(entireProcessTree: true);
                Log.Warning($"{program} did not finish within {timeout.TotalSeconds:0.#} s and was stopped.");
                return null;
            }
            p.WaitForExit();
            return new HelperResult(p.ExitCode, output.Result, error.Result);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"{program} could not be started: {e.Message}");
            return null;
        }
    }
}
