using System.Diagnostics;
using Raylib_cs;
using TiltRoom.Desktop;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Bench;

/// <summary>
/// The window figures under Xvfb: the full "GameMain" frame against a bare raylib loop drawing the same
/// meshes, rectangles and texts, and the start-up of the game against a bare window's.
/// </summary>
internal static class WindowBench
{
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 600;

    public static int Run(string[] args)
    {
        if (args.Contains("--bare-startup"))
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "bare");
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.SkyBlue);
            EndDrawing();
            CloseWindow();
            return 0;
        }
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("window: needs an X display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("tiltroom-bench-").FullName;
        try
        {
            var f = Frames(data);
            Console.WriteLine(FormattableString.Invariant(
                $"frame_ms={f.FrameMs:F3} bare_frame_ms={f.BareMs:F3} frame_ratio={f.FrameMs / f.BareMs:F2} physics_frames_pct={f.PhysicsFramesPct:F0} physics_steps_per_frame={f.StepsPerFrame:F2} window_alloc_bytes_per_frame={f.AllocPerFrame:F0} meshes={f.Meshes} ui_items={f.UiItems}"));
            StartupTimes.Run(data);
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Game frames and bare frames take turns in the same window, so both see the same machine load. The bare
    /// frame replays the game's draw list recorded at the end of the warm-up.
    /// </summary>
    private static FrameFigures Frames(string data)
    {
        Log.Writer = null;
        var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = Path.Combine(data, "frames") });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var game = new List<double>(MeasuredFrames);
        var bare = new List<double>(MeasuredFrames);
        BareFrame? replay = null;
        var sw = new Stopwatch();
        var frame = 0;
        var physics = PhysicsWorld.For(engine);
        long steps = 0;
        long lastSteps = 0;
        var framesWithSteps = 0;
        long allocated = 0;
        long lastAllocated = 0;
        DesktopHost? host = null;
        host = new DesktopHost(engine, new DesktopOptions { Frames = WarmFrames + MeasuredFrames, Mute = true })
        {
            UncappedFrameRate = true,
            // The game's own frame as at the display's 60 Hz, not the time since the bare frame drawn between.
            FixedFrameDelta = 1f / 60f,
            AfterFrame = () =>
            {
                var gameMs = sw.Elapsed.TotalMilliseconds;
                var frameAllocated = GC.GetAllocatedBytesForCurrentThread() - lastAllocated;
                frame++;
                if (frame == WarmFrames - 1)
                {
                    host!.Scene.Recording = [];
                    host.Ui.Recording = [];
                }
                else if (frame == WarmFrames)
                {
                    replay = new BareFrame(host!.Scene.Recording!, host.Ui.Recording!, host.Scene.LastCamera, host.Scene.LastFrame);
                    host.Scene.Recording = null;
                    host.Ui.Recording = null;
                }
                else if (replay is not null)
                {
                    game.Add(gameMs);
                    allocated += frameAllocated;
                    var frameSteps = physics.StepCount - lastSteps;
                    steps += frameSteps;
                    framesWithSteps += frameSteps > 0 ? 1 : 0;
                    var t = Stopwatch.StartNew();
                    replay.Frame();
                    bare.Add(t.Elapsed.TotalMilliseconds);
                    if (frame == WarmFrames + MeasuredFrames)
                    {
                        replay.Unload(); // while the window still has its GL context
                    }
                }
                lastAllocated = GC.GetAllocatedBytesForCurrentThread();
                lastSteps = physics.StepCount;
                sw.Restart();
            },
        };
        sw.Start();
        host.Run();
        game.Sort();
        bare.Sort();
        return new FrameFigures(game[game.Count / 2], bare[bare.Count / 2], 100.0 * framesWithSteps / game.Count, steps / (double)game.Count,
            allocated / (double)game.Count, replay?.Meshes ?? 0, replay?.UiItems ?? 0);
    }

    private readonly record struct FrameFigures(double FrameMs, double BareMs, double PhysicsFramesPct, double StepsPerFrame, double AllocPerFrame, int Meshes, int UiItems);
}
