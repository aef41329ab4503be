/*
 * Starts the built game under dotnet as a child process and judges it by exit code, output streams
 * and the files it leaves behind. Nearly every case goes through Run, which sets up the child's
 * environment, lets a callback act on the live game, then collects the results. The one exception
 * is the game that must stay alive while others start, which is launched by hand. xUnit builds a
 * new instance for each test case, so the temporary folder belongs to one case, while the log
 * folder is shared by the whole test process. Cases that drive a real window need an X display and
 * use xdotool.
 */
using System.Diagnostics;
using Raylib_cs;

namespace TiltRoom.Desktop.Tests;

/// <summary>The built executable run as a child process, as a player or the CI starts it.</summary>
public sealed class ProgramRunTests : IDisposable
{
    /// <summary>
    /// Created as the instance is built and deleted with all its contents in Dispose, so a child
    /// still writing here after its test would get in the way of the deletion.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Static because Run is static and other test classes call it too; Lazy makes the folder on
    /// the first Run and hands the same one to later runs.
    /// </summary>
    private static readonly Lazy<string> TestStateHome = new(() => Directory.CreateTempSubdirectory("tiltroom-state-").FullName);

    /// <summary>
    /// Runs the game; its reminders stay in the file (TILTROOM_REMINDERS=file) unless <paramref name="path"/> gives
    /// it helper programs, so no test run leaves timers in a developer's session.
    /// </summary>
    internal static (int Code, string Out, string Err) Run(IEnumerable<string> args, bool withDisplay = true, Action? whileRunning = null, string? path = null,
        IReadOnlyDictionary<string, string>? env = null)
    {
        // Without the shell the streams can be redirected and the child's environment edited.
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList passes each entry as one argument, so paths with spaces or a dollar sign
        // need no quoting.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TiltRoom.Desktop.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (!withDisplay)
        {
            // The child's environment starts as a copy of this process's, so on a desktop DISPLAY
            // would be inherited unless it is taken out.
            psi.Environment.Remove("DISPLAY");
        }
        // A player's run logs to the state folder: the tests' runs log to one of their own.
        psi.Environment["XDG_STATE_HOME"] = TestStateHome.Value;
        // Applied after the default state folder, so a caller can replace XDG_STATE_HOME as the
        // log test does, but before the block below, so the path argument wins over a PATH given
        // here.
        foreach (var (name, value) in env ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }
        if (path is null)
        {
            psi.Environment["TILTROOM_REMINDERS"] = "file";
        }
        else
        {
            // An inherited value would keep the reminders in the file, so it is removed. PATH is
            // replaced, not extended: callers append the current one when ordinary programs must
            // still be found.
            psi.Environment.Remove("TILTROOM_REMINDERS");
            psi.Environment["PATH"] = path;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained from the start. A child that fills an unread pipe blocks on its
        // write and would never exit, and the wait below would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Runs on this thread, so the two-minute limit below only starts counting once the
        // callback has returned.
        whileRunning?.Invoke();
        if (!p.WaitForExit(120_000))
        {
            // Killing the whole tree also ends helpers the game has started, which could otherwise
            // hold the output pipes open.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit");
        }
        // Result waits for the end of each stream, so the text is complete even if the last lines
        // arrive after the exit.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_bad_option_is_one_clear_line_and_exit_code_2()
    {
        var (code, _, err) = Run(["--frames", "many"]);
        Assert.Equal(2, code);
        // The whole of stderr is compared, so a stack trace or a second line would fail the test.
        Assert.Equal("TiltRoom: --frames needs a whole number of 0 or more, not \"many\" (see --help)", err.Trim());
    }

    [Fact]
    public void Version_prints_the_projects_one_version_and_short_help_is_the_long_help()
    {
        // The expected version is read from the build properties, so a version bump needs no edit
        // here. Single throws if there is no Version element or more than one.
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;
        foreach (var flag in new[] { "--version", "-V" })
        {
            var (code, output, err) = Run([flag], withDisplay: false);
            Assert.True(code == 0, err);
            Assert.Equal($"TiltRoom {version}", output.Trim());
        }
        var help = Run(["--help"], withDisplay: false);
        Assert.Equal(0, help.Code);
        Assert.StartsWith("Usage: dotnet TiltRoom.Desktop.dll [options]", help.Out, StringComparison.Ordinal);
        // Tuple equality compares the exit code, stdout and stderr together.
        Assert.Equal(help, Run(["-h"], withDisplay: false));
    }

    /// <summary>The clone the tests were built from.</summary>
    internal static string RepositoryRoot()
    {
        // Climbs from the build output towards the root until a folder holds the solution file.
        // Parent is null above the root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TiltRoom.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("the tests run outside the repository");
    }

    [Fact]
    public void A_players_run_logs_to_a_small_rotated_file_in_the_state_folder_and_a_link_there_is_not_followed()
    {
        var state = Path.Combine(_dir, "state");
        var log = Path.Combine(state, "TiltRoom", LogFile.FileName);
        var env = new Dictionary<string, string> { ["XDG_STATE_HOME"] = state };
        // The env entry overrides the shared state folder that Run sets, so this test alone writes
        // the log it inspects.
        var (code, _, err) = Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data")], withDisplay: false, env: env);
        Assert.True(code == 0, err);
        // The first line must carry a timestamp and the seed, so a player's log is enough to
        // repeat the run.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d \[info\] Random seed \d+ ", File.ReadAllLines(log)[0]);

        // Full: it moves aside and a new one begins.
        File.WriteAllText(log, new string('x', (int)LogFile.MaxBytes));
        (code, _, err) = Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data")], withDisplay: false, env: env);
        Assert.True(code == 0, err);
        // Exactly MaxBytes shows that the full log was moved whole, with nothing of the new run
        // appended first.
        Assert.Equal(LogFile.MaxBytes, new FileInfo(log + ".1").Length);
        // The fresh log must hold something but stay within 64 KiB, far from a copy of the old
        // one.
        Assert.InRange(new FileInfo(log).Length, 1, 64 * 1024);

        // A link in its place: refused in one line, the target untouched, the game plays on.
        var target = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(target, "keep");
        // A link cannot be created where a file already exists, so the real log has to go first.
        File.Delete(log);
        File.CreateSymbolicLink(log, target);
        (code, _, err) = Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data")], withDisplay: false, env: env);
        Assert.True(code == 0, err);
        Assert.Equal("keep", File.ReadAllText(target));
        // Exactly one line may match: none would mean a silent refusal, two a repeated warning.
        Assert.Single(err.Split('\n'), l => l.StartsWith("[warning] The log file ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_exit_code_is_2()
    {
        // Neither --headless nor a display is given, so the game has to stop before it tries to
        // open a window.
        var (code, _, err) = Run(["--frames", "1", "--data-dir", _dir], withDisplay: false);
        Assert.Equal(2, code);
        Assert.Equal("[error] No X display: DISPLAY is not set. Run under xvfb-run, or pass --headless.", err.Trim());
    }

    [Fact]
    public void The_icon_is_written_as_a_png_with_clear_corners_and_a_bad_path_is_one_error_line()
    {
        // The icons folder does not exist yet, so the program has to create it on the way.
        var path = Path.Combine(_dir, "icons", "tiltroom.png");
        var (code, _, err) = Run(["--write-icon", path], withDisplay: false);
        Assert.True(code == 0, err);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((GameIcon.Size, GameIcon.Size), (image.Width, image.Height));
            // Alpha 0 in the corner pixel means it is fully transparent.
            Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A);
            // The sky is sampled 30 pixels in from the left at half height, the floor in the
            // middle at two thirds of the height. Moving either in the icon's drawing can break
            // this test.
            var sky = Raylib.GetImageColor(image, 30, GameIcon.Size / 2);
            var floor = Raylib.GetImageColor(image, GameIcon.Size / 2, GameIcon.Size * 2 / 3);
            Assert.Equal((255, 255), (sky.A, floor.A));
            // Compares the red channel only: with a sky red of 100, the floor needs at least 181.
            Assert.True(floor.R > sky.R + 80, $"the floor ({floor.R},{floor.G},{floor.B}) should stand out from the sky ({sky.R},{sky.G},{sky.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // An ordinary file standing where a folder is needed makes the write fail for every user,
        // even root, whom a permission bit would not stop.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        (code, _, err) = Run(["--write-icon", Path.Combine(_dir, "file", "icon.png")], withDisplay: false);
        Assert.Equal(1, code);
        Assert.StartsWith("[error] The icon could not be written to ", err.Trim(), StringComparison.Ordinal);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void Headless_run_plays_frames_and_saves_into_the_data_folder()
    {
        var (code, _, err) = Run(["--headless", "--frames", "30", "--data-dir", _dir], withDisplay: false);
        Assert.True(code == 0, err);
        Assert.DoesNotContain("[error]", err);
        // Looks only at the top level of the folder; files in subfolders would not count.
        Assert.NotEmpty(Directory.GetFiles(_dir));
    }

    [DisplayFact]
    public void Losing_focus_pauses_the_game_and_regaining_it_resumes()
    {
        Assert.True(Xdotool.Available, "xdotool is needed for this test (.ci/run installs it)");
        var (code, _, err) = Run(["--frames", "300", "--mute", "--data-dir", _dir], whileRunning: () =>
        {
            // The --sync flag waits until a window with exactly this title exists, so the callback
            // cannot run ahead of the game's start. One id is printed per line and the first is
            // taken.
            var window = Xdotool.Run("search", "--sync", "--name", "^TiltRoom$").Split('\n')[0];
            // Depth 0 limits the search to the root window. Giving it the focus takes the focus
            // from the game without needing a second program.
            var root = Xdotool.Run("search", "--maxdepth", "0", "--name", "").Split('\n')[0];
            // The pauses give the game time to draw frames in each state, and the 300 frames have
            // to outlast both, or the game ends before it can resume.
            Thread.Sleep(500);
            Xdotool.Run("windowfocus", root);
            Thread.Sleep(500);
            Xdotool.Run("windowfocus", window);
        });
        Assert.True(code == 0, err);
        var lines = err.Split('\n').Select(l => l.Trim()).ToList();
        var paused = lines.IndexOf("[info] Paused: the window lost focus or was minimised.");
        var resumed = lines.IndexOf("[info] Resumed.");
        // IndexOf gives -1 for a missing line, so the second comparison also proves that the
        // resume was logged: paused at 4 and resumed at -1 fails.
        Assert.True(paused >= 0 && resumed > paused, err);
    }

    [DisplayFact]
    public void The_game_in_a_window_saves_a_screenshot_that_is_not_blank()
    {
        var png = Path.Combine(_dir, "shots", "game.png");
        var (code, _, err) = Run(["--frames", "60", "--mute", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data")]);
        Assert.True(code == 0, err);
        Assert.DoesNotContain("[error]", err);
        Assert.True(File.Exists(png), "no screenshot");
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((DesktopHost.DefaultWidth, DesktopHost.DefaultHeight), (image.Width, image.Height));
            // Every eighth pixel in both directions, one in 64, is enough to tell a scene from a
            // blank picture, which would give a single colour.
            var colours = new HashSet<Raylib_cs.Color>();
            for (var y = 0; y < image.Height; y += 8)
            {
                for (var x = 0; x < image.Width; x += 8)
                {
                    colours.Add(Raylib.GetImageColor(image, x, y));
                }
            }
            Assert.True(colours.Count > 16, $"the screenshot has only {colours.Count} colours");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_is_an_error_and_exit_code_1()
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        var png = Path.Combine(_dir, "file", "shot.png");
        var (code, _, err) = Run(["--frames", "2", "--mute", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data")]);
        // Here the game did start and then failed at its work, which gives 1; refused options and
        // a missing display give 2.
        Assert.Equal(1, code);
        Assert.Contains($"[error] Screenshot could not be written to {png}", err);
    }

    /// <summary>
    /// Signals end with 128 plus the signal number: SIGTERM is 15 and gives 143, SIGINT 2 gives
    /// 130, SIGHUP 1 gives 129. The signal names are also passed as they stand to Xdotool.Signal,
    /// so they must remain valid signal names.
    /// </summary>
    public static TheoryData<string, int> WaysOfLeaving => new()
    {
        { "the menu's Quit", 0 },
        { "SIGTERM", 143 },
        { "SIGINT", 130 },
        { "SIGHUP", 129 },
        { "window destroyed", 1 },
        { "display lost", 1 },
    };

    /// <summary>
    /// However the game is left (its own close, the session's signals at logout, the window or the X server
    /// gone), it closes the same way: the four reminders handed over, the last-active time saved.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(WaysOfLeaving))]
    public void Every_way_of_leaving_runs_the_close_hands_the_reminders_over_and_saves_the_time(string how, int exitCode)
    {
        Assert.True(Xdotool.Available, "xdotool is needed for this test (.ci/run installs it)");
        using var tools = new TiltRoom.Platform.Tests.StandInPrograms();
        var units = Path.Combine(_dir, "config", "systemd", "user");
        tools.Answer("systemctl", $"Version=252\nUnitPath={units}\n");
        var data = Path.Combine(_dir, "data");
        // Losing the display means ending an X server, so that case gets its own and the shared
        // one lives on for the other tests. A using on null does nothing.
        using var ownDisplay = how == "display lost" ? new OwnXServer() : null;
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config") };
        if (ownDisplay is not null)
        {
            env["DISPLAY"] = ownDisplay.Display;
        }
        var closedAt = DateTime.MinValue;
        // Starts out true for the ways that do not use the menu, so the assertion after the run
        // only bites for Quit.
        var menuOpened = how != "the menu's Quit";
        var trace = Path.Combine(_dir, "trace.txt");
        // The 6000 frames are only an upper bound; a game that ignored the way of leaving would
        // end by itself with another exit code or too late.
        var (code, _, err) = Run(["--frames", "6000", "--mute", "--data-dir", data, "--trace-state", trace], whileRunning: () =>
        {
            string X(params string[] args) => ownDisplay is null ? Xdotool.Run(args) : Xdotool.RunOn(ownDisplay.Display, args);
            var window = X("search", "--sync", "--name", "^TiltRoom$").Split('\n')[0];
            X("windowfocus", window);
            Thread.Sleep(2500);
            // Taken before the game is told to leave, so the time measured after Run covers the
            // whole close.
            closedAt = DateTime.Now;
            // Run keeps its Process to itself, so the process id is asked from the window.
            var pid = int.Parse(X("getwindowpid", window), System.Globalization.CultureInfo.InvariantCulture);
            switch (how)
            {
                case "the menu's Quit":
                    // Escape opens the pause menu and leaves the game running; up from Resume wraps round to Quit.
                    Xdotool.Tap("Escape");
                    Thread.Sleep(1000);
                    // Two things must hold after Escape: the window is still there, and the state
                    // trace shows the main menu.
                    menuOpened = X("search", "--name", "^TiltRoom$").Length > 0 && File.ReadAllText(trace).Contains("menu=main\n", StringComparison.Ordinal);
                    // Reset so that the second spent waiting for the menu does not count as
                    // closing time.
                    closedAt = DateTime.Now;
                    Xdotool.Tap("Up", "Return");
                    break;
                case "window destroyed":
                    X("windowclose", window);
                    break;
                case "display lost":
                    // The using disposes the server again at the end of the test, so Dispose has
                    // to bear a second call.
                    ownDisplay!.Dispose();
                    break;
                default:
                    Xdotool.Signal(pid, how);
                    break;
            }
        }, path: tools.Bin + ":" + Environment.GetEnvironmentVariable("PATH"), env: env);
        var closeTook = DateTime.Now - closedAt;
        Assert.True(code == exitCode, $"exit {code}: {err}");
        Assert.True(menuOpened, "Escape did not open the menu, or ended the game");
        Assert.True(closeTook < TimeSpan.FromSeconds(10), $"the close took {closeTook.TotalSeconds:0.0} s");

        var icon = Path.Combine(data, "icons", "icon_large.png");
        var services = Directory.GetFiles(units, "*.service");
        Assert.Equal(4, services.Length);
        Assert.All(services, s => Assert.Contains($"\"{Path.Combine(tools.Bin, "notify-send")}\" \"--print-id\" \"--app-name=TiltRoom\" \"--icon={icon}\"", File.ReadAllText(s), StringComparison.Ordinal));
        // A single enable call has to cover all the timers; one call per timer would fail here.
        var enable = Assert.Single(tools.CallsOf("systemctl"), c => c.Contains("enable"));
        Assert.Equal(7, enable.Length); // --user enable --now and the four timers
        // These four bytes open every PNG file, so the icon the reminders point to is a real
        // picture.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(icon)[..4]);
        var nowTime = TiltRoom.Platform.PreferenceStore.Open(data).GetInt("NowTime");
        // NowTime counts seconds from 1970 in local wall-clock time, not UTC: 2 January 1970 at
        // 00:00:10 local time would be 86410.
        var closed = (int)(closedAt - new DateTime(1970, 1, 1)).TotalSeconds;
        // One second below allows for rounding; ten above match the limit set on the close.
        Assert.InRange(nowTime, closed - 1, closed + 10);
    }

    [Fact]
    public void The_bot_plays_a_stage_records_it_and_the_replay_ends_in_the_same_state()
    {
        var record = Path.Combine(_dir, "run.txt");
        var bot = Run(["--bot", "--stage", "2", "--record", record], withDisplay: false);
        Assert.Equal(0, bot.Code);
        Assert.Matches(@"^bot: stage 2 Clear \d+\.\d+$", bot.Out.Split('\n')[0]);
        var replay = Run(["--replay", record], withDisplay: false);
        Assert.Equal(0, replay.Code);
        // The last word on the second output line stands for the end state, and it must be the
        // same in the recorded run and its replay.
        Assert.Equal(bot.Out.Split('\n')[1].Split(' ')[^1], replay.Out.Split('\n')[1].Split(' ')[^1]);
        Assert.Equal(2, Run(["--replay", Path.Combine(_dir, "missing.txt")], withDisplay: false).Code);
    }

    [Theory]
    [InlineData("TiltRoom: --stage takes a stage from 1 to 50, not 51 (see --help)", "--bot", "--stage", "51")]
    [InlineData("TiltRoom: --stage takes a stage from 1 to 50, not 0 (see --help)", "--bot", "--stage", "0")]
    [InlineData("TiltRoom: --screenshot needs the window; it cannot go with --headless (see --help)", "--headless", "--screenshot", "SHOT")]
    public void Options_that_cannot_be_met_are_refused_with_code_2(string message, params string[] args)
    {
        // Attribute arguments must be constants, so the rows carry the marker SHOT, which is
        // swapped for a path in this test's folder.
        var shot = Path.Combine(_dir, "shot.png");
        // The frame limit ends the run soon if an option is wrongly accepted, instead of leaving
        // it to the timeout.
        var (code, _, err) = Run([.. args.Select(a => a == "SHOT" ? shot : a), "--frames", "5", "--data-dir", _dir], withDisplay: false);
        Assert.Equal(2, code);
        Assert.Equal(message, err.Split('\n').Single(l => l.StartsWith("TiltRoom:", StringComparison.Ordinal)));
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void Each_launch_draws_its_own_seed_and_logs_it_and_the_seed_option_keeps_a_run_reproducible()
    {
        // Single also checks that the seed is logged exactly once per run.
        static string SeedLine(string err) => err.Split('\n').Single(l => l.Contains("Random seed", StringComparison.Ordinal));
        var first = SeedLine(Run(["--headless", "--frames", "1", "--data-dir", _dir], withDisplay: false).Err);
        var second = SeedLine(Run(["--headless", "--frames", "1", "--data-dir", _dir], withDisplay: false).Err);
        Assert.Matches(@"^\[info\] Random seed \d+ \(drawn at launch; --seed \d+ plays the same luck again\)", first);
        // Both runs use the same data folder, so a seed saved by the first and taken up by the
        // second would be caught.
        Assert.NotEqual(first, second);
        Assert.EndsWith("Random seed 42 (from --seed)", SeedLine(Run(["--headless", "--frames", "1", "--seed", "42", "--data-dir", _dir], withDisplay: false).Err).TrimEnd());
    }

    [Theory]
    [InlineData("C", "ja_JP.UTF-8", "SystemLanguage = No Japanese")]
    [InlineData("", "ja_JP.UTF-8", "SystemLanguage = Japanese")]
    [InlineData("ja_JP.UTF-8", "C", "SystemLanguage = Japanese")]
    public void The_first_locale_variable_that_is_set_and_not_empty_chooses_the_language(string lcAll, string lang, string logLine)
    {
        // LC_MESSAGES is blanked so that a value from the developer's shell cannot decide. In the
        // second row LC_ALL is empty too, so the choice falls through to LANG; in the first, C in
        // LC_ALL ends the search.
        var env = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = "", ["LANG"] = lang };
        var (code, _, err) = Run(["--headless", "--frames", "1", "--data-dir", _dir], withDisplay: false, env: env);
        Assert.Equal(0, code);
        Assert.Contains(logLine + "\n", err.Replace("\r", "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_start_on_the_same_data_folder_is_one_line_and_exit_code_2_until_the_first_is_gone()
    {
        // Run returns only after the child has exited, so the game that must keep holding the
        // folder is started directly, with a frame count it will not reach during the test.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TiltRoom.Desktop.dll"), "--headless", "--frames", "100000000", "--data-dir", _dir })
        {
            psi.ArgumentList.Add(a);
        }
        using var first = Process.Start(psi)!;
        try
        {
            // The preferences file shows that the first game is up and using the folder; starting
            // the second any earlier would be a race.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(_dir, "prefs.json")), 60_000), "the first game never saved");
            var held = $"TiltRoom is already running with this data folder: {_dir}";
            // Headless, bot and window runs are each turned away with the same line.
            foreach (var second in new[] { new[] { "--headless", "--frames", "1", "--data-dir", _dir }, ["--bot", "--data-dir", _dir], ["--frames", "1", "--data-dir", _dir] })
            {
                var (code, _, err) = Run(second);
                Assert.Equal(2, code);
                Assert.Equal(held, err.Trim());
            }
            // With no terminal and not a throw-away run (started from a menu), the line is also a desktop notification.
            using var tools = new TiltRoom.Platform.Tests.StandInPrograms();
            Assert.Equal(2, Run(["--frames", "1", "--data-dir", _dir], path: tools.Bin + ":" + Environment.GetEnvironmentVariable("PATH")).Code);
            // Compares the complete list of calls, so a second notification or an extra argument
            // fails.
            Assert.Equal([["--app-name=TiltRoom", "--icon=tiltroom", "TiltRoom", held]], tools.CallsOf("notify-send"));
        }
        finally
        {
            first.Kill(); // SIGKILL: the kernel's lock goes with the process
            // Kill only sends the signal. Without this wait the next run could start while the
            // lock is still held.
            first.WaitForExit();
        }
        var again = Run(["--headless", "--frames", "1", "--data-dir", _dir], withDisplay: false);
        Assert.True(again.Code == 0, again.Err);
        // Games on different folders run side by side.
        var other = Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "other")], withDisplay: false);
        Assert.True(other.Code == 0, other.Err);
    }

    [Fact]
    public void A_start_that_cannot_lock_its_folder_or_check_its_stage_file_ends_with_one_line()
    {
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        var (code, _, err) = Run(["--headless", "--frames", "1", "--data-dir", file], withDisplay: false);
        Assert.Equal(2, code);
        Assert.StartsWith($"[error] Data folder {file} cannot be", err.Trim());
        // The file in the folder's place must come through untouched.
        Assert.Equal("", File.ReadAllText(file));

        var stage = Path.Combine(_dir, "Stage.json");
        // The JSON is well formed and only the crate's size is out of range, so it is the check of
        // values that has to refuse it, before the bot prints any result.
        File.WriteAllText(stage, """{ "respawn": { "position": [0, 0, 0] }, "goal": { "position": [0, 0, 9] }, "pieces": [ { "kind": "crate", "position": [0, 0, 3], "size": [1e30, 1e30, 1e30] } ] }""");
        var bot = Run(["--bot", "--stage-file", stage], withDisplay: false);
        Assert.Equal(2, bot.Code);
        Assert.Contains("pieces[0].size: each must be", bot.Err);
        Assert.DoesNotContain("bot: stage", bot.Out);
    }

    [Fact]
    public void The_bot_with_a_data_folder_plays_the_saved_level_through_a_due_reward_screen_and_banks_the_clear()
    {
        // Writes the save the child will read; Save has to come before Run because the other
        // process sees only what is on disk.
        var store = TiltRoom.Platform.PreferenceStore.Open(_dir);
        store.SetInt("NowLevel", 2);
        store.SetInt("StageNum", 2);
        store.SetInt("CoinCount", 40);
        store.SetInt("StarCount", 3);
        store.Save();

        var (code, output, err) = Run(["--bot", "--data-dir", _dir], withDisplay: false);

        Assert.True(code == 0, output + err);
        Assert.Matches(@"^bot: stage 2 Clear \d+\.\d+$", output.Split('\n')[0]);
        Assert.DoesNotContain("[error]", err);
        // Opened anew to read what the child wrote, as the store above was loaded before the run.
        var after = TiltRoom.Platform.PreferenceStore.Open(_dir);
        // Clearing stage 2 moves both the current level and the stage number on to 3.
        Assert.Equal((3, 3), (after.GetInt("NowLevel"), after.GetInt("StageNum")));
        Assert.True(after.GetInt("CoinCount") > 40, "the roulette's prize and the level's coins were banked");
        Assert.True(after.GetInt("StarCount") < 3, "the roulette took the banked stars");
        Assert.NotEmpty(TiltRoom.Platform.Analytics.ReadFile(Path.Combine(_dir, TiltRoom.Platform.Analytics.FileName)));
    }
}
