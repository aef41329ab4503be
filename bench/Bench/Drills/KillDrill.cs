using System.Diagnostics;
using System.Globalization;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Runs the desktop program many times on one data folder, the bot playing the saved level and banking its
/// clear, each run killed with SIGKILL at a random moment (some of them just as a write starts). Every write is
/// reported as it starts and once done, with all its keys. After each kill the drill reads the save with its
/// own reader: it must pass its checksum, nothing may be moved aside, and it must hold exactly the last
/// completed write or one started after it, every key compared. A drill where no run completed a write fails.
/// </summary>
internal static class KillDrill
{
    private const double MaxKillSeconds = 1.6;

    public static int Run(string[] args)
    {
        var runs = DrillKit.IntArg(args, "--runs", 200);
        var seed = DrillKit.IntArg(args, "--seed", 1);
        var given = DrillKit.StringArg(args, "--data-dir");
        var dir = given ?? DrillKit.TempFolder("kill");
        Directory.CreateDirectory(dir);
        var random = new Random(seed);
        var here = AppContext.BaseDirectory;
        var save = Path.Combine(dir, PreferenceStore.FileName);
        var reminders = Path.Combine(dir, LocalNotifications.FileName);
        int corrupt = 0, lost = 0, withWrites = 0, crashed = 0, finished = 0, midWrite = 0, writes = 0;
        var before = File.Exists(save) ? SealedFileReader.ReadSave(save).Keys : null;
        var clock = Stopwatch.StartNew();
        for (var run = 0; run < runs; run++)
        {
            var child = new Child(GameHost.Start(here, ["--bot", "--data-dir", dir, "--seed", (seed * 1000 + run).ToString(CultureInfo.InvariantCulture)]));
            // One run in three is killed just as a write starts, the others at any moment, loading included.
            var atWrite = random.Next(3) == 0 ? random.Next(1, 4) : 0;
            var at = TimeSpan.FromSeconds(random.NextDouble() * MaxKillSeconds);
            var exited = atWrite > 0 ? child.WaitForStart(atWrite, TimeSpan.FromSeconds(20)) : child.Process.WaitForExit(at);
            if (!child.Process.HasExited)
            {
                child.Process.Kill(); // SIGKILL
            }
            child.Process.WaitForExit();
            if (exited || child.Process.ExitCode is >= 0 and <= 3)
            {
                var code = child.Process.ExitCode;
                if (code is 0 or 1 or 3)
                {
                    finished++;
                }
                else
                {
                    crashed++;
                    Console.Error.WriteLine($"kill: run {run} ended by itself with code {code}: {child.LastError}");
                }
            }
            midWrite += atWrite > 0 && child.Started.Count >= atWrite ? 1 : 0;

            var (now, problem) = File.Exists(save) ? SealedFileReader.ReadSave(save) : (null, null);
            var aside = Directory.GetFiles(dir, "prefs.*-*.json").Concat(Directory.GetFiles(dir, "notifications.*-*.json")).ToArray();
            var remindersProblem = File.Exists(reminders) ? SealedFileReader.Unseal(reminders, SealedFileReader.RemindersMagic).Problem : null;
            if (problem is not null || remindersProblem is not null || aside.Length > 0)
            {
                corrupt++;
                Console.Error.WriteLine($"kill: run {run}: save {problem ?? "ok"}, reminders {remindersProblem ?? "ok"} {string.Join(", ", aside.Select(Path.GetFileName))}");
                foreach (var a in aside)
                {
                    File.Delete(a);
                }
            }
            else
            {
                var verdict = child.Judge(before, now);
                if (verdict is not null)
                {
                    lost += verdict.StartsWith("lost", StringComparison.Ordinal) ? 1 : 0;
                    corrupt += verdict.StartsWith("lost", StringComparison.Ordinal) ? 0 : 1;
                    Console.Error.WriteLine($"kill: run {run}: {verdict}");
                }
            }
            withWrites += child.Completed > 0 ? 1 : 0;
            writes += child.Completed;
            before = now;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"kills={runs - finished - crashed} finished={finished} corrupt={corrupt} lost={lost} runs_with_writes={withWrites} writes={writes} killed_at_write={midWrite} final_level={before?.GetValueOrDefault("NowLevel") ?? "-"} final_coins={before?.GetValueOrDefault("CoinCount") ?? "-"} seconds={clock.Elapsed.TotalSeconds:0.0}"));
        if (withWrites == 0)
        {
            Console.Error.WriteLine("kill: no run completed a write, so nothing was tried");
        }
        var ok = corrupt == 0 && lost == 0 && crashed == 0 && withWrites > 0;
        if (given is null && ok)
        {
            Directory.Delete(dir, recursive: true);
        }
        else if (!ok)
        {
            Console.Error.WriteLine($"kill: the data folder is kept at {dir}");
        }
        return ok ? 0 : 1;
    }

    /// <summary>One run of the desktop program and the writes it reported.</summary>
    private sealed class Child
    {
        private readonly Lock _gate = new();
        private readonly SemaphoreSlim _started = new(0);

        public Child(ProcessStartInfo psi)
        {
            psi.Environment[StoreWriteReporter.EnvironmentVariable] = "1";
            Process = new Process { StartInfo = psi };
            Process.OutputDataReceived += (_, e) => Take(e.Data);
            Process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } l && l.StartsWith("[error]", StringComparison.Ordinal) || e.Data?.StartsWith("TiltRoom", StringComparison.Ordinal) == true)
                {
                    LastError = e.Data;
                }
            };
            Process.Start();
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        /// <summary>Writes started, by number, with their keys.</summary>
        public Dictionary<int, Dictionary<string, string>> Started { get; } = [];

        /// <summary>The number of the last completed write (0: none).</summary>
        public int Completed { get; private set; }

        public string? LastError { get; private set; }

        /// <summary>Waits until the n-th write has started (true when the program ended first).</summary>
        public bool WaitForStart(int n, TimeSpan timeout)
        {
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < timeout)
            {
                lock (_gate)
                {
                    if (Started.Count >= n)
                    {
                        return false;
                    }
                }
                if (Process.HasExited)
                {
                    return true;
                }
                _started.Wait(TimeSpan.FromMilliseconds(20));
            }
            return Process.HasExited;
        }

        /// <summary>What is wrong with the save after the run, or none: it must be the last completed write or a later one.</summary>
        public string? Judge(Dictionary<string, string>? before, Dictionary<string, string>? now)
        {
            lock (_gate)
            {
                var last = Completed > 0 ? Started[Completed] : before;
                if (SealedFileReader.Same(now, last) || Started.Where(kv => kv.Key > Completed).Any(kv => SealedFileReader.Same(now, kv.Value)))
                {
                    return null;
                }
                var older = Started.Where(kv => kv.Key < Completed).Any(kv => SealedFileReader.Same(now, kv.Value)) || SealedFileReader.Same(now, before);
                return $"{(older ? "lost: the save went back past" : "the save holds no version written since")} write {Completed}: {SealedFileReader.Difference(last, now)}";
            }
        }

        private void Take(string? line)
        {
            if (line is null)
            {
                return;
            }
            var start = line.StartsWith(StoreWriteReporter.StartPrefix, StringComparison.Ordinal);
            if (!start && !line.StartsWith(StoreWriteReporter.Prefix, StringComparison.Ordinal))
            {
                return;
            }
            var parts = line.Split(' ', 3);
            if (parts.Length < 2 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var n))
            {
                return;
            }
            lock (_gate)
            {
                if (start)
                {
                    Started[n] = SealedFileReader.ReportedKeys(line);
                }
                else
                {
                    Completed = Math.Max(Completed, n);
                }
            }
            if (start)
            {
                _started.Release();
            }
        }
    }
}
