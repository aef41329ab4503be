/*
 * Runs the real desktop window and handles it from outside with xdotool, to check how it pauses
 * when it loses the focus and how it resumes. DesktopHost.Run holds the test's thread until the
 * engine quits, so a driver task moves the focus, clicks and finally calls Quit. What the driver
 * and the frame callback record is judged only after Run has returned and the driver has been
 * waited for.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using PColor = TiltRoom.Platform.Color;

namespace TiltRoom.Desktop.Tests;

/// <summary>The paused window in real frames: focus taken away and given back, and a click on the paused screen.</summary>
public sealed class PauseWindowTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each gets its own folder,
    /// removed in Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-pause-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Counts the frames in which the game sees a press; it stays at 0 if the resuming click is
    /// kept from the scene.
    /// </summary>
    private sealed class Presses : SceneScript
    {
        public int Count;

        protected override void FrameTick()
        {
            if (Input.Pressed)
            {
                Count++;
            }
        }
    }

    private static (GameEngine Engine, Presses Presses) Scene()
    {
        var engine = new GameEngine();
        // Filled in by the scene's builder, which runs inside LoadSceneNow; before that call it is
        // null.
        Presses presses = null!;
        engine.Scenes.Register("Test", e =>
        {
            var cam = e.CreateObject("Main Camera");
            // Mostly green on purpose: the dimming check later compares the green and red of a
            // corner pixel.
            cam.AddComponent(new Platform.Camera { Background = new PColor(0.2f, 0.6f, 0.3f) });
            cam.Transform.Position = new Vector3(0, 0, -10);
            var box = e.CreateObject("Box");
            box.AddComponent(new MeshShape { Kind = PrimitiveKind.Box, Color = new PColor(1, 0, 0) });
            presses = e.CreateObject("Presses").AddComponent(new Presses());
        });
        engine.LoadSceneNow("Test");
        return (engine, presses);
    }

    /// <summary>
    /// The root window, found at search depth 0. Giving it the focus takes the focus from the game
    /// without needing a second window.
    /// </summary>
    private static string Root() => Xdotool.Run("search", "--maxdepth", "0", "--name", "").Split('\n')[0];

    [DisplayFact]
    public void Out_of_focus_the_window_draws_few_frames_with_the_clock_still_and_focus_back_resumes_at_once()
    {
        Assert.True(Xdotool.Available, "xdotool is needed for this test (.ci/run installs it)");
        var (engine, _) = Scene();
        // One entry per frame, added on the thread that runs the host and read after Run has
        // ended.
        var frames = new List<(long At, bool Paused, double Now)>();
        long lostAt = 0, backAt = 0;
        var driver = Task.Run(() =>
        {
            var window = Xdotool.WaitForWindow("TiltRoom");
            Thread.Sleep(500);
            Xdotool.Run("windowfocus", "--sync", Root());
            // Taken after the synchronous focus change, so frames counted from here on fall in the
            // time without focus.
            lostAt = Stopwatch.GetTimestamp();
            Thread.Sleep(1500);
            Xdotool.Run("windowfocus", "--sync", window);
            backAt = Stopwatch.GetTimestamp();
            Thread.Sleep(500);
            engine.App.Quit();
        });
        var host = new DesktopHost(engine, new DesktopOptions { Mute = true })
        {
            AfterFrame = () => frames.Add((Stopwatch.GetTimestamp(), engine.Paused, engine.Time.Now)),
        };
        Assert.Equal(0, host.Run());
        driver.Wait();

        var paused = frames.Where(f => f.Paused).ToList();
        Assert.NotEmpty(paused);
        // A second and a half out of focus: a frame on entering the pause and about one a second after.
        Assert.InRange(paused.Count, 1, 3);
        // A single distinct time over the paused frames means that the clock did not move at all.
        Assert.Single(paused.Select(f => f.Now).Distinct());
        // At 60 frames a second, 1.5 seconds would bring about 90 frames, so a limit of 5
        // separates the two rates clearly.
        Assert.True(frames.Count(f => f.At > lostAt && f.At < backAt) <= 5, "the host drew on at full rate while out of focus");

        var resumed = frames.First(f => f.At > paused[^1].At);
        Assert.False(resumed.Paused);
        // May be negative when the window draws before xdotool returns; that is in time as well
        // and passes.
        var late = Stopwatch.GetElapsedTime(backAt, resumed.At).TotalMilliseconds;
        Assert.True(late < 150, $"the first frame after the focus came back was {late:F0} ms late");
        // The clock goes on by one frame, not by the time spent paused.
        Assert.InRange(resumed.Now - paused[0].Now, 0.001, 0.04);
    }

    [DisplayFact]
    public void The_paused_screen_says_so_and_a_click_on_it_resumes_without_reaching_the_game()
    {
        Assert.True(Xdotool.Available, "xdotool is needed for this test (.ci/run installs it)");
        var (engine, presses) = Scene();
        var request = Path.Combine(_dir, "shot.request");
        var png = Path.Combine(_dir, "paused.png");
        // Both flags start at their failing value, so a driver that does not get as far as setting
        // them cannot make the test pass.
        var pausedAfterClick = true;
        var shotWhole = false;
        var driver = Task.Run(() =>
        {
            var window = Xdotool.WaitForWindow("TiltRoom");
            Thread.Sleep(500);
            Xdotool.Run("windowfocus", "--sync", Root());
            Thread.Sleep(300);
            // Written under another name and then renamed, so the host cannot pick up a request
            // with only part of the path in it.
            File.WriteAllText(request + ".tmp", png);
            File.Move(request + ".tmp", request);
            // Paused frames come once a second: wait for the shot to be taken.
            for (var i = 0; i < 40 && File.Exists(request); i++)
            {
                Thread.Sleep(100);
            }
            // The request goes once the picture is written: a click sent while the frame is still being saved
            // would come and go between two reads of the window's events, and be lost.
            shotWhole = !File.Exists(request) && File.Exists(png);
            // The button is held for 150 ms before it is released, so that the window can see it
            // down.
            Xdotool.Run("mousemove", "--window", window, "270", "700", "mousedown", "1");
            Thread.Sleep(150);
            Xdotool.Run("mouseup", "1");
            Thread.Sleep(300);
            // Read before Quit, while the host is still running.
            pausedAfterClick = engine.Paused;
            engine.App.Quit();
        });
        // Clears earlier log lines, so that "Resumed." can only come from this run.
        Log.ClearCaptured();
        Assert.Equal(0, new DesktopHost(engine, new DesktopOptions { Mute = true, ShotRequest = request }).Run());
        driver.Wait();

        Assert.True(shotWhole, "the shot request was gone before its picture was written");
        Assert.False(pausedAfterClick, "a click on the paused window did not resume the game");
        Assert.True(Log.Contains("Resumed."), "no resume was logged");
        Assert.Equal(0, presses.Count);

        Assert.True(File.Exists(png), "no picture of the paused window was taken");
        var image = Raylib.LoadImage(png);
        try
        {
            const int w = DesktopHost.DefaultWidth, h = DesktopHost.DefaultHeight;
            // The panel in the middle, white letters on it, and the game dimmed (not hidden) around it.
            var panel = Raylib.GetImageColor(image, w / 2 - 150, h / 2);
            Assert.True(panel.R < 40 && panel.G < 45 && panel.B < 60, $"no dark panel in the middle: {panel}");
            var white = 0;
            for (var y = h / 2 - 60; y < h / 2 + 60; y++)
            {
                for (var x = w / 2 - 140; x < w / 2 + 140; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    white += c.R > 220 && c.G > 220 && c.B > 220 ? 1 : 0;
                }
            }
            // The area searched is 280 by 120, or 33600 pixels, of which more than 300 must be
            // nearly white.
            Assert.True(white > 300, $"no title on the panel ({white} white pixels)");
            var corner = Raylib.GetImageColor(image, 10, 10);
            // The background's green of 0.6 is 153 undimmed, so a lower value shows the dimming.
            // Above 40 and greater than red, it shows that the scene is still visible.
            Assert.True(corner.G > corner.R && corner.G > 40 && corner.G < 153, $"the game around the panel is not dimmed: {corner}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
