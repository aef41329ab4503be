using System.Diagnostics;

namespace TiltRoom.Desktop.Tests;

/// <summary>The bench program run as a child process, as CI runs it.</summary>
internal static class BenchProcess
{
    /// <summary>Runs "Bench ARGS" to its end: the exit code, and the standard output followed by the standard error.</summary>
    public static (int Code, string Out) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bench.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + errors.GetAwaiter().GetResult());
    }
}
