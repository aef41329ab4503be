using System.Diagnostics;
using Selvane;

namespace TiltRoom.Bench;

/// <summary>
/// Many levels played by the solver bot in one process: memory after the last level against memory half-way
/// (at least after the tenth), and the live objects at the start of each level against the first count seen for
/// its stage.
/// The bot must clear at least 95 % of the levels, and every level must end cleared or squashed.
/// </summary>
internal static class SoakDrill
{
    private const double GrowthLimitPct = 10.0;
    private const int WarmLevels = 10;
    private const double MinClearPct = 95.0;

    public static int Run(string[] args)
    {
        var levels = DrillKit.IntArg(args, "--levels", 500);
        var every = DrillKit.IntArg(args, "--memory-every", 0);
        if (DrillKit.AdsFromArgs(args) is not { } ads)
        {
            return 2;
        }
        var host = DrillKit.StartGame(null, DrillKit.IntArg(args, "--seed", 1), ads);
        var engine = host.Engine;
        var baseline = new Dictionary<int, int>();
        var baselineNames = new Dictionary<int, Dictionary<string, int>>();
        var worst = "";
        int scheduledBase = 0, scheduledMax = 0;
        var leaked = 0;
        long warmBytes = 0;
        var outcomes = new int[3];
        var clock = Stopwatch.StartNew();
        if (!DrillKit.WaitForPlay(host))
        {
            Console.Error.WriteLine("soak: the game never reached play");
            return 1;
        }
        // Memory is compared over the second half: the first fills the caches (each stage's first play loads it).
        var warmAt = Math.Max(WarmLevels, levels / 2);
        for (var level = 1; level <= levels; level++)
        {
            // Same point of every level: its first frame in play, run, so the scene's scripts have started (a
            // fresh scene's drag hint that is not due removes itself in its first frame).
            host.Step();
            var stage = GlobalDataScript.StageNum;
            var live = DrillKit.LiveObjects(engine);
            var scheduled = engine.Scheduler.PendingCalls + engine.Scheduler.RunningRoutines;
            if (level == WarmLevels + 1)
            {
                scheduledBase = scheduled;
            }
            scheduledMax = Math.Max(scheduledMax, scheduled);
            if (level > WarmLevels)
            {
                if (baseline.TryGetValue(stage, out var b))
                {
                    if (live - b > leaked)
                    {
                        leaked = live - b;
                        worst = Grown(baselineNames[stage], Names(engine));
                    }
                }
                else
                {
                    baseline[stage] = live;
                    baselineNames[stage] = Names(engine);
                }
            }
            var pilot = BotPilot.ForStage(engine, host)!;
            var maxFrames = (int)(DrillKit.LevelSeconds / host.FrameDelta);
            for (var f = 0; f < maxFrames && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY; f++)
            {
                pilot.Drive();
                host.Step();
            }
            host.Release();
            host.Step();
            outcomes[GlobalDataScript.GameMode switch
            {
                GlobalDataScript.E_GAME_MODE.PLAY => 2,
                GlobalDataScript.E_GAME_MODE.FAILED => 1,
                _ => 0,
            }]++;
            // Let the end of the level settle (goal camera, result screen) before pressing on.
            host.RunSeconds(0.5f);
            DrillKit.PressOn(host);
            if (!DrillKit.WaitForPlay(host))
            {
                Console.Error.WriteLine($"soak: level {level} did not lead to the next one (mode {GlobalDataScript.GameMode}, scene {engine.SceneName}, pending {engine.PendingScene ?? "none"}, player {(engine.Find("Player") is null ? "missing" : "present")}, skin {GlobalDataScript.SelectItemKeyName}, paused {engine.Paused})");
                foreach (var line in TiltRoom.Platform.Log.Captured.TakeLast(8))
                {
                    Console.Error.WriteLine("  " + line);
                }
                return 1;
            }
            if (every > 0 && level % every == 0)
            {
                Console.Error.WriteLine($"soak: after level {level}: {DrillKit.FullCollect() / 1024} kB");
            }
            if (level == warmAt)
            {
                warmBytes = DrillKit.FullCollect();
                Console.Error.WriteLine($"soak: after level {level}: log lines kept {TiltRoom.Platform.Log.Captured.Count}, analytics events kept {TiltRoom.Platform.Analytics.Of(engine).Events.Count}");
            }
        }
        var lastBytes = DrillKit.FullCollect();
        Console.Error.WriteLine($"soak: after level {levels}: log lines kept {TiltRoom.Platform.Log.Captured.Count}, analytics events kept {TiltRoom.Platform.Analytics.Of(engine).Events.Count}");
        var growth = warmBytes > 0 ? (lastBytes - warmBytes) * 100.0 / warmBytes : 0.0;
        Console.WriteLine(FormattableString.Invariant(
            $"levels={levels} growth_pct={growth:0.0} leaked_objects={leaked} scheduled_base={scheduledBase} scheduled_max={scheduledMax} clears={outcomes[0]} fails={outcomes[1]} gave_up={outcomes[2]} memory_warm_kb={warmBytes / 1024} memory_last_kb={lastBytes / 1024} seconds={clock.Elapsed.TotalSeconds:0.0}"));
        if (leaked > 0)
        {
            Console.Error.WriteLine($"soak: objects left behind: {worst}");
        }
        var clearPct = levels > 0 ? outcomes[0] * 100.0 / levels : 100.0;
        if (clearPct < MinClearPct)
        {
            Console.Error.WriteLine(FormattableString.Invariant($"soak: the bot cleared {clearPct:0.0} % of the levels, below {MinClearPct} %"));
        }
        if (outcomes[2] > 0)
        {
            Console.Error.WriteLine($"soak: {outcomes[2]} levels ended neither cleared nor squashed");
        }
        return growth <= GrowthLimitPct && leaked <= 0 && clearPct >= MinClearPct && outcomes[2] == 0 ? 0 : 1;
    }

    private static Dictionary<string, int> Names(TiltRoom.Platform.GameEngine engine)
    {
        var names = new Dictionary<string, int>();
        foreach (var o in engine.Objects)
        {
            if (!o.IsDestroyed)
            {
                var key = o.Parent is null ? o.Name : o.Parent.Name + "/" + o.Name;
                names[key] = names.GetValueOrDefault(key) + 1;
            }
        }
        return names;
    }

    private static string Grown(Dictionary<string, int> before, Dictionary<string, int> after) =>
        string.Join(", ", after.Where(kv => kv.Value > before.GetValueOrDefault(kv.Key)).OrderByDescending(kv => kv.Value - before.GetValueOrDefault(kv.Key)).Take(8).Select(kv => $"{kv.Key} +{kv.Value - before.GetValueOrDefault(kv.Key)}"));
}
