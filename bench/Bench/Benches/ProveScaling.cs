/*
 * Measures how much faster the prove command finishes on eight cores than on four. Run reads the
 * cores this process may use, then has Prove start the command as a child process pinned to the
 * first four and then the first eight of them, round after round. Both runs of a round use the
 * same seed count, and their wall times form one ratio. With fewer than eight cores it prints an
 * error and returns 2 without starting anything.
 */
using System.Globalization;

namespace TiltRoom.Bench;

/// <summary>
/// How the prover scales: the whole <c>prove</c> command on 4 cores and on 8 (<c>taskset</c>, the first cores this
/// process may use), taking turns, a few rounds. Prints the wall times and <c>prove_speedup_8_vs_4</c>, the median
/// of each round's ratio.
/// </summary>
internal static class ProveScaling
{
    public static int Run(string[] args)
    {
        var rounds = DrillKit.IntArg(args, "--rounds", 3);
        var seeds = DrillKit.IntArg(args, "--seeds", 3);
        var cpus = Allowed();
        if (cpus.Count < 8)
        {
            Console.Error.WriteLine($"speedup: needs 8 cores, this process may use {cpus.Count}");
            return 2;
        }
        string Set(int n) => string.Join(',', cpus.Take(n));
        var four = new List<double>();
        var eight = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            four.Add(Prove(Set(4), seeds));
            eight.Add(Prove(Set(8), seeds));
        }
        // Four-core time over eight-core time, so above 1 means eight cores were faster. Sorting
        // puts the median at Count / 2: ratios 1.5, 1.7 and 1.6 give 1.60.
        var ratios = four.Zip(eight, (a, b) => a / b).Order().ToList();
        Console.WriteLine(FormattableString.Invariant(
            $"prove_s_4_cores={string.Join('/', four.Select(s => s.ToString("F1", CultureInfo.InvariantCulture)))} prove_s_8_cores={string.Join('/', eight.Select(s => s.ToString("F1", CultureInfo.InvariantCulture)))} seeds={seeds}"));
        Console.WriteLine(FormattableString.Invariant($"prove_speedup_8_vs_4={ratios[ratios.Count / 2]:F2}"));
        return 0;
    }

    private static double Prove(string cpus, int seeds)
    {
        var psi = DrillKit.DotnetStart(AppContext.BaseDirectory, "Bench.dll", ["prove", "--seeds", seeds.ToString(CultureInfo.InvariantCulture)]);
        // Each insert goes to the front, so the arguments are added in reverse and end up as -c,
        // the core list, the program, then its own arguments. The program's name has to be copied
        // before FileName is overwritten.
        psi.ArgumentList.Insert(0, psi.FileName);
        psi.ArgumentList.Insert(0, cpus);
        psi.ArgumentList.Insert(0, "-c");
        psi.FileName = "taskset";
        var (code, output, ms) = ShippedBuilds.Run(psi);
        // A failed run throws and ends the whole bench, so its time cannot slip into a ratio.
        if (code != 0)
        {
            throw new InvalidOperationException($"prove on cores {cpus} exited with {code}: {output.Trim()}");
        }
        return ms / 1000.0;
    }

    /// <summary>The cores this process may run on, from the kernel's own list.</summary>
    private static List<int> Allowed()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
        var cpus = new List<int>();
        // A missing line yields an empty list, which Run reports as too few cores.
        foreach (var part in (line?.Split(':')[1] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // An entry is a single core or an inclusive range: "0-3,8" becomes 0, 1, 2, 3, 8.
            var ends = part.Split('-');
            var from = int.Parse(ends[0], CultureInfo.InvariantCulture);
            var to = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : from;
            for (var c = from; c <= to; c++)
            {
                cpus.Add(c);
            }
        }
        return cpus;
    }
}
