using System.Diagnostics;
using Raylib_cs;
using TiltRoom.Desktop;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Bench;

/// <summary>
/// The window figures under Xvfb: the "GameMain" frame against a bare replay of its own drawing calls, and the
/// start-up of the game against bare peers (see <see cref="StartupTimes"/>).
/// </summary>
internal static class WindowBench
{
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 600;

    public static int Run(string[] args)
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("window: needs an X display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("tiltroom-bench-").FullName;
        try
        {
            var f = Frames(data, DrillKit.StringArg(args, "--shots"));
            Console.WriteLine(FormattableString.Invariant(
                $"frame_ms={f.FrameMs:F3} replay_frame_ms={f.ReplayMs:F3} frame_ratio={f.FrameMs / f.ReplayMs:F2} tick_ms={f.TickMs:F3} bare_frame_ms={f.BareMs:F3} bare_frame_ratio={(f.FrameMs + f.TickMs) / f.BareMs:F2} physics_frames_pct={f.PhysicsFramesPct:F0} physics_steps_per_frame={f.StepsPerFrame:F2} window_alloc_bytes_per_frame={f.AllocPerFrame:F1} tick_alloc_bytes_per_frame={f.TickAllocPerFrame:F1} jitter_alloc_bytes_per_frame={f.JitterAllocPerFrame:F1} meshes={f.Meshes} ui_items={f.UiItems} draw_calls={f.Calls}"));
            if (!args.Contains("--no-startup"))
            {
                StartupTimes.Run(data, DrillKit.IntArg(args, "--runs", StartupTimes.DefaultRounds));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Game frames, replayed frames and bare frames take turns in the same window, so all see the same machine load.
    /// After the warm-up the game's frames alternate: one is recorded, the next is timed and followed by the replay
    /// of the one recorded just before, so the replay draws what the game draws as the scene moves on (a ghost pass
    /// while the character is covered, effects while they last), not one frame of it; recording costs the timed
    /// frames nothing. The replay draws the game's own drawing calls (its meshes, materials and shaders, textures,
    /// font atlas and GL states); the bare frame is the old peer: the meshes recorded at the end of the warm-up as
    /// raylib's primitives with its default shader, rectangles untextured and text in its default font. The game's
    /// tick is timed apart and left out of its frame.
    /// </summary>
    private static FrameFigures Frames(string data, string? shots)
    {
        Log.Writer = null;
        var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = Path.Combine(data, "frames") });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var game = new List<double>(MeasuredFrames);
        var ticks = new List<double>(MeasuredFrames);
        var replayed = new List<double>(MeasuredFrames);
        var bare = new List<double>(MeasuredFrames);
        var callCounts = new List<double>(MeasuredFrames);
        BareFrame? old = null;
        List<GfxCall>? calls = null;
        var sw = new Stopwatch();
        var frame = 0;
        const int lastFrame = WarmFrames + 2 * MeasuredFrames;
        var tickMs = 0.0;
        var physics = PhysicsWorld.For(engine);
        long steps = 0;
        long lastSteps = 0;
        var framesWithSteps = 0;
        long allocated = 0;
        long lastAllocated = 0;
        long tickAllocated = 0;
        long allocatedInTicks = 0;
        long jitterAllocated = 0;
        long lastJitter = 0;
        DesktopHost? host = null;
        host = new DesktopHost(engine, new DesktopOptions { Frames = lastFrame, Mute = true, Screenshot = shots is null ? null : Path.Combine(shots, "game.png") })
        {
            UncappedFrameRate = true,
            // The game's own frame as at the display's 60 Hz, not the time since the peer frames drawn between.
            FixedFrameDelta = 1f / 60f,
            AfterTick = ms =>
            {
                tickMs = ms;
                tickAllocated = GC.GetAllocatedBytesForCurrentThread() - lastAllocated;
            },
            AfterFrame = () =>
            {
                var gameMs = sw.Elapsed.TotalMilliseconds;
                var frameAllocated = GC.GetAllocatedBytesForCurrentThread() - lastAllocated;
                var frameJitter = physics.StepAllocatedBytes - lastJitter;
                frame++;
                if (frame == WarmFrames - 1)
                {
                    host!.Scene.Recording = [];
                    host.Ui.Recording = [];
                    Gfx.Recording = [];
                }
                else if (frame == WarmFrames)
                {
                    old = new BareFrame(host!.Scene.Recording!, host.Ui.Recording!, host.Scene.LastCamera, host.Scene.LastFrame);
                    calls = Gfx.Recording;
                    host.Scene.Recording = null;
                    host.Ui.Recording = null;
                    Gfx.Recording = null;
                }
                else if (old is not null && calls is not null && (frame - WarmFrames) % 2 == 0)
                {
                    // A recorded frame: the next one is timed, then this one replayed.
                    Gfx.Recording = null;
                    if (shots is not null && frame == lastFrame)
                    {
                        // The last game frame and its own replay, to look at side by side.
                        BeginDrawing();
                        Gfx.Replay(calls);
                        Shot(Path.Combine(shots, "replay.png"));
                        EndDrawing();
                    }
                }
                else if (old is not null && calls is not null)
                {
                    game.Add(gameMs - tickMs);
                    ticks.Add(tickMs);
                    allocated += frameAllocated;
                    allocatedInTicks += tickAllocated;
                    jitterAllocated += frameJitter;
                    var frameSteps = physics.StepCount - lastSteps;
                    steps += frameSteps;
                    framesWithSteps += frameSteps > 0 ? 1 : 0;
                    callCounts.Add(calls.Count);
                    var t = Stopwatch.StartNew();
                    BeginDrawing();
                    Gfx.Replay(calls);
                    EndDrawing();
                    replayed.Add(t.Elapsed.TotalMilliseconds);
                    t.Restart();
                    old.Frame();
                    bare.Add(t.Elapsed.TotalMilliseconds);
                    if (frame == lastFrame - 1)
                    {
                        old.Unload(); // while the window still has its GL context
                    }
                    // The next frame is recorded into the same list.
                    calls.Clear();
                    Gfx.Recording = calls;
                }
                lastAllocated = GC.GetAllocatedBytesForCurrentThread();
                lastJitter = physics.StepAllocatedBytes;
                lastSteps = physics.StepCount;
                sw.Restart();
            },
        };
        sw.Start();
        host.Run();
        return new FrameFigures(RunSpread.Median(game), RunSpread.Median(ticks), RunSpread.Median(replayed), RunSpread.Median(bare), 100.0 * framesWithSteps / game.Count, steps / (double)game.Count,
            allocated / (double)game.Count, allocatedInTicks / (double)game.Count, jitterAllocated / (double)game.Count, old?.Meshes ?? 0, old?.UiItems ?? 0, (int)RunSpread.Median(callCounts));
    }

    private static void Shot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ExportImage(image, path);
        UnloadImage(image);
    }

    private readonly record struct FrameFigures(double FrameMs, double TickMs, double ReplayMs, double BareMs, double PhysicsFramesPct, double StepsPerFrame, double AllocPerFrame, double TickAllocPerFrame, double JitterAllocPerFrame, int Meshes, int UiItems, int Calls);
}
