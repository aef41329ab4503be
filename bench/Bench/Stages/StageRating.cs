using System.Diagnostics;
using System.Globalization;

namespace TiltRoom.Bench.Stages;

/// <summary>One bot's figures on one stage over the proving seeds.</summary>
public sealed record BotFigures(double ClearRate, double MedianSeconds, double P90Seconds, double SquashesPerRun);

/// <summary>
/// A stage's figures from the prover, both bots, and whether it is fair: the solver clears every seed, a person
/// clears at least 80 % in 15 to 45 s (90th percentile within 75 s), and a careless player is squashed now and then.
/// </summary>
public sealed record StageRating(BotFigures Solver, BotFigures? Person, int CarelessSquashed, int Seeds)
{
    /// <summary>The figures a person's difficulty is judged by: the person bot's, or the solver's where none were taken.</summary>
    public BotFigures Judged => Person ?? Solver;

    /// <summary>
    /// How hard the room is for a person, in seconds of play: the median clear time, pulled up by a quarter of the
    /// spread to the 90th percentile and by each squash a run takes, and divided by the share of runs cleared.
    /// A room never cleared counts as the whole time the bots are given.
    /// </summary>
    public double Score => Difficulty(Judged);

    public static double Difficulty(BotFigures f)
    {
        var median = f.ClearRate > 0 ? f.MedianSeconds : BotGiveUpSeconds;
        var p90 = f.ClearRate > 0 ? f.P90Seconds : BotGiveUpSeconds;
        return (median + 0.25 * Math.Max(0, p90 - median)) * (1 + 0.3 * f.SquashesPerRun) / Math.Max(f.ClearRate, 0.05);
    }

    private static readonly double BotGiveUpSeconds = new BotOptions().MaxSeconds;

    /// <summary>None when the stage meets every target; else what it misses.</summary>
    public string? Miss()
    {
        var misses = new List<string>();
        if (Solver.ClearRate < 1)
        {
            misses.Add(F($"solver clears {Solver.ClearRate * 100:0}%"));
        }
        if (Person is { } p)
        {
            if (p.ClearRate < ProveCommand.PersonMinClearRate)
            {
                misses.Add(F($"person clears {p.ClearRate * 100:0}%"));
            }
            if (p.MedianSeconds < ProveCommand.PersonMinMedian || p.MedianSeconds > ProveCommand.PersonMaxMedian)
            {
                misses.Add(F($"person median {p.MedianSeconds:0.0} s"));
            }
            if (p.P90Seconds > ProveCommand.PersonMaxP90)
            {
                misses.Add(F($"person p90 {p.P90Seconds:0.0} s"));
            }
        }
        if (CarelessSquashed == 0)
        {
            misses.Add("never squashes a careless player");
        }
        return misses.Count == 0 ? null : string.Join(", ", misses);
    }

    /// <summary>The figures as key=value pairs.</summary>
    public string Figures()
    {
        var s = F($"solver_clear_rate={Solver.ClearRate * 100:0}% solver_median_s={Solver.MedianSeconds:0.0}");
        if (Person is { } p)
        {
            s += F($" person_clear_rate={p.ClearRate * 100:0}% person_median_s={p.MedianSeconds:0.0} person_p90_s={p.P90Seconds:0.0} person_squashes={p.SquashesPerRun:0.00}");
        }
        return s + F($" careless_squashed={CarelessSquashed}/{Seeds} score={Score:0.0}");
    }

    private static string F(FormattableString f) => f.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Rates stage files by the prover of this bench, one prover per file.</summary>
public static class StageRater
{
    /// <summary>Each file's rating, in order; none for a file the prover could not play.</summary>
    public static StageRating?[] Rate(IReadOnlyList<string> files, int seeds)
    {
        var ratings = new StageRating?[files.Count];
        // Each prover already runs one process per seed on all cores: only as many provers as fill the cores.
        var provers = Math.Max(1, (Environment.ProcessorCount + seeds - 1) / seeds);
        Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = provers }, i =>
        {
            ratings[i] = RateOne(files[i], seeds);
        });
        return ratings;
    }

    private static StageRating? RateOne(string file, int seeds)
    {
        var args = new[] { "prove", "--seeds", seeds.ToString(CultureInfo.InvariantCulture), "--stage-file", Path.GetFullPath(file) };
        using var prover = Process.Start(DrillKit.DotnetStart(AppContext.BaseDirectory, "Bench.dll", args))!;
        var errors = prover.StandardError.ReadToEndAsync();
        var output = prover.StandardOutput.ReadToEnd();
        prover.WaitForExit();
        _ = errors.GetAwaiter().GetResult();
        return Parse(output, seeds);
    }

    /// <summary>Reads the prover's lines for stage 1: "stage=1 bot=solver|person clear_rate=P% median_s=M p90_s=Q squashes=S" and "stage=1 bot=careless squashed=K/N".</summary>
    public static StageRating? Parse(string output, int seeds)
    {
        BotFigures? solver = null;
        BotFigures? person = null;
        var careless = 0;
        foreach (var line in output.Split('\n'))
        {
            var pairs = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(t => t.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
            if (pairs.GetValueOrDefault("stage") != "1")
            {
                continue;
            }
            switch (pairs.GetValueOrDefault("bot"))
            {
                case "careless" when pairs.TryGetValue("squashed", out var squashed):
                    careless = int.Parse(squashed.Split('/')[0], CultureInfo.InvariantCulture);
                    break;
                case "solver":
                    solver = Figures(pairs);
                    break;
                case "person":
                    person = Figures(pairs);
                    break;
            }
        }
        return solver is null ? null : new StageRating(solver, person, careless, seeds);
    }

    private static BotFigures Figures(Dictionary<string, string> pairs) =>
        new((Number(pairs, "clear_rate") ?? 0) / 100, Number(pairs, "median_s") ?? 0, Number(pairs, "p90_s") ?? 0, Number(pairs, "squashes") ?? 0);

    private static double? Number(Dictionary<string, string> pairs, string key) =>
        pairs.TryGetValue(key, out var v) && double.TryParse(v.TrimEnd('%', 's'), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : null;
}
