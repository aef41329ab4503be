/*
 * Compares the game's processor use with that of a plain drawing loop, by starting this same
 * assembly twice as a child process, once per sound setup, and returning the higher exit code. In
 * the child, the calling thread runs the game's window while a background thread sleeps, takes the
 * readings and unmaps and maps the window through xdotool. The threads meet through a frame
 * counter, flags and two events, in a fixed order: warm-up, play, pause, resume, bare loop, quit.
 * Results leave as key=value lines, which the parent filters and passes on.
 */
using System.Diagnostics;
using TiltRoom.Desktop;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Bench;

/// <summary>
/// What the game costs the processor in its window under Xvfb: process CPU seconds per wall second over 5 s of
/// play, then over 5 s with the window unmapped (paused), then a bare raylib loop in the same window drawing the
/// game's draw list at the same 60 fps cap with raylib's own frame wait. Exits 1 when a target is missed.
/// </summary>
internal static class IdleBench
{
    private const double WarmSeconds = 10;
    private const double MeasureSeconds = 5;
    /// <summary>
    /// In CPU seconds per wall second, so 0.05 allows 0.25 s of processor time over the 5 s
    /// reading.
    /// </summary>
    private const double PausedTarget = 0.05;
    private const double PlayToBareTarget = 1.2;
    private const double MinFps = 55;

    public static int Run(string[] args)
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("idle: needs an X display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }
        if (args.Contains("--child"))
        {
            return Measure(args.Contains("--no-sound"));
        }
        // Measured as the game runs, with tiered compilation, whatever this process runs with. Once with the
        // machine's sound device, once with none: a null ALSA device's mixer spins a core while it is open.
        var noSound = Path.GetTempFileName();
        try
        {
            var withSound = Child(null);
            // Both children run even when the first one fails, and codes 0 and 1 give 1. Each call
            // waits for its child to exit, so the file is no longer in use when it is deleted.
            return Math.Max(withSound, Child(noSound));
        }
        finally
        {
            File.Delete(noSound);
        }
    }

    /// <summary>
    /// Null keeps the machine's own ALSA setup. A path replaces it through the environment
    /// variable; the --no-sound flag itself only changes the label and whether misses count.
    /// </summary>
    private static int Child(string? alsaConfig)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(IdleBench).Assembly.Location);
        psi.ArgumentList.Add("idle");
        psi.ArgumentList.Add("--child");
        psi.Environment["DOTNET_TieredCompilation"] = "1";
        if (alsaConfig is not null)
        {
            psi.ArgumentList.Add("--no-sound");
            psi.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
        }
        using var child = new Process { StartInfo = psi };
        // Raylib's and ALSA's complaints about the missing device are left out; the bench's own lines are kept.
        child.OutputDataReceived += (_, e) =>
        {
            // Keeps result lines such as "play_fps=60.0 bare_fps=60.0". Data is null at the end of
            // the stream, which the pattern drops.
            if (e.Data is { } line && line.Contains('=') && !line.StartsWith("WARNING", StringComparison.Ordinal))
            {
                Console.WriteLine(line);
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("idle:", StringComparison.Ordinal))
            {
                Console.Error.WriteLine(line);
            }
        };
        child.Start();
        // Both pipes are drained while the child runs, so it cannot block on a full one.
        // WaitForExit without a timeout also waits for these readers, so the last lines are
        // printed before the exit code is returned.
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>
    /// One reading between Begin and End, covering all threads of the process. With 1.5 s of
    /// processor time and 300 frames over 5 s, Cores is 0.3 and Fps is 60.
    /// </summary>
    private sealed class Phase
    {
        private TimeSpan _cpu;
        private long _wall;
        private int _frames;

        public double Cores { get; private set; }

        public double Fps { get; private set; }

        public void Begin(int frames)
        {
            _cpu = CpuTime();
            _wall = Stopwatch.GetTimestamp();
            _frames = frames;
        }

        public void End(int frames)
        {
            var wall = Stopwatch.GetElapsedTime(_wall).TotalSeconds;
            Cores = (CpuTime() - _cpu).TotalSeconds / wall;
            Fps = (frames - _frames) / wall;
        }

        private static TimeSpan CpuTime()
        {
            // A Process object caches its figures, so a new one is taken for each reading.
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }
    }

    private static int Measure(bool noSound)
    {
        Log.Writer = null;
        var data = Directory.CreateTempSubdirectory("tiltroom-idle-").FullName;
        var play = new Phase();
        var paused = new Phase();
        var bare = new Phase();
        var frames = 0;
        var pausedSeen = new ManualResetEventSlim();
        var bareDone = new ManualResetEventSlim();
        var bareWanted = false;
        long resumeAsked = 0;
        // Stays -1 when no unpaused frame follows the resume request, and is printed as such.
        double resumeMs = -1;
        var recorded = 0;
        string? fault = null;
        try
        {
            var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = data });
            engine.LoadSceneNow(TiltRoomApp.FirstScene);
            // Declared before it is built because the callback below captures it; the callback
            // only uses it once frames are running.
            DesktopHost host = null!;
            host = new DesktopHost(engine, new DesktopOptions { Mute = true })
            {
                AfterFrame = () =>
                {
                    frames++;
                    if (engine.Paused)
                    {
                        pausedSeen.Set();
                    }
                    else if (Volatile.Read(ref resumeAsked) != 0 && resumeMs < 0)
                    {
                        // Set once, by the first unpaused frame after the request. The time starts
                        // when xdotool has returned from mapping and focusing the window.
                        resumeMs = Stopwatch.GetElapsedTime(resumeAsked).TotalMilliseconds;
                    }
                    if (!Volatile.Read(ref bareWanted))
                    {
                        return;
                    }
                    // One frame records the game's draw list; the next hands the window to the bare loop.
                    if (recorded++ == 0)
                    {
                        host.Scene.Recording = [];
                        host.Ui.Recording = [];
                        return;
                    }
                    var replay = new BareFrame(host.Scene.Recording!, host.Ui.Recording!, host.Scene.LastCamera);
                    host.Scene.Recording = null;
                    host.Ui.Recording = null;
                    // Blocks inside the callback for about 6 s, so the game neither updates nor
                    // draws and its own work stays out of the bare reading. Quit comes only
                    // afterwards, because the loop needs the window.
                    BareLoop(replay, bare);
                    replay.Unload();
                    engine.App.Quit();
                    bareDone.Set();
                },
            };
            var driver = new Thread(() =>
            {
                try
                {
                    Thread.Sleep(TimeSpan.FromSeconds(WarmSeconds));
                    play.Begin(Volatile.Read(ref frames));
                    Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
                    play.End(Volatile.Read(ref frames));

                    var window = Xdotool("search", "--name", "^TiltRoom$").Split('\n')[0];
                    Xdotool("windowunmap", "--sync", window);
                    if (!pausedSeen.Wait(TimeSpan.FromSeconds(5)))
                    {
                        throw new InvalidOperationException("the game did not pause when its window was unmapped");
                    }
                    // Lets the work of unmapping and pausing die down, so the reading holds only
                    // the steady paused state.
                    Thread.Sleep(500);
                    paused.Begin(Volatile.Read(ref frames));
                    Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
                    paused.End(Volatile.Read(ref frames));

                    Xdotool("windowmap", "--sync", window);
                    Xdotool("windowfocus", "--sync", window);
                    Volatile.Write(ref resumeAsked, Stopwatch.GetTimestamp());
                    // Gives the game time to resume and record its delay before the bare loop
                    // takes over the window.
                    Thread.Sleep(1000);
                    Volatile.Write(ref bareWanted, true);
                    if (!bareDone.Wait(TimeSpan.FromSeconds(30)))
                    {
                        throw new InvalidOperationException("the bare loop did not finish");
                    }
                }
                catch (Exception e)
                {
                    // An exception escaping this thread would end the process, so the message is
                    // kept for the main thread and the game is told to quit, which lets Run
                    // return.
                    fault = e.Message;
                    engine.App.Quit();
                }
            }) { IsBackground = true };
            driver.Start();
            host.Run();
            // After the join the readings and the fault can be read without locks, as the driver
            // has finished writing them.
            driver.Join();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        if (fault is not null)
        {
            Console.Error.WriteLine($"idle: {fault}");
            return 1;
        }
        // Play at 0.30 cores against 0.28 for the bare loop gives 1.07 and passes; 0.36 gives 1.29
        // and misses.
        var ratio = play.Cores / bare.Cores;
        Console.WriteLine(noSound ? "sound=none" : "sound=device");
        Console.WriteLine(FormattableString.Invariant(
            $"play_cpu_cores={play.Cores:F3} bare_play_cpu_cores={bare.Cores:F3} play_ratio={ratio:F2} paused_cpu_cores={paused.Cores:F3}"));
        Console.WriteLine(FormattableString.Invariant(
            $"play_fps={play.Fps:F1} bare_fps={bare.Fps:F1} paused_fps={paused.Fps:F1} resume_ms={resumeMs:F0}"));
        var misses = new List<string>();
        if (paused.Cores > PausedTarget)
        {
            misses.Add(FormattableString.Invariant($"paused_cpu_cores above {PausedTarget}"));
        }
        if (ratio > PlayToBareTarget)
        {
            misses.Add(FormattableString.Invariant($"play_cpu_cores above {PlayToBareTarget}x the bare loop's"));
        }
        if (play.Fps < MinFps)
        {
            misses.Add(FormattableString.Invariant($"play below {MinFps} fps"));
        }
        // The targets are the frame loop's: with the sound device open its mixer's own cost is shown, not judged.
        var judged = noSound ? "" : " (not judged: sound device open)";
        foreach (var miss in misses)
        {
            Console.Error.WriteLine($"idle: {miss}{judged}");
        }
        // With sound the misses are printed but the code is still 0; a fault has already returned
        // 1 in either setup.
        return misses.Count == 0 || !noSound ? 0 : 1;
    }

    /// <summary>A second to settle, then the measured seconds, at raylib's own 60 fps cap.</summary>
    private static void BareLoop(BareFrame replay, Phase phase)
    {
        SetTargetFPS(60);
        var count = 0;
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 1)
        {
            replay.Frame();
        }
        // Frames drawn while settling are not counted, so the count starts at 0 and ends as the
        // number of measured frames.
        phase.Begin(count);
        var measured = Stopwatch.StartNew();
        while (measured.Elapsed.TotalSeconds < MeasureSeconds)
        {
            replay.Frame();
            count++;
        }
        phase.End(count);
        SetTargetFPS(0);
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Reads to the end before waiting, so a full pipe cannot stall xdotool. A failing exit
        // code throws, which the driver turns into the run's fault.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} exited with {p.ExitCode}");
        }
        return output.Trim();
    }
}
