using System.Globalization;

namespace TiltRoom.Bench;

/// <summary>
/// The play field under load, as it ships: the native binary and the JIT build with the runtime's defaults
/// (the headline lines), then this process without tiered compilation (optimised code from the first frame).
/// </summary>
internal static class PlayFieldBench
{
    private const int WholeProcessRuns = 5;

    /// <summary>Stage 5 tilting with the player held in a drag to the left (it stays in play for minutes).</summary>
    public static int Tilt(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : PlayTimings.DefaultTiltFrames;
        string[] child = ["--bench", "tilt", "--frames", frames.ToString(CultureInfo.InvariantCulture)];
        var worst = ShippedBuilds.Relay("native", ShippedBuilds.NativeStart(child), out var native);
        // The whole run's time over the time inside Jitter (its step, and moving the bodies the game placed), same run:
        // what the game costs on top of the physics. The step alone beside it, as it was first measured.
        Console.WriteLine($"native_overhead_vs_physics={ShippedBuilds.Figure(native, "overhead")}");
        Console.WriteLine($"native_overhead_vs_step={ShippedBuilds.Figure(native, "overhead_vs_step")}");
        worst = Math.Max(worst, ShippedBuilds.Relay("jit", ShippedBuilds.JitStart(child)));
        Console.Write("build=jit_tiering_off ");
        return Math.Max(worst, PlayTimings.Tilt(frames, Console.Out));
    }

    /// <summary>The bot on each stage, then the whole native process of a bot run on stage 5.</summary>
    public static int Levels(string[] args)
    {
        string[] child = ["--bench", "levels"];
        var worst = ShippedBuilds.Relay("native", ShippedBuilds.NativeStart(child), out var native);
        Console.WriteLine($"bot_overhead_vs_physics={ShippedBuilds.Figure(native, "overhead")}");
        Console.WriteLine($"bot_overhead_vs_step={ShippedBuilds.Figure(native, "overhead_vs_step")}");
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
