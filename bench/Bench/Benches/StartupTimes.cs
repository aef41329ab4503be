using System.Diagnostics;
using TiltRoom.Desktop;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Start-up, whole process, to the first frame presented (the program's "First frame shown." line), not to its exit:
/// the game (native, and the JIT publish, compiled ahead) against bare raylib peers built the same way, taking turns
/// so all see the same load.
/// <c>same_frame</c> replays the game's own first frame (recorded here: its meshes, shaders, textures and font);
/// <c>simple_frame</c> draws 80 cubes, 12 rectangles and one text with raylib's default shader. Cold runs get an
/// empty cache folder each (no JIT profile, no Mesa shader cache); warm runs keep one per program, primed until the
/// cache stops growing.
/// </summary>
internal static class StartupTimes
{
    private const int MaxPrimingRuns = 8;

    // Odd, so the median is a run's own ratio; a start spreads by a fifth from run to run here.
    public const int DefaultRounds = 9;
    private const string MesaCache = "mesa_shader_cache";

    private enum Starter
    {
        GameNative,
        SameNative,
        SimpleNative,
        GameJit,
        SameJit,
    }

    public static void Run(string data, int runs)
    {
        var frame = Path.Combine(data, "first-frame.bin");
        RecordFirstFrame(data, frame);
        var programs = Enum.GetValues<Starter>();
        var cold = programs.ToDictionary(p => p, _ => new List<double>());
        var warm = programs.ToDictionary(p => p, _ => new List<double>());
        var warmCache = programs.ToDictionary(p => p, p => Folder(data, $"warm-{p}"));
        foreach (var p in programs)
        {
            var (primed, entries) = Prime(p, warmCache[p], data, frame);
            Console.WriteLine(FormattableString.Invariant($"startup_warm_cache program={Name(p)} priming_runs={primed} mesa_cache_files={entries}"));
        }
        for (var i = 0; i < runs; i++)
        {
            foreach (var p in programs)
            {
                cold[p].Add(Time(p, Folder(data, $"cold-{p}-{i}"), data, frame));
            }
            foreach (var p in programs)
            {
                warm[p].Add(Time(p, warmCache[p], data, frame));
            }
        }
        foreach (var p in programs)
        {
            Console.WriteLine(FormattableString.Invariant($"startup_ms program={Name(p)} cold={RunSpread.Text(cold[p], "F0")} warm={RunSpread.Text(warm[p], "F0")}"));
        }
        // Each ratio pairs the runs of one round (taken back to back), then takes the median over the rounds.
        string R(Dictionary<Starter, List<double>> t, Starter a, Starter b) => RunSpread.Text(t[a].Zip(t[b], (x, y) => x / y), "F2");
        Console.WriteLine($"startup_native_same_frame_cold_ratio={Median(cold, Starter.GameNative, Starter.SameNative):F2} spread={R(cold, Starter.GameNative, Starter.SameNative)}");
        Console.WriteLine($"startup_native_same_frame_warm_ratio={Median(warm, Starter.GameNative, Starter.SameNative):F2} spread={R(warm, Starter.GameNative, Starter.SameNative)}");
        Console.WriteLine($"startup_native_simple_frame_cold_ratio={Median(cold, Starter.GameNative, Starter.SimpleNative):F2} spread={R(cold, Starter.GameNative, Starter.SimpleNative)}");
        Console.WriteLine($"startup_native_simple_frame_warm_ratio={Median(warm, Starter.GameNative, Starter.SimpleNative):F2} spread={R(warm, Starter.GameNative, Starter.SimpleNative)}");
        Console.WriteLine($"startup_jit_same_frame_cold_ratio={Median(cold, Starter.GameJit, Starter.SameJit):F2} spread={R(cold, Starter.GameJit, Starter.SameJit)}");
        Console.WriteLine($"startup_jit_same_frame_warm_ratio={Median(warm, Starter.GameJit, Starter.SameJit):F2} spread={R(warm, Starter.GameJit, Starter.SameJit)}");
    }

    /// <summary>The game's first frame, drawn in this process's own window and written out with all it draws with.</summary>
    private static void RecordFirstFrame(string data, string path)
    {
        Log.Writer = null;
        var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = Path.Combine(data, "first-frame") });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        Gfx.Recording = [];
        var host = new DesktopHost(engine, new DesktopOptions { Frames = 1, Mute = true })
        {
            AfterFrame = () =>
            {
                var calls = Gfx.Recording!;
                Gfx.Recording = null;
                FrameFile.Write(path, calls);
            },
        };
        host.Run();
        Gfx.Recording = null;
    }

    /// <summary>
    /// Starts the program until Mesa's cache holds as many files and bytes as after the run before (the JIT's
    /// start-up profile is written again at every exit, so it is not counted).
    /// </summary>
    private static (int Runs, int Files) Prime(Starter p, string cache, string data, string frame)
    {
        var before = (-1, -1L);
        for (var i = 1; i <= MaxPrimingRuns; i++)
        {
            Time(p, cache, data, frame);
            var now = CacheSize(Path.Combine(cache, MesaCache));
            if (now == before)
            {
                return (i, now.Files);
            }
            before = now;
        }
        Console.Error.WriteLine($"bench: the {Name(p)} cache still grew after {MaxPrimingRuns} runs");
        return (MaxPrimingRuns, before.Item1);
    }

    private static (int Files, long Bytes) CacheSize(string dir)
    {
        if (!Directory.Exists(dir))
        {
            return (0, 0);
        }
        var files = new DirectoryInfo(dir).GetFiles("*", SearchOption.AllDirectories);
        return (files.Length, files.Sum(f => f.Length));
    }

    private static string Name(Starter p) => p switch
    {
        Starter.GameNative => "game_native",
        Starter.SameNative => "same_frame_native",
        Starter.SimpleNative => "simple_frame_native",
        Starter.GameJit => "game_jit",
        _ => "same_frame_jit",
    };

    private static double Time(Starter program, string cache, string data, string frame)
    {
        string[] game = ["--frames", "1", "--mute", "--data-dir", Path.Combine(data, "startup")];
        var psi = program switch
        {
            Starter.GameNative => ShippedBuilds.NativeStart(game),
            Starter.GameJit => ShippedBuilds.StartOf(ShippedBuilds.GameJitPublished(), game),
            Starter.SameNative => ShippedBuilds.StartOf(ShippedBuilds.PeerNative(), ["same", frame]),
            Starter.SameJit => ShippedBuilds.StartOf(ShippedBuilds.PeerJit(), ["same", frame]),
            _ => ShippedBuilds.StartOf(ShippedBuilds.PeerNative(), ["simple"]),
        };
        // The JIT profile and Mesa's shader cache both live under the cache folder.
        psi.Environment["XDG_CACHE_HOME"] = cache;
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(cache, MesaCache);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        double shown = -1;
        while (p.StandardError.ReadLine() is { } line)
        {
            if (shown < 0 && line.EndsWith(DesktopHost.FirstFrameShown, StringComparison.Ordinal))
            {
                shown = sw.Elapsed.TotalMilliseconds;
            }
        }
        // Waited for, not killed: the JIT's start-up profile is written as it exits.
        p.WaitForExit();
        if (p.ExitCode != 0 || shown < 0)
        {
            throw new InvalidOperationException($"{Name(program)} start-up run exited with {p.ExitCode}{(shown < 0 ? " before its first frame" : "")}");
        }
        return shown;
    }

    private static string Folder(string data, string name)
    {
        var dir = Path.Combine(data, "cache", name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static double Median(Dictionary<Starter, List<double>> t, Starter a, Starter b)
        => RunSpread.Median(t[a].Zip(t[b], (x, y) => x / y));
}
