using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>The game in a window: the engine's frame loop at the display rate, input, drawing, sound.</summary>
public sealed class DesktopHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Logged once the first frame has been presented.</summary>
    public const string FirstFrameShown = "First frame shown.";

    // A stall (window dragged, debugger) is not replayed as one huge frame.
    private const float MaxFrameDelta = 0.1f;

    /// <summary>Below this a gamepad stick counts as let go.</summary>
    private const float StickRest = 0.02f;

    private readonly Func<GameEngine> _create;
    private readonly DesktopOptions _options;
    private GameEngine _engine = null!;
    private readonly KeyboardSteering _keys = new();
    private readonly PauseSwitch _pause = new();

    // What one run of the window holds, made once the window is open.
    private FramePacer _pacer = null!;
    private FramePicture _picture = null!;
    private AudioPlayer _audio = null!;
    private StateTrace? _trace;
    private int _frame;
    private bool _shotSaved;
    private int _exitCode;

    public DesktopHost(GameEngine engine, DesktopOptions options) : this(() => engine, options)
    {
    }

    /// <summary>The game is made while the window opens (both take a while; they do not depend on each other).</summary>
    public DesktopHost(Func<GameEngine> create, DesktopOptions options)
    {
        _create = create;
        _options = options;
    }

    /// <summary>A folder or file that cannot be made or written: told to the player, not a crash.</summary>
    internal static bool IsDataFolderFault(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>Runs as fast as the machine allows instead of the display rate (benchmarks).</summary>
    internal bool UncappedFrameRate { get; init; }

    /// <summary>Every frame ticks the game by this many seconds instead of the frame's time (benchmarks).</summary>
    internal float? FixedFrameDelta { get; init; }

    /// <summary>Called after each presented frame (benchmarks time it).</summary>
    internal Action? AfterFrame { get; init; }

    /// <summary>Called with each game tick's time in milliseconds (benchmarks keep it apart from drawing).</summary>
    internal Action<double>? AfterTick { get; init; }

    internal SceneRenderer Scene { get; } = new();

    internal UiRenderer Ui { get; } = new();

    internal GoalMarker GoalMarker { get; } = new();

    /// <summary>Whether an X display is there to open a window on.</summary>
    public static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public int Run()
    {
        // A signal during the start is kept and ends the loop at once: the close still runs.
        using var leave = new LeaveRequest();
        var making = StartMakingGame();
        if (!OpenWindow() || !TakeGame(making))
        {
            return 1;
        }
        // Past this point the X library's exit on a lost window or display would skip the close.
        XConnection.Install(_engine.Shutdown);
        // Raylib's own cap ends each wait spinning; the pacer sleeps instead.
        SetTargetFPS(0);
        _pacer = new FramePacer(UncappedFrameRate ? 0 : 60);
        _picture = new FramePicture(Scene, Ui, GoalMarker);
        _audio = new AudioPlayer(_options.Mute);
        if (StageFileWatcher.Of(_engine) is { } watcher)
        {
            watcher.Watching = true;
        }
        SoundSwitch.Of(_engine).Muted = _options.Mute;
        _trace = _options.TraceState is null ? null : new StateTrace(_options.TraceState, _engine);
        try
        {
            while (!WindowShouldClose() && !_engine.QuitRequested && !leave.Requested && (_options.Frames is not { } last || _frame < last))
            {
                var minimised = IsWindowMinimized();
                FollowFocus(minimised);
                FollowMuteKey();
                TickGame();
                if (!_picture.Due(_pause.Paused, minimised))
                {
                    // Nothing new to show: only look at the window's events again, a frame's time from now.
                    _pacer.Wait(paused: true);
                    PollInputEvents();
                    continue;
                }
                PresentFrame();
            }
            SaveMissedScreenshot();
        }
        finally
        {
            Close();
        }
        return leave.ExitCode ?? _exitCode;
    }

    /// <summary>Nothing of the engine touches the window, so it is built (and its sprites drawn) on another thread meanwhile.</summary>
    private Task<GameEngine> StartMakingGame() => Task.Run(() =>
    {
        var engine = _create();
        UiRenderer.Prepare(engine);
        return engine;
    });

    private static bool OpenWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The icon is drawn in memory only, so it too is made meanwhile.
        var drawingIcon = Task.Run(GameIcon.Create);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(DefaultWidth, DefaultHeight, "TiltRoom");
        if (!IsWindowReady())
        {
            Log.Error("The window could not be opened (no usable X display or OpenGL).");
            return false;
        }
        var icon = drawingIcon.GetAwaiter().GetResult();
        SetWindowIcon(icon);
        UnloadImage(icon);
        return true;
    }

    private bool TakeGame(Task<GameEngine> making)
    {
        try
        {
            _engine = making.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (IsDataFolderFault(e))
        {
            Log.Error($"Cannot use the data folder: {e.Message}");
            CloseWindow();
            return false;
        }
    }

    /// <summary>Pauses the game while the window is out of focus or minimised, and resumes it.</summary>
    private void FollowFocus(bool minimised)
    {
        if (!_pause.Update(IsWindowFocused(), minimised, IsMouseButtonPressed(MouseButton.Left), IsMouseButtonDown(MouseButton.Left)))
        {
            return;
        }
        var paused = _pause.Paused;
        Log.Info(paused ? "Paused: the window lost focus or was minimised." : "Resumed.");
        _engine.SetPaused(paused);
        _audio.SetPaused(paused);
        if (!paused)
        {
            _picture.Resumed();
        }
    }

    private void FollowMuteKey()
    {
        var sound = SoundSwitch.Of(_engine);
        if (IsKeyPressed(KeyboardKey.M))
        {
            sound.Muted = !sound.Muted;
        }
        _audio.Muted = sound.Muted;
    }

    /// <summary>One frame of the game, unless paused; the sound and the scene veil follow it either way.</summary>
    private void TickGame()
    {
        // Kept current while paused too: the UI is drawn by the same mapping its hit-testing uses.
        _engine.Input.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        var delta = _pacer.NextDelta();
        var fading = _picture.Fader.Fading(GetTime());
        if (!_pause.Paused)
        {
            FeedInput(_pause.HoldsPointer || fading);
            var ticking = System.Diagnostics.Stopwatch.GetTimestamp();
            _engine.Tick(FixedFrameDelta ?? Math.Min(delta, MaxFrameDelta));
            AfterTick?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(ticking).TotalMilliseconds);
        }
        _picture.Fader.Update(_engine, GetTime());
        _audio.Update(_engine);
    }

    /// <summary>Draws the frame, saves any shot asked for, then waits for the frame's deadline and swaps.</summary>
    private void PresentFrame()
    {
        _trace?.Write(_engine, Scene, GoalMarker, _pause.Paused, _picture.Fader.Fading(GetTime()));
        BeginDrawing();
        _picture.Draw(_engine, _pause.Paused);
        _frame++;
        if (StateTrace.RequestedShot(_options.ShotRequest) is { } requested)
        {
            SaveScreenshot(requested);
        }
        if (_options.Screenshot is not null && _frame == _options.Frames)
        {
            _shotSaved = true;
            _exitCode = SaveScreenshot(_options.Screenshot) ? 0 : 1;
        }
        // Waiting before the swap: the events are read right after it, fresh for the next frame.
        _pacer.Wait(_pause.Paused);
        EndDrawing();
        if (_frame == 1)
        {
            // Start-up is judged to here (the start-up bench reads this line).
            Log.Info(FirstFrameShown);
        }
        AfterFrame?.Invoke();
    }

    /// <summary>The loop ended early (window closed, game quit): the final picture is drawn once more to save it.</summary>
    private void SaveMissedScreenshot()
    {
        if (_options.Screenshot is null || _shotSaved)
        {
            return;
        }
        BeginDrawing();
        _picture.Draw(_engine, _pause.Paused);
        _exitCode = SaveScreenshot(_options.Screenshot) ? 0 : 1;
        EndDrawing();
    }

    private void Close()
    {
        XConnection.Release();
        _engine.Shutdown();
        _picture.Unload();
        _audio.Dispose();
        CloseWindow();
    }

    /// <summary>Passes this frame's mouse and keys to the engine; a held-back press reads as not held.</summary>
    private void FeedInput(bool holdBack)
    {
        var h = GetScreenHeight();
        var input = _engine.Input;
        var mouse = GetMousePosition();
        var mouseDown = !holdBack && IsMouseButtonDown(MouseButton.Left);
        var primary = !holdBack && (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter) || IsKeyPressed(KeyboardKey.Space));
        if (mouseDown || !_keys.Feed(_engine, holdBack ? Vector2.Zero : KeyboardSteer(), primary))
        {
            input.SetPointer(mouseDown, new Vector2(mouse.X, h - mouse.Y));
        }
        var wheel = GetMouseWheelMove();
        if (wheel != 0)
        {
            input.AddScroll(wheel);
        }
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (System.Text.Rune.IsValid(c))
            {
                input.AddText(char.ConvertFromUtf32(c));
            }
        }
        if (IsKeyPressed(KeyboardKey.Backspace) || IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.AddText("\b");
        }
    }

    /// <summary>Arrows or WASD, else the first gamepad's left stick: x right, y up.</summary>
    private static Vector2 KeyboardSteer()
    {
        static float Axis(KeyboardKey a, KeyboardKey b, KeyboardKey c, KeyboardKey d)
            => (IsKeyDown(a) || IsKeyDown(b) ? 1f : 0f) - (IsKeyDown(c) || IsKeyDown(d) ? 1f : 0f);
        var keys = new Vector2(
            Axis(KeyboardKey.Right, KeyboardKey.D, KeyboardKey.Left, KeyboardKey.A),
            Axis(KeyboardKey.Up, KeyboardKey.W, KeyboardKey.Down, KeyboardKey.S));
        if (keys != Vector2.Zero || !IsGamepadAvailable(0))
        {
            return keys;
        }
        // The stick's own y points down; a resting stick's jitter is no steering (the game's dead zone still applies).
        var stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return stick.Length() < StickRest ? Vector2.Zero : stick;
    }

    /// <summary>Saves what has been drawn this frame, before the buffers swap.</summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (IsDataFolderFault(e))
        {
            Log.Error($"Screenshot could not be written to {full}: {e.Message}");
            return false;
        }
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, full))
            {
                Log.Error($"Screenshot could not be written to {full}.");
                return false;
            }
        }
        finally
        {
            UnloadImage(image);
        }
        Log.Info($"Screenshot saved to {full}.");
        return true;
    }
}
