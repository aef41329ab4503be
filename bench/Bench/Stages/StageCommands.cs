/*
 * Turns seeds into stage files and judges stage files, through two commands that share the same
 * checks and the same prover. Drafts come from StageGenerator, pass StageVetting.Fault as JSON
 * text, then go to StageRater in groups, because proving is the slow step. Generate works in a
 * scratch folder and moves only the kept files to the output folder, while Rate only reads its
 * files. Both print a line per stage and return 2 for bad arguments, 1 when something fell short
 * and 0 otherwise.
 */
using System.Globalization;

namespace TiltRoom.Bench.Stages;

/// <summary>
/// <c>generate</c>: drafts rooms, refuses the ones that fail the checks before any play, proves the rest with both
/// bots and writes those that are fair and within the difficulty band asked for. <c>rate</c>: the same figures for
/// stage files a designer has made or touched up.
/// </summary>
internal static class StageCommands
{
    /// <summary>The seeds each candidate is proven over, as the person bot's targets are set.</summary>
    private const int RatingSeeds = 12;

    // Scores the knob's ends draw about (measured over generated rooms); a band is drafted with the knobs around it.
    private const double ScoreAtKnob0 = 19;
    private const double ScoreAtKnob1 = 56;

    /// <summary>
    /// Drafts and judges candidates 0, 1, 2 and so on until enough are kept or the tries run out.
    /// Running out still leaves the files kept so far in the output folder, but the exit code is 1.
    /// </summary>
    public static int Generate(string[] args)
    {
        // The fallbacks -1 and 0 fail the check below, so leaving out --seed or --count ends in
        // the usage line.
        var seed = DrillKit.IntArg(args, "--seed", -1);
        var count = DrillKit.IntArg(args, "--count", 0);
        var output = DrillKit.StringArg(args, "--out");
        var seeds = DrillKit.IntArg(args, "--seeds", RatingSeeds);
        var rate = !args.Contains("--no-rate");
        if (seed < 0 || count < 1 || output is null || seeds < 1)
        {
            Console.Error.WriteLine("usage: generate --seed S --count N --out DIR [--difficulty LOW..HIGH] [--seeds K] [--tries M] [--no-rate]");
            return 2;
        }
        // Without --difficulty this band lets every score through, and the untouched upper end
        // later tells that no band was given.
        var (low, high) = (0.0, double.MaxValue);
        if (DrillKit.StringArg(args, "--difficulty") is { } band && !TryBand(band, out low, out high))
        {
            Console.Error.WriteLine($"generate: --difficulty takes LOW..HIGH (scores, e.g. 20..30), not {band}");
            return 2;
        }
        var tries = DrillKit.IntArg(args, "--tries", count * 25);
        // The margin of 0.15 allows for rooms that score off the straight line. For 20..30 the
        // knobs are about 0.03 and 0.30, so the range is about -0.12 to 0.45; Candidate clamps
        // each draw to 0..1, so draws below nought become 0.
        var knobs = high == double.MaxValue ? (0f, 1f) : (Knob(low) - 0.15f, Knob(high) + 0.15f);
        Directory.CreateDirectory(output);
        var scratch = DrillKit.TempFolder("generate");
        var kept = 0;
        var refused = 0;
        var rated = 0;
        try
        {
            // A batch of candidates at a time, one prover per core; kept in candidate order, so a seed keeps the same ones.
            var batch = rate ? Math.Max(2, Environment.ProcessorCount) : 1;
            // The batch size follows the core count, yet the kept set does not, since a candidate
            // depends only on seed, index and knob range. The refused count can differ, because a
            // whole batch is vetted even when its first drafts fill the quota.
            for (var next = 0; next < tries && kept < count; next += batch)
            {
                var drafts = new List<(float Knob, string File)>();
                for (var k = next; k < Math.Min(next + batch, tries); k++)
                {
                    var name = string.Create(CultureInfo.InvariantCulture, $"gen{seed}-{k}");
                    var draft = StageGenerator.Candidate(seed, k, knobs.Item1, knobs.Item2);
                    var json = draft.ToJson();
                    if (StageVetting.Fault(json, name) is { } fault)
                    {
                        refused++;
                        Console.WriteLine($"candidate={name} refused: {fault}");
                        continue;
                    }
                    var file = Path.Combine(scratch, name + ".json");
                    File.WriteAllText(file, json);
                    drafts.Add((draft.Knob, file));
                }
                // Ratings are matched to drafts by index, so both lists must keep the same order
                // and length. Unrated runs get nulls that are not read.
                var ratings = rate ? StageRater.Rate([.. drafts.Select(d => d.File)], seeds) : new StageRating?[drafts.Count];
                for (var i = 0; i < drafts.Count && kept < count; i++)
                {
                    var name = Path.GetFileNameWithoutExtension(drafts[i].File);
                    var verdict = "kept";
                    if (rate)
                    {
                        // Counted before the null check, so a candidate whose prover printed
                        // nothing is still in the rated total.
                        rated++;
                        if (ratings[i] is not { } r)
                        {
                            Console.WriteLine($"candidate={name} not rated: the prover printed no figures");
                            continue;
                        }
                        // Fairness comes before the band, so an unfair room is reported by its
                        // miss whatever its score. Scores equal to either end are kept.
                        verdict = r.Miss() is { } miss ? "dropped: " + miss
                            : r.Score < low || r.Score > high ? string.Create(CultureInfo.InvariantCulture, $"dropped: score outside {low:0.#}..{high:0.#}")
                            : "kept";
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"candidate={name} knob={drafts[i].Knob:0.00} {r.Figures()} {verdict}"));
                    }
                    else
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"candidate={name} knob={drafts[i].Knob:0.00} written unrated"));
                    }
                    if (verdict == "kept")
                    {
                        // Moved, not written again: the file kept is the one proven. A rename also replaces a link or
                        // pipe left at the name instead of writing through it.
                        File.Move(drafts[i].File, Path.Combine(output, name + ".json"), overwrite: true);
                        kept++;
                    }
                }
            }
        }
        finally
        {
            // Also runs when drafting or proving throws, and clears the drafts that were dropped
            // or left over once the quota was full.
            Directory.Delete(scratch, recursive: true);
        }
        Console.WriteLine(FormattableString.Invariant($"generated={kept} refused={refused} rated={rated} out={output}"));
        return kept == count ? 0 : 1;
    }

    /// <summary>
    /// Judges each file even after one fails; a refused, unrated or unfair file makes the exit code
    /// 1.
    /// </summary>
    public static int Rate(string[] args)
    {
        var seeds = DrillKit.IntArg(args, "--seeds", RatingSeeds);
        var files = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seeds")
            {
                // Steps over the option's value, so it is not taken for a file. Any other argument
                // counts as a file name, even one that starts with dashes.
                i++;
            }
            else
            {
                files.Add(args[i]);
            }
        }
        if (files.Count == 0 || seeds < 1)
        {
            Console.Error.WriteLine("usage: rate FILE... [--seeds K]");
            return 2;
        }
        var playable = new List<string>();
        var worst = 0;
        foreach (var file in files)
        {
            string json;
            try
            {
                json = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.WriteLine($"file={file} refused: cannot be read: {e.Message}");
                worst = 1;
                continue;
            }
            if (StageVetting.Fault(json, file) is { } fault)
            {
                Console.WriteLine($"file={file} refused: {fault}");
                worst = 1;
                continue;
            }
            playable.Add(file);
        }
        // Only files that passed vetting reach the prover, and ratings[i] belongs to playable[i].
        var ratings = StageRater.Rate(playable, seeds);
        for (var i = 0; i < playable.Count; i++)
        {
            var r = ratings[i];
            // Null both for a fair stage and for one without a rating, so the lines below test r
            // as well.
            var miss = r?.Miss();
            Console.WriteLine(r is null ? $"file={playable[i]} not rated: the prover printed no figures" : $"file={playable[i]} {r.Figures()} {(miss is null ? "fair" : "unfair: " + miss)}");
            if (r is null || miss is not null)
            {
                worst = 1;
            }
        }
        return worst;
    }

    /// <summary>
    /// A straight line through the two measured ends: 19 gives 0, 56 gives 1 and 30 gives 11/37,
    /// about 0.30. Scores outside them give knobs below 0 or above 1.
    /// </summary>
    private static float Knob(double score) => (float)((score - ScoreAtKnob0) / (ScoreAtKnob1 - ScoreAtKnob0));

    /// <summary>
    /// Reads LOW..HIGH with a point as the decimal mark in any locale. "20..30" passes, while "20",
    /// "..30" and "30..20" fail.
    /// </summary>
    private static bool TryBand(string text, out double low, out double high)
    {
        var parts = text.Split("..");
        low = high = 0;
        return parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out low)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out high)
            && low <= high;
    }
}
