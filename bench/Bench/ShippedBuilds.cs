using System.Diagnostics;

namespace TiltRoom.Bench;

/// <summary>
/// The game as it ships: the native binary (published on demand, or $TILTROOM_NATIVE) and the JIT build run by
/// `dotnet` with the runtime's defaults, whatever this bench process itself runs with.
/// </summary>
internal static class ShippedBuilds
{
    public const string DesktopAssembly = "TiltRoom.Desktop.dll";

    private static string? s_native;
    private static string? s_peer;
    private static string? s_peerJit;
    private static string? s_gameJit;

    /// <summary>The native binary; the first call publishes it (incremental when nothing changed).</summary>
    public static string Native()
    {
        if (s_native is not null)
        {
            return s_native;
        }
        if (Environment.GetEnvironmentVariable("TILTROOM_NATIVE") is { Length: > 0 } given)
        {
            return s_native = Path.GetFullPath(given);
        }
        return s_native = Publish("src/Desktop", "TiltRoom.Desktop");
    }

    /// <summary>The bare start-up peer's native binary, published on the first call.</summary>
    public static string PeerNative() => s_peer ??= Publish("bench/StartupPeer", "StartupPeer");

    /// <summary>The bare start-up peer's JIT publish (compiled ahead), made on the first call.</summary>
    public static string PeerJit() => s_peerJit ??= PublishJit("bench/StartupPeer", "StartupPeer");

    /// <summary>The game's JIT publish (compiled ahead, run by dotnet), made on the first call.</summary>
    public static string GameJitPublished() => s_gameJit ??= PublishJit("src/Desktop", "TiltRoom.Desktop");

    private static string PublishJit(string project, string name)
    {
        Console.Error.WriteLine($"bench: publishing the JIT build of {project} ...");
        var dir = Path.Combine(RepoRoot(), project, "bin/Release/net10.0/linux-x64/publish-jit");
        DotnetTool("publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-p:PublishAot=false", "-o", dir, "-nologo");
        return Path.Combine(dir, name + ".dll");
    }

    /// <summary>A program as it runs: a native file, or a .dll run by dotnet with the runtime's defaults.</summary>
    public static ProcessStartInfo StartOf(string program, IEnumerable<string> args)
        => program.EndsWith(".dll", StringComparison.Ordinal) ? Dotnet(program, args) : Start(program, args);

    private static string Publish(string project, string name)
    {
        Console.Error.WriteLine($"bench: publishing the native build of {project} ...");
        DotnetTool("publish", project, "-c", "Release", "-r", "linux-x64", "-nologo");
        return Path.Combine(RepoRoot(), project, "bin/Release/net10.0/linux-x64/publish", name);
    }

    private static void DotnetTool(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot() };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var (code, output, _) = Run(psi);
        if (code != 0)
        {
            throw new InvalidOperationException($"dotnet {string.Join(' ', args)} failed:\n{output}");
        }
    }

    /// <summary>The native binary with these arguments.</summary>
    public static ProcessStartInfo NativeStart(IEnumerable<string> args) => Start(Native(), args);

    /// <summary>The JIT build beside this bench, run by dotnet with tiered compilation as the game ships.</summary>
    public static ProcessStartInfo JitStart(IEnumerable<string> args) => Dotnet(Path.Combine(AppContext.BaseDirectory, DesktopAssembly), args);

    /// <summary>A .NET assembly run by dotnet with the runtime's defaults.</summary>
    public static ProcessStartInfo Dotnet(string assembly, IEnumerable<string> args)
    {
        var psi = Start("dotnet", args.Prepend(assembly));
        psi.Environment.Remove("DOTNET_TieredCompilation");
        psi.Environment.Remove("DOTNET_TieredPGO");
        psi.Environment.Remove("DOTNET_TC_QuickJitForLoops");
        psi.Environment.Remove("DOTNET_ReadyToRun");
        return psi;
    }

    /// <summary>Runs to the end: exit code, standard output, wall milliseconds from start to exit.</summary>
    public static (int ExitCode, string Output, double Ms) Run(ProcessStartInfo psi)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var ms = sw.Elapsed.TotalMilliseconds;
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), ms);
    }

    /// <summary>Runs a child that prints figures and passes its lines on, each under this build's name.</summary>
    public static int Relay(string build, ProcessStartInfo psi) => Relay(build, psi, out _);

    /// <summary>As <see cref="Relay(string, ProcessStartInfo)"/>, giving the child's output back too.</summary>
    public static int Relay(string build, ProcessStartInfo psi, out string output)
    {
        (var code, output, _) = Run(psi);
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            Console.WriteLine($"build={build} {line}");
        }
        if (code != 0)
        {
            Console.Error.WriteLine($"bench: the {build} build exited with {code}");
        }
        return code;
    }

    /// <summary>The value of <c>key=</c> on the last line of the output that has it.</summary>
    public static string? Figure(string output, string key)
    {
        foreach (var line in output.Split('\n').Reverse())
        {
            foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (part.StartsWith(key + "=", StringComparison.Ordinal))
                {
                    return part[(key.Length + 1)..];
                }
            }
        }
        return null;
    }

    private static ProcessStartInfo Start(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("TILTROOM_DATA_DIR");
        // Throw-away data folders: their reminders must not become timers in the session of whoever runs the bench.
        psi.Environment["TILTROOM_REMINDERS"] = "file";
        return psi;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TiltRoom.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("bench: cannot find the repository (TiltRoom.slnx) above " + AppContext.BaseDirectory);
    }
}
