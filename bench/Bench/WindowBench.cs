/*
 * Measures the game's window against a bare raylib one and prints two lines of key=value figures.
 * Run makes a throw-away data folder, lets Frames time game frames and replayed bare frames inside
 * this process, then lets MedianMs time child processes that start, draw one frame and quit. The
 * bare child is this same program with --bare-startup, so Run checks that switch before anything
 * else. Frames does its work in the host's AfterFrame callback, which moves through warm-up,
 * recording and measuring by frame number. The data folder is deleted on the way out, also when a
 * child fails.
 */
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
internal static unsafe class WindowBench
{
    /// <summary>
    /// Frames 1 to 120 give no sample: the first one's stopwatch also covers what host.Run does
    /// before it, and the replay exists only after frame 120.
    /// </summary>
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 600;
    private const int StartupRuns = 5;

    public static int Run(string[] args)
    {
        if (args.Contains("--bare-startup"))
        {
            // One cleared frame and out. The parent times this whole process, so the window has
            // the desktop host's default size to compare like with like.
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
            // Runs to its end before any child is started, so the frame loop does not load the
            // machine while start-up is timed.
            var (frameMs, bareMs, allocPerFrame, meshes, uiItems) = Frames(data);
            var startup = MedianMs(StartupRuns, () => Child(Path.Combine(AppContext.BaseDirectory, "TiltRoom.Desktop.dll"),
                "--frames", "1", "--mute", "--data-dir", Path.Combine(data, "startup")));
            // Both sides include a dotnet launch, which pulls startup_ratio towards 1.
            var bareStartup = MedianMs(StartupRuns, () => Child(typeof(WindowBench).Assembly.Location, "window", "--bare-startup"));
            Console.WriteLine(FormattableString.Invariant(
                $"frame_ms={frameMs:F3} bare_frame_ms={bareMs:F3} frame_ratio={frameMs / bareMs:F2} window_alloc_bytes_per_frame={allocPerFrame:F0} meshes={meshes} ui_items={uiItems}"));
            Console.WriteLine(FormattableString.Invariant(
                $"startup_ms={startup:F0} bare_startup_ms={bareStartup:F0} startup_ratio={startup / bareStartup:F2}"));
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
    private static (double FrameMs, double BareMs, double AllocPerFrame, int Meshes, int UiItems) Frames(string data)
    {
        Log.Writer = null;
        var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = Path.Combine(data, "frames") });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var game = new List<double>(MeasuredFrames);
        var bare = new List<double>(MeasuredFrames);
        BareFrame? replay = null;
        var sw = new Stopwatch();
        var frame = 0;
        long allocated = 0;
        long lastAllocated = 0;
        // Declared ahead of its value because the callback captures it; it is set by the time Run
        // calls back.
        DesktopHost? host = null;
        host = new DesktopHost(engine, new DesktopOptions { Frames = WarmFrames + MeasuredFrames, Mute = true })
        {
            UncappedFrameRate = true,
            AfterFrame = () =>
            {
                // Read first, so neither the bookkeeping nor the replay counts towards the game's
                // frame.
                var gameMs = sw.Elapsed.TotalMilliseconds;
                var frameAllocated = GC.GetAllocatedBytesForCurrentThread() - lastAllocated;
                frame++;
                // Recording goes on after frame 119 and so catches frame 120 whole. The next
                // branch takes the lists and switches it off before frame 121, the first one
                // measured; the 600th sample is frame 720.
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
                    // A sum, divided by the number of samples at the end: the allocation figure is
                    // a mean, while the times are medians.
                    allocated += frameAllocated;
                    var t = Stopwatch.StartNew();
                    replay.Frame();
                    bare.Add(t.Elapsed.TotalMilliseconds);
                    if (frame == WarmFrames + MeasuredFrames)
                    {
                        replay.Unload(); // while the window still has its GL context
                    }
                }
                // Taken last, after the replay and the list growth, so the next frame's difference
                // leaves out what they allocated.
                lastAllocated = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
            },
        };
        sw.Start();
        host.Run();
        game.Sort();
        bare.Sort();
        var counts = (replay?.Meshes ?? 0, replay?.UiItems ?? 0);
        return (game[game.Count / 2], bare[bare.Count / 2], allocated / (double)game.Count, counts.Item1, counts.Item2);
    }

    private static void Child(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        // Startup is timed as the game starts, with tiered compilation, whatever this process runs with.
        psi.Environment["DOTNET_TieredCompilation"] = "1";
        // Throw-away data folders: their reminders must not become timers in the session of whoever runs the bench.
        psi.Environment["TILTROOM_REMINDERS"] = "file";
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while waiting: a child that fills a redirected pipe nobody reads
        // would block and never exit.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        // The time of a failed child means nothing, so it ends the whole bench.
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}");
        }
    }

    private static double MedianMs(int runs, Action run)
    {
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            run();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // With five runs, index 5 / 2 = 2 is the third fastest, so two stray slow starts cannot
        // set the figure.
        times.Sort();
        return times[times.Count / 2];
    }
}
