namespace TiltRoom.Bench;

/// <summary>
/// Start-up to the first frame shown and closed again (<c>--frames 1</c>), whole process: the JIT game, the
/// native game and a bare raylib window (a JIT process too), taking turns so all see the same load. Cold runs get
/// an empty cache folder each (no JIT profile, no shader cache); warm runs keep one per program, primed first.
/// </summary>
internal static class StartupTimes
{
    private const int Runs = 10;

    private enum Starter
    {
        Bare,
        Jit,
        Native,
    }

    public static void Run(string data)
    {
        var programs = Enum.GetValues<Starter>();
        var cold = programs.ToDictionary(p => p, _ => new List<double>());
        var warm = programs.ToDictionary(p => p, _ => new List<double>());
        var warmCache = programs.ToDictionary(p => p, p => Folder(data, $"warm-{p}"));
        foreach (var p in programs)
        {
            Time(p, warmCache[p], data);
        }
        for (var i = 0; i < Runs; i++)
        {
            foreach (var p in programs)
            {
                cold[p].Add(Time(p, Folder(data, $"cold-{p}-{i}"), data));
            }
            foreach (var p in programs)
            {
                warm[p].Add(Time(p, warmCache[p], data));
            }
        }
        double C(Starter p) => Median(cold[p]);
        double W(Starter p) => Median(warm[p]);
        Console.WriteLine(FormattableString.Invariant(
            $"startup_cold_ms={C(Starter.Jit):F0} bare_startup_cold_ms={C(Starter.Bare):F0} startup_cold_ratio={C(Starter.Jit) / C(Starter.Bare):F2}"));
        Console.WriteLine(FormattableString.Invariant(
            $"startup_warm_ms={W(Starter.Jit):F0} bare_startup_warm_ms={W(Starter.Bare):F0} startup_warm_ratio={W(Starter.Jit) / W(Starter.Bare):F2}"));
        Console.WriteLine(FormattableString.Invariant(
            $"native_startup_cold_ms={C(Starter.Native):F0} native_startup_ratio={C(Starter.Native) / C(Starter.Bare):F2} native_startup_warm_ms={W(Starter.Native):F0} native_startup_warm_ratio={W(Starter.Native) / W(Starter.Bare):F2}"));
    }

    private static double Time(Starter program, string cache, string data)
    {
        string[] game = ["--frames", "1", "--mute", "--data-dir", Path.Combine(data, "startup")];
        var psi = program switch
        {
            Starter.Jit => ShippedBuilds.JitStart(game),
            Starter.Native => ShippedBuilds.NativeStart(game),
            _ => ShippedBuilds.Dotnet(typeof(StartupTimes).Assembly.Location, ["window", "--bare-startup"]),
        };
        if (program == Starter.Bare)
        {
            // This bench's own settings say no tiering; the bare window starts as any .NET program does.
            psi.Environment["DOTNET_TieredCompilation"] = "1";
        }
        // The JIT profile and Mesa's shader cache both live under the cache folder.
        psi.Environment["XDG_CACHE_HOME"] = cache;
        psi.Environment.Remove("MESA_SHADER_CACHE_DIR");
        var (code, _, ms) = ShippedBuilds.Run(psi);
        if (code != 0)
        {
            throw new InvalidOperationException($"{program} start-up run exited with {code}");
        }
        return ms;
    }

    private static string Folder(string data, string name)
    {
        var dir = Path.Combine(data, "cache", name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static double Median(List<double> times)
    {
        var sorted = times.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
