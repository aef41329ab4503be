using System.Globalization;

namespace TiltRoom.Bench;

/// <summary>
/// The play field under load, as it ships: the native binary and the JIT build with the runtime's defaults
/// (the headline lines), then this process without tiered compilation (optimised code from the first frame).
/// </summary>
internal static class PlayFieldBench
{
    private const int WholeProcessRuns = 5;

    // One native run's overhead spreads by about 0.01 from run to run: the figure is the median of a few.
    private const int TiltRuns = 5;
    private const int LevelsRuns = 3;

    /// <summary>Runs the native build a few times; the overheads' medians, each with its spread.</summary>
    private static int NativeRuns(string[] child, int runs, out string overhead, out string vsStep)
    {
        var worst = 0;
        var all = new List<double>();
        var steps = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            worst = Math.Max(worst, ShippedBuilds.Relay("native", ShippedBuilds.NativeStart(child), out var native));
            if (double.TryParse(ShippedBuilds.Figure(native, "overhead"), NumberStyles.Float, CultureInfo.InvariantCulture, out var o))
            {
                all.Add(o);
            }
            if (double.TryParse(ShippedBuilds.Figure(native, "overhead_vs_step"), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                steps.Add(v);
            }
        }
        overhead = Spread(all);
        vsStep = Spread(steps);
        return worst;
    }

    private static string Spread(List<double> values)
    {
        if (values.Count == 0)
        {
            return "none";
        }
        return FormattableString.Invariant($"{RunSpread.Median(values):0.000} spread={RunSpread.Text(values, "0.000")}");
    }

    /// <summary>Stage 5 tilting with the player held in a drag to the left (it stays in play for minutes).</summary>
    public static int Tilt(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : PlayTimings.DefaultTiltFrames;
        string[] child = ["--bench", "tilt", "--frames", frames.ToString(CultureInfo.InvariantCulture)];
        // The whole run's time over the time inside Jitter (its step, and moving the bodies the game placed), same run:
        // what the game costs on top of the physics. The step alone beside it, as it was first measured.
        var worst = NativeRuns(child, TiltRuns, out var overhead, out var vsStep);
        Console.WriteLine($"native_overhead_vs_physics={overhead}");
        Console.WriteLine($"native_overhead_vs_step={vsStep}");
        worst = Math.Max(worst, ShippedBuilds.Relay("jit", ShippedBuilds.JitStart(child)));
        Console.Write("build=jit_tiering_off ");
        return Math.Max(worst, PlayTimings.Tilt(frames, Console.Out));
    }

    /// <summary>The bot on each stage, then the whole native process of a bot run on stage 5.</summary>
    public static int Levels(string[] args)
    {
        string[] child = ["--bench", "levels"];
        var worst = NativeRuns(child, LevelsRuns, out var overhead, out var vsStep);
        Console.WriteLine($"bot_overhead_vs_physics={overhead}");
        Console.WriteLine($"bot_overhead_vs_step={vsStep}");
        worst = Math.Max(worst, ShippedBuilds.Relay("jit", ShippedBuilds.JitStart(child)));
        var tieringOff = new StringWriter();
        worst = Math.Max(worst, PlayTimings.Levels(tieringOff));
        foreach (var line in tieringOff.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            Console.WriteLine($"build=jit_tiering_off {line}");
        }
        Console.WriteLine(FormattableString.Invariant(
            $"native_bot_stage5_x={WholeProcess(ShippedBuilds.NativeStart):0.0} jit_bot_stage5_x={WholeProcess(ShippedBuilds.JitStart):0.0}"));
        return worst;
    }

    /// <summary>Simulated seconds over wall time of the whole process (start-up included), median of a few runs.</summary>
    private static double WholeProcess(Func<IEnumerable<string>, System.Diagnostics.ProcessStartInfo> start)
    {
        var ratios = new List<double>();
        for (var i = 0; i < WholeProcessRuns; i++)
        {
            var (code, output, ms) = ShippedBuilds.Run(start(["--bot", "--stage", "5", "--seed", "1"]));
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("bot: stage 5 ", StringComparison.Ordinal));
            if (code != 0 || line is null)
            {
                Console.Error.WriteLine($"bench: the bot on stage 5 exited with {code}: {output.Trim()}");
                return 0;
            }
            var seconds = double.Parse(line.Split(' ')[^1], CultureInfo.InvariantCulture);
            ratios.Add(seconds / (ms / 1000.0));
        }
        ratios.Sort();
        return ratios[ratios.Count / 2];
    }
}
