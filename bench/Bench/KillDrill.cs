using System.Diagnostics;
using System.Globalization;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Runs the game headless on one data folder many times, each run killed with SIGKILL at a random moment.
/// Each run reports every completed store write; after each kill the save must load without being moved
/// aside, and hold values at least as new as the last write reported.
/// </summary>
internal static class KillDrill
{
    private const string FlushPrefix = StoreWriteReporter.Prefix;
    private const double MaxKillSeconds = 0.6;

    public static int Run(string[] args)
    {
        if (args.Contains("--child"))
        {
            return Child(args);
        }
        var runs = DrillKit.IntArg(args, "--runs", 200);
        var seed = DrillKit.IntArg(args, "--seed", 1);
        var given = DrillKit.StringArg(args, "--data-dir");
        var dir = given ?? DrillKit.TempFolder("kill");
        Directory.CreateDirectory(dir);
        var random = new Random(seed);
        var here = AppContext.BaseDirectory;
        int corrupt = 0, lost = 0, flushedRuns = 0, crashed = 0;
        var clock = Stopwatch.StartNew();
        var startup = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var psi = DrillKit.DotnetStart(here, "Bench.dll", ["kill", "--child", "--data-dir", dir, "--seed", (seed * 1000 + run).ToString(CultureInfo.InvariantCulture)]);
            var last = default(Flush?);
            using var firstWrite = new ManualResetEventSlim();
            var startProblems = new List<string>();
            var gate = new Lock();
            using var child = new Process { StartInfo = psi };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith(FlushPrefix, StringComparison.Ordinal) && Flush.Parse(line) is { } f)
                {
                    lock (gate)
                    {
                        last = f;
                    }
                    firstWrite.Set();
                }
            };
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line && (line.Contains("Saved progress", StringComparison.Ordinal) || line.Contains("Saved reminders", StringComparison.Ordinal)))
                {
                    lock (gate)
                    {
                        startProblems.Add(line);
                    }
                }
            };
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            // Most kills land while the game plays; one in four anywhere from the start, loading included.
            var spawned = Stopwatch.StartNew();
            if (random.Next(4) != 0)
            {
                firstWrite.Wait(TimeSpan.FromSeconds(20));
                startup.Add(spawned.Elapsed.TotalSeconds);
            }
            var exited = child.WaitForExit(TimeSpan.FromSeconds(random.NextDouble() * MaxKillSeconds));
            if (!exited)
            {
                child.Kill(); // SIGKILL
            }
            child.WaitForExit();
            if (exited)
            {
                crashed++;
                Console.Error.WriteLine($"kill: run {run} ended by itself with code {child.ExitCode}");
            }

            // The next start: what a fresh store finds in the folder.
            Log.ClearCaptured();
            var store = PreferenceStore.Open(dir);
            _ = new LocalNotifications(new AppServices { DataDirectory = dir });
            var problems = Log.Errors.Concat(startProblems).ToList();
            var aside = Directory.GetFiles(dir, "prefs.*-*.json").Concat(Directory.GetFiles(dir, "notifications.*-*.json")).ToArray();
            if (problems.Count > 0 || aside.Length > 0)
            {
                corrupt++;
                Console.Error.WriteLine($"kill: run {run}: {string.Join(" | ", problems)} {string.Join(", ", aside.Select(Path.GetFileName))}");
                foreach (var a in aside)
                {
                    File.Delete(a);
                }
            }
            if (last is { } l)
            {
                flushedRuns++;
                var now = new Flush(l.Writes, store.GetInt("NowLevel", 1), store.GetInt("CoinCount", 0));
                // The level only goes up; coins may be spent in the collection.
                if (now.NowLevel < l.NowLevel)
                {
                    lost++;
                    Console.Error.WriteLine($"kill: run {run}: last write had NowLevel={l.NowLevel} CoinCount={l.CoinCount}, the save holds NowLevel={now.NowLevel} CoinCount={now.CoinCount}");
                }
            }
        }
        var final = PreferenceStore.Open(dir);
        Console.WriteLine(FormattableString.Invariant(
            $"kills={runs - crashed} corrupt={corrupt} lost={lost} runs_with_writes={flushedRuns} final_level={final.GetInt("NowLevel", 1)} final_coins={final.GetInt("CoinCount", 0)} startup_s={(startup.Count > 0 ? startup.Order().ElementAt(startup.Count / 2) : 0):0.00} seconds={clock.Elapsed.TotalSeconds:0.0}"));
        var ok = corrupt == 0 && lost == 0 && crashed == 0;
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

    /// <summary>
    /// One run to be killed: the game on the data folder, played by the bot with the skip button pressed
    /// along the way, so the save changes every few frames through the game's own buttons. Prints a line
    /// after every completed write of the store with the values it wrote.
    /// </summary>
    public static int Child(string[] args)
    {
        var dir = DrillKit.StringArg(args, "--data-dir");
        if (dir is null)
        {
            Console.Error.WriteLine("kill --child needs --data-dir DIR");
            return 2;
        }
        var seed = DrillKit.IntArg(args, "--seed", 1);
        Log.Writer = static line => Console.Error.WriteLine(line.ToString());
        var host = DrillKit.StartGame(dir, seed);
        var engine = host.Engine;
        var random = new Random(seed);
        engine.GetOrAddModule(static e => new StoreWriteReporter(e.Prefs, Console.Out, "NowLevel", "CoinCount"));
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed.TotalSeconds < 30)
        {
            if (!DrillKit.WaitForPlay(host, random: random))
            {
                continue;
            }
            // One level in three is played to its end and banked (reward scenes included); the rest are skipped.
            var toEnd = random.Next(3) == 0;
            if (random.Next(4) == 0)
            {
                // Focus lost and regained: the reminders are scheduled and their file written, the store saved.
                engine.SetPaused(true);
                host.Step();
                engine.SetPaused(false);
            }
            var pilot = new BotPilot(engine, host, new NavField(StageLayouts.Get(GlobalDataScript.StageNum)!));
            var frames = toEnd ? (int)(DrillKit.LevelSeconds / host.FrameDelta) : random.Next(90);
            for (var f = 0; f < frames && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY; f++)
            {
                pilot.Drive();
                host.Step();
            }
            host.Release();
            host.Step();
            if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY)
            {
                host.RunSeconds(0.5f);
            }
            DrillKit.PressOn(host);
        }
        engine.Shutdown();
        return 0;
    }

    private readonly record struct Flush(int Writes, int NowLevel, int CoinCount)
    {
        public static Flush? Parse(string line)
        {
            var parts = line.Split(' ');
            if (parts.Length < 4 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var w))
            {
                return null;
            }
            return new Flush(w, Value(parts[2]), Value(parts[3]));
        }

        private static int Value(string kv) => int.Parse(kv[(kv.IndexOf('=', StringComparison.Ordinal) + 1)..], CultureInfo.InvariantCulture);
    }
}
