using System.Diagnostics;
using Selvane;
using TiltRoom.Platform;

/// <summary>
/// The play field timed headless, in whatever build runs it (the bench starts the native binary and the JIT
/// build with this, and runs it in its own process too): a tilting stage with one drag, and the bot on every stage.
/// </summary>
public static class PlayTimings
{
    public const int DefaultTiltFrames = 12_000;
    private const int WarmupFrames = 300;

    /// <summary>Stage 5 tilting with the player held in a drag to the left (it stays in play for minutes).</summary>
    public static int Tilt(int frames, TextWriter output)
    {
        var (engine, host) = Start(5);
        host.Press(270f, 480f);
        host.Step();
        host.Move(270f - 0.2f * 540f, 480f);
        host.RunFrames(WarmupFrames);

        var stepTicks = engine.PhysicsStepTicks;
        var poseTicks = engine.PhysicsPoseTicks;
        var collections = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sim = engine.Time.Now;
        var t0 = Stopwatch.GetTimestamp();
        host.RunFrames(frames);
        var wall = Stopwatch.GetTimestamp() - t0;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        collections = GC.CollectionCount(0) - collections;
        var bare = engine.PhysicsStepTicks - stepTicks;
        var library = bare + engine.PhysicsPoseTicks - poseTicks;
        var simSeconds = engine.Time.Now - sim;

        var ok = GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY;
        output.WriteLine(FormattableString.Invariant(
            $"sim_x_realtime={simSeconds / Seconds(wall):0.0} overhead={(double)wall / Math.Max(1, library):0.000} overhead_vs_step={(double)wall / Math.Max(1, bare):0.000} alloc_bytes_per_frame={(double)allocated / frames:0.##} frames={frames} collections={collections}{(ok ? "" : " note=left_play")}"));
        return 0;
    }

    /// <summary>The bot on each stage: its result and how much faster than real time the whole game runs.</summary>
    public static int Levels(TextWriter output)
    {
        var worst = 0;
        long allocated = 0;
        long measuredFrames = 0;
        long wallTicks = 0;
        long stepTicks = 0;
        long libraryTicks = 0;
        // Run 0 plays stage 1 untimed: the first stage would otherwise carry the one-off start of the game's code.
        for (var run = 0; run <= 5; run++)
        {
            var stage = Math.Max(1, run);
            var (engine, host) = Start(stage);
            var pilot = BotPilot.ForStage(engine, host)!;
            var limit = (long)(120f / host.FrameDelta);
            var steps0 = engine.PhysicsStepTicks;
            var poses0 = engine.PhysicsPoseTicks;
            var t0 = Stopwatch.GetTimestamp();
            long before = 0;
            while (GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY && host.Frame < limit)
            {
                if (host.Frame == WarmupFrames)
                {
                    before = GC.GetAllocatedBytesForCurrentThread();
                }
                pilot.Drive();
                host.Step();
            }
            var wall = Stopwatch.GetTimestamp() - t0;
            if (run == 0)
            {
                continue;
            }
            var stepped = engine.PhysicsStepTicks - steps0;
            var library = stepped + engine.PhysicsPoseTicks - poses0;
            wallTicks += wall;
            stepTicks += stepped;
            libraryTicks += library;
            if (host.Frame > WarmupFrames)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                measuredFrames += host.Frame - WarmupFrames;
            }
            var result = GlobalDataScript.GameMode switch
            {
                GlobalDataScript.E_GAME_MODE.PLAY => "GaveUp",
                GlobalDataScript.E_GAME_MODE.FAILED => "Failed",
                _ => "Clear",
            };
            if (result != "Clear")
            {
                worst = 1;
            }
            output.WriteLine(FormattableString.Invariant($"stage={stage} result={result} sim_x_realtime={engine.Time.Now / Seconds(wall):0.0} overhead={(double)wall / Math.Max(1, library):0.000}"));
        }
        output.WriteLine(FormattableString.Invariant(
            $"alloc_bytes_per_frame={(measuredFrames == 0 ? 0 : (double)allocated / measuredFrames):0.##} overhead={(double)wallTicks / Math.Max(1, libraryTicks):0.000} overhead_vs_step={(double)wallTicks / Math.Max(1, stepTicks):0.000}"));
        return worst;
    }

    private static (GameEngine Engine, HeadlessHost Host) Start(int stage)
    {
        var engine = TiltRoomApp.Create(new GameOptions { Seed = 1 });
        AppState.StartOnStage(engine, stage);
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        return (engine, new HeadlessHost(engine));
    }

    private static double Seconds(long ticks) => Math.Max(1e-9, ticks / (double)Stopwatch.Frequency);
}
