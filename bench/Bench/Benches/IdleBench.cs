using System.Diagnostics;
using TiltRoom.Desktop;
using TiltRoom.Desktop.Tests;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Bench;

/// <summary>
/// What the game costs the processor in its window under Xvfb: process CPU seconds per wall second over 5 s of
/// play, taken in five slices that alternate with slices of a bare raylib loop in the same window drawing the
/// game's draw list at the same 60 fps cap with raylib's own frame wait; then over 5 s with the window unmapped
/// (paused). Exits 1 when a target is missed.
/// </summary>
internal static class IdleBench
{
    private const double WarmSeconds = 10;
    private const double MeasureSeconds = 5;
    private const int Rounds = 5;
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
            return Math.Max(withSound, Child(noSound));
        }
        finally
        {
            File.Delete(noSound);
        }
    }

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
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>CPU time, wall time and frames added up over one or more measured slices.</summary>
    private sealed class Phase
    {
        private TimeSpan _cpuAtBegin;
        private long _wallAtBegin;
        private int _framesAtBegin;
        private double _cpu;
        private double _wall;
        private int _frames;

        public double Cores => _wall > 0 ? _cpu / _wall : 0;

        public double Fps => _wall > 0 ? _frames / _wall : 0;

        public void Begin(int frames)
        {
            _cpuAtBegin = CpuTime();
            _wallAtBegin = Stopwatch.GetTimestamp();
            _framesAtBegin = frames;
        }

        public void End(int frames)
        {
            _wall += Stopwatch.GetElapsedTime(_wallAtBegin).TotalSeconds;
            _cpu += (CpuTime() - _cpuAtBegin).TotalSeconds;
            _frames += frames - _framesAtBegin;
        }

        private static TimeSpan CpuTime()
        {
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
        var playDone = new ManualResetEventSlim();
        var pausedSeen = new ManualResetEventSlim();
        long resumeAsked = 0;
        double resumeMs = -1;
        string? fault = null;
        try
        {
            var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = data });
            engine.LoadSceneNow(TiltRoomApp.FirstScene);
            var started = Stopwatch.GetTimestamp();
            var step = 0;
            var round = 0;
            long sliceStart = 0;
            BareFrame? replay = null;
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
                        resumeMs = Stopwatch.GetElapsedTime(resumeAsked).TotalMilliseconds;
                    }
                    // After the warm-up one frame records the game's draw list; then slices of game frames and of
                    // bare frames take turns in the same window, so both see the same load on the machine.
                    if (step == 0 && Stopwatch.GetElapsedTime(started).TotalSeconds >= WarmSeconds)
                    {
                        host.Scene.Recording = [];
                        host.Ui.Recording = [];
                        step = 1;
                    }
                    else if (step == 1)
                    {
                        replay = new BareFrame(host.Scene.Recording!, host.Ui.Recording!, host.Scene.LastCamera, host.Scene.LastFrame);
                        host.Scene.Recording = null;
                        host.Ui.Recording = null;
                        step = 2;
                        play.Begin(frames);
                        sliceStart = Stopwatch.GetTimestamp();
                    }
                    else if (step == 2 && Stopwatch.GetElapsedTime(sliceStart).TotalSeconds >= MeasureSeconds / Rounds)
                    {
                        play.End(frames);
                        BareSlice(replay!, bare);
                        if (++round < Rounds)
                        {
                            play.Begin(frames);
                            sliceStart = Stopwatch.GetTimestamp();
                            return;
                        }
                        replay!.Unload(); // while the window still has its GL context
                        step = 3;
                        playDone.Set();
                    }
                },
            };
            var driver = new Thread(() =>
            {
                try
                {
                    if (!playDone.Wait(TimeSpan.FromSeconds(WarmSeconds + 4 * MeasureSeconds)))
                    {
                        throw new InvalidOperationException("the play slices did not finish");
                    }
                    var window = Xdotool.WaitForWindow("TiltRoom");
                    Xdotool.Run("windowunmap", "--sync", window);
                    if (!pausedSeen.Wait(TimeSpan.FromSeconds(5)))
                    {
                        throw new InvalidOperationException("the game did not pause when its window was unmapped");
                    }
                    Thread.Sleep(500);
                    paused.Begin(Volatile.Read(ref frames));
                    Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
                    paused.End(Volatile.Read(ref frames));

                    Xdotool.Run("windowmap", "--sync", window);
                    Xdotool.Run("windowfocus", "--sync", window);
                    Volatile.Write(ref resumeAsked, Stopwatch.GetTimestamp());
                    Thread.Sleep(500);
                }
                catch (Exception e)
                {
                    fault = e.Message;
                }
                engine.App.Quit();
            }) { IsBackground = true };
            driver.Start();
            host.Run();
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
        return misses.Count == 0 || !noSound ? 0 : 1;
    }

    /// <summary>One slice of bare frames at raylib's own 60 fps cap, its first frames not counted (the cap settles).</summary>
    private static void BareSlice(BareFrame replay, Phase phase)
    {
        SetTargetFPS(60);
        for (var i = 0; i < 3; i++)
        {
            replay.Frame();
        }
        var count = 0;
        phase.Begin(count);
        var slice = Stopwatch.StartNew();
        while (slice.Elapsed.TotalSeconds < MeasureSeconds / Rounds)
        {
            replay.Frame();
            count++;
        }
        phase.End(count);
        SetTargetFPS(0);
    }
}
