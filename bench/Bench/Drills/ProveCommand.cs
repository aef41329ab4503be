using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Rates every stage with both bots: the solver and the person-paced bot each play every stage once per seed at
/// uneven frame times (each seed its own frame lengths), one process per stage and seed, as many at once as there
/// are cores; a careless bot that never dodges plays the same frames, and how often it is squashed is shown, not judged.
/// A stage is proven when the solver clears every run and the person bot clears at least 80 % of its runs, with a
/// median clear of 15 to 45 s and nine in ten clears within 75 s. Exits 1 when any stage is not proven.
/// </summary>
internal static class ProveCommand
{
    private const string RunPrefix = "prove-run ";
    private const string CarelessPrefix = "prove-careless ";

    public const double PersonMinClearRate = 0.8;
    public const double PersonMinMedian = 15;
    public const double PersonMaxMedian = 45;
    public const double PersonMaxP90 = 75;

    private static readonly BotKind[] Bots = [BotKind.Solver, BotKind.Person];

    /// <summary>One seed's run by one bot.</summary>
    private readonly record struct ProveRun(BotKind Bot, bool Clear, double Seconds, int Squashes);

    /// <summary>One bot's figures on one stage.</summary>
    internal readonly record struct Rating(double ClearRate, double Median, double P90, double Squashes)
    {
        public static Rating Of(IReadOnlyList<(bool Clear, double Seconds, int Squashes)> runs, int seeds)
        {
            var clears = runs.Where(r => r.Clear).Select(r => r.Seconds).Order().ToArray();
            var rate = runs.Count == seeds && seeds > 0 ? (double)clears.Length / seeds : 0;
            var median = clears.Length == 0 ? 0 : clears.Length % 2 == 1 ? clears[clears.Length / 2] : (clears[clears.Length / 2 - 1] + clears[clears.Length / 2]) / 2;
            // Nearest rank: the clear time nine in ten clears stay within.
            var p90 = clears.Length == 0 ? 0 : clears[Math.Max(0, (int)Math.Ceiling(0.9 * clears.Length) - 1)];
            var squashes = runs.Count == 0 ? 0 : runs.Average(r => r.Squashes);
            return new Rating(rate, median, p90, squashes);
        }

        public bool Meets(BotKind bot) => bot == BotKind.Solver
            ? ClearRate >= 1
            : ClearRate >= PersonMinClearRate && Median >= PersonMinMedian && Median <= PersonMaxMedian && P90 <= PersonMaxP90;

        public string Line(int stage, BotKind bot) => FormattableString.Invariant(
            $"stage={stage} bot={(bot == BotKind.Solver ? "solver" : "person")} clear_rate={ClearRate * 100:0}% median_s={Median:0.0} p90_s={P90:0.0} squashes={Squashes:0.00}");
    }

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
                Console.WriteLine("proven=0 stages=1");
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
        // One process per stage and seed, handed out one at a time: a few long stages no longer keep most cores idle.
        var work = Enumerable.Range(0, stages.Length * seeds).ToArray();
        var runsOf = new (List<ProveRun> Runs, bool CarelessSquashed, string? Fault)[work.Length];
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            k => runsOf[k] = Spawn(stages[k / seeds], k % seeds + 1, file));

        var proven = 0;
        for (var i = 0; i < stages.Length; i++)
        {
            var mine = runsOf.Skip(i * seeds).Take(seeds).ToArray();
            var runs = mine.SelectMany(r => r.Runs).ToList();
            var met = true;
            foreach (var bot in Bots)
            {
                var rating = Rating.Of([.. runs.Where(r => r.Bot == bot).Select(r => (r.Clear, r.Seconds, r.Squashes))], seeds);
                met &= rating.Meets(bot);
                Console.WriteLine(rating.Line(stages[i], bot));
            }
            // A room that never squashes a careless player has no danger in it.
            Console.WriteLine(FormattableString.Invariant($"stage={stages[i]} bot=careless squashed={mine.Count(r => r.CarelessSquashed)}/{seeds}"));
            if (met)
            {
                proven++;
            }
            var failed = runs.Count(r => !r.Clear);
            var fault = mine.Select(r => r.Fault).FirstOrDefault(f => f is not null) ?? (failed > 0 ? $"{failed} of {seeds * Bots.Length} runs not cleared" : null);
            if (fault is not null)
            {
                Console.Error.WriteLine($"prove: stage {stages[i]}: {fault}");
            }
        }
        Console.WriteLine(FormattableString.Invariant($"proven={proven} stages={stages.Length}"));
        return proven == stages.Length && stages.Length > 0 ? 0 : 1;
    }

    /// <summary>One stage's runs with one seed, both bots, in a process of its own: the game's state is static, so one game per process.</summary>
    private static (List<ProveRun> Runs, bool CarelessSquashed, string? Fault) Spawn(int stage, int seed, string? file)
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
        var carelessSquashed = false;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(CarelessPrefix, StringComparison.Ordinal))
            {
                carelessSquashed = int.Parse(line[CarelessPrefix.Length..], CultureInfo.InvariantCulture) > 0;
            }
            else if (line.StartsWith(RunPrefix, StringComparison.Ordinal))
            {
                var parts = line[RunPrefix.Length..].Split(' ');
                runs.Add(new ProveRun(Enum.Parse<BotKind>(parts[0]), parts[1] == "Clear", double.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture)));
            }
        }
        child.WaitForExit();
        var stderr = errors.GetAwaiter().GetResult();
        var fault = runs.Count != Bots.Length ? $"seed {seed} did not finish (exit {child.ExitCode}): {FirstError(stderr)}" : null;
        return (runs, carelessSquashed, fault);
    }

    private static int Child(int stage, int seed, string? file)
    {
        Log.Writer = static line => Console.Error.WriteLine(line.ToString());
        foreach (var bot in Bots)
        {
            var result = BotRunner.Play(new BotOptions { Stage = stage, Seed = seed, JitterSeed = seed, StageFile = file, Kind = bot, Output = TextWriter.Null });
            Console.WriteLine(FormattableString.Invariant($"{RunPrefix}{bot} {result.Outcome} {result.Seconds:0.00} {result.Squashes}"));
        }
        // The same frames without dodging: a stage should squash a careless player.
        var careless = BotRunner.Play(new BotOptions { Stage = stage, Seed = seed, JitterSeed = seed, StageFile = file, Careless = true, Output = TextWriter.Null });
        Console.WriteLine(FormattableString.Invariant($"{CarelessPrefix}{careless.Squashes}"));
        return 0;
    }

    private static string FirstError(string stderr) =>
        stderr.Split('\n').FirstOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("Exception", StringComparison.Ordinal))?.Trim() ?? "no error line";
}
