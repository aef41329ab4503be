using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Proves every stage clearable: the solver bot plays each stage once per seed at uneven frame times (each seed its
/// own frame lengths), one process per stage and seed, as many at once as there are cores. Fails when any run is not a clear.
/// </summary>
internal static class ProveCommand
{
    private const string RunPrefix = "prove-run ";

    /// <summary>One seed's run: the bot's, and how many squashes the same frames cost a careless player.</summary>
    private readonly record struct ProveRun(bool Clear, double Seconds, int Squashes, int CarelessSquashes);

    public static int Run(string[] args)
    {
        var seeds = DrillKit.IntArg(args, "--seeds", 5);
        var file = DrillKit.StringArg(args, "--stage-file");
        if (seeds < 1)
        {
            Console.Error.WriteLine("prove: --seeds must be at least 1");
            return 2;
        }
        if (file is not null && !File.Exists(file))
        {
            Console.Error.WriteLine($"prove: no stage file {file}");
            return 2;
        }
        if (args.Contains("--child"))
        {
            return Child(DrillKit.IntArg(args, "--stage", 1), DrillKit.IntArg(args, "--seed", 1), file);
        }

        int[] stages;
        if (file is not null)
        {
            // A file that fails its check would have the bots play the numbered stages instead: nothing proven.
            if (StageFileReader.Load(file, out var error) is null)
            {
                Console.Error.WriteLine($"prove: {error}");
                Console.WriteLine("stages=1 proven=0 seeds=" + seeds.ToString(CultureInfo.InvariantCulture));
                return 1;
            }
            stages = [1];
        }
        else
        {
            var engine = TiltRoomApp.Create(new GameOptions());
            stages = StageTemplates.Numbers(engine.Resources);
            engine.Shutdown();
        }
        var clock = Stopwatch.StartNew();
        // One process per stage and seed, handed out one at a time: a few long stages no longer keep most cores idle.
        var work = Enumerable.Range(0, stages.Length * seeds).ToArray();
        var runsOf = new (List<ProveRun> Runs, string? Fault)[work.Length];
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            k => runsOf[k] = Spawn(stages[k / seeds], k % seeds + 1, file));
        var results = new List<ProveRun>[stages.Length];
        var faults = new string?[stages.Length];
        for (var i = 0; i < stages.Length; i++)
        {
            var mine = runsOf.Skip(i * seeds).Take(seeds).ToArray();
            results[i] = [.. mine.SelectMany(r => r.Runs)];
            var failed = results[i].Count(r => !r.Clear);
            faults[i] = mine.Select(r => r.Fault).FirstOrDefault(f => f is not null) ?? (failed > 0 ? $"{failed} of {seeds} runs not cleared" : null);
        }

        var proven = 0;
        for (var i = 0; i < stages.Length; i++)
        {
            var runs = results[i];
            var clears = runs.Where(r => r.Clear).Select(r => r.Seconds).Order().ToArray();
            var rate = runs.Count == seeds ? (double)clears.Length / seeds : 0;
            var median = clears.Length == 0 ? 0 : clears.Length % 2 == 1 ? clears[clears.Length / 2] : (clears[clears.Length / 2 - 1] + clears[clears.Length / 2]) / 2;
            if (rate >= 1)
            {
                proven++;
            }
            Console.WriteLine(FormattableString.Invariant($"stage={stages[i]} clear_rate={rate * 100:0}% median_clear_s={median:0.00} squashes={runs.Sum(r => r.Squashes)} careless_squashed={runs.Count(r => r.CarelessSquashes > 0)}/{runs.Count}"));
            if (faults[i] is { } fault)
            {
                Console.Error.WriteLine($"prove: stage {stages[i]}: {fault}");
            }
        }
        Console.WriteLine(FormattableString.Invariant($"stages={stages.Length} proven={proven} seeds={seeds} wall_s={clock.Elapsed.TotalSeconds:0.0}"));
        return proven == stages.Length && stages.Length > 0 ? 0 : 1;
    }

    /// <summary>One stage's run with one seed in a process of its own: the game's state is static, so one game per process.</summary>
    private static (List<ProveRun> Runs, string? Fault) Spawn(int stage, int seed, string? file)
    {
        var args = new List<string> { "prove", "--child", "--stage", stage.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture) };
        if (file is not null)
        {
            args.AddRange(["--stage-file", Path.GetFullPath(file)]);
        }
        var psi = DrillKit.DotnetStart(AppContext.BaseDirectory, "Bench.dll", args);
        // The game as it ships: the runtime's default compilation, not the bench's.
        psi.Environment["DOTNET_TieredCompilation"] = "1";
        using var child = Process.Start(psi)!;
        var errors = child.StandardError.ReadToEndAsync();
        var runs = new List<ProveRun>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(RunPrefix, StringComparison.Ordinal))
            {
                var parts = line[RunPrefix.Length..].Split(' ');
                runs.Add(new ProveRun(parts[0] == "Clear", double.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture)));
            }
        }
        child.WaitForExit();
        var stderr = errors.GetAwaiter().GetResult();
        var fault = runs.Count != 1 ? $"seed {seed} did not finish (exit {child.ExitCode}): {FirstError(stderr)}" : null;
        return (runs, fault);
    }

    private static int Child(int stage, int seed, string? file)
    {
        Log.Writer = static line => Console.Error.WriteLine(line.ToString());
        var result = BotRunner.Play(new BotOptions { Stage = stage, Seed = seed, JitterSeed = seed, StageFile = file, Output = TextWriter.Null });
        // The same frames without dodging: a stage should squash a careless player.
        var careless = BotRunner.Play(new BotOptions { Stage = stage, Seed = seed, JitterSeed = seed, StageFile = file, Careless = true, Output = TextWriter.Null });
        Console.WriteLine(FormattableString.Invariant($"{RunPrefix}{result.Outcome} {result.Seconds:0.00} {result.Squashes} {careless.Squashes}"));
        return 0;
    }

    private static string FirstError(string stderr) =>
        stderr.Split('\n').FirstOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("Exception", StringComparison.Ordinal))?.Trim() ?? "no error line";
}
