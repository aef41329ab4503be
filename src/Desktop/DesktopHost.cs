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

    // A stall (window dragged, debugger) is not replayed as one huge frame.
    private const float MaxFrameDelta = 0.1f;

    /// <summary>Below this a gamepad stick counts as let go.</summary>
    private const float StickRest = 0.02f;

    private readonly Func<GameEngine> _create;
    private readonly DesktopOptions _options;
    private GameEngine _engine = null!;
    private readonly KeyboardSteering _keys = new();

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

    internal SceneRenderer Scene { get; } = new();

    internal UiRenderer Ui { get; } = new();

    internal GoalMarker GoalMarker { get; } = new();

    /// <summary>Whether an X display is there to open a window on.</summary>
    public static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public int Run()
    {
        // A signal during the start is kept and ends the loop at once: the close path still runs.
        using var leave = new LeaveRequest();
        // Nothing of the engine touches the window, so it is built (and its sprites drawn) on another thread meanwhile.
        var making = Task.Run(() =>
        {
            var engine = _create();
            UiRenderer.Prepare(engine);
            return engine;
        });
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The icon is drawn in memory only, so it too is made meanwhile.
        var drawingIcon = Task.Run(GameIcon.Create);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(DefaultWidth, DefaultHeight, "TiltRoom");
        if (!IsWindowReady())
        {
            Log.Error("The window could not be opened (no usable X display or OpenGL).");
            return 1;
        }
        var icon = drawingIcon.GetAwaiter().GetResult();
        SetWindowIcon(icon);
        UnloadImage(icon);
        try
        {
            _engine = making.GetAwaiter().GetResult();
        }
        catch (Exception e) when (IsDataFolderFault(e))
        {
            Log.Error($"Cannot use the data folder: {e.Message}");
            CloseWindow();
            return 1;
        }
        // Past this point the X library's exit on a lost window or display would skip the close.
        XConnection.Install(_engine.Shutdown);
        // Raylib's own cap ends each wait spinning; the pacer sleeps instead.
        SetTargetFPS(0);
        var pacer = new FramePacer(UncappedFrameRate ? 0 : 60);

        var exitCode = 0;
        var scene = Scene;
        var ui = Ui;
        var ads = new AdOverlayRenderer();
        var fader = new SceneFader();
        var portrait = new ResultPortrait();
        var overlay = new PauseOverlay();
        var pause = new PauseSwitch();
        var stageFileError = new StageFileErrorRenderer();
        if (StageFileWatcher.Of(_engine) is { } watcher)
        {
            watcher.Watching = true;
        }
        using var audio = new AudioPlayer(_options.Mute);
        SoundSwitch.Of(_engine).Muted = _options.Mute;
        var trace = _options.TraceState is null ? null : new StateTrace(_options.TraceState, _engine);

        void DrawFrame()
        {
            if (!pause.Paused || !overlay.HasStill)
            {
                scene.Draw(_engine);
                GoalMarker.Draw(_engine, scene);
                ui.Draw(_engine);
                portrait.Draw(_engine, scene);
                ads.Draw(_engine, ui.Font);
                stageFileError.Draw(_engine);
                NoticeRenderer.Draw(_engine, ui.Font);
                fader.Draw(GetTime());
            }
            if (pause.Paused)
            {
                if (!overlay.HasStill)
                {
                    overlay.Capture();
                }
                overlay.Draw(ui.Font);
            }
        }

        try
        {
            var saved = false;
            var frame = 0;
            var last = _options.Frames;
            while (!WindowShouldClose() && !_engine.QuitRequested && !leave.Requested && (last is null || frame < last))
            {
                var minimised = IsWindowMinimized();
                if (pause.Update(IsWindowFocused(), minimised, IsMouseButtonPressed(MouseButton.Left), IsMouseButtonDown(MouseButton.Left)))
                {
                    var paused = pause.Paused;
                    Log.Info(paused ? "Paused: the window lost focus or was minimised." : "Resumed.");
                    _engine.SetPaused(paused);
                    audio.SetPaused(paused);
                    if (!paused)
                    {
                        overlay.Forget();
                    }
                }

                var sound = SoundSwitch.Of(_engine);
                if (IsKeyPressed(KeyboardKey.M))
                {
                    sound.Muted = !sound.Muted;
                }
                audio.Muted = sound.Muted;
                // Kept current while paused too: the UI is drawn by the same mapping its hit-testing uses.
                _engine.Input.SetScreenSize(GetScreenWidth(), GetScreenHeight());
                var delta = pacer.NextDelta();
                var fading = fader.Fading(GetTime());
                if (!pause.Paused)
                {
                    FeedInput(pause.HoldsPointer || fading);
                    _engine.Tick(FixedFrameDelta ?? Math.Min(delta, MaxFrameDelta));
                }
                fader.Update(_engine, GetTime());
                audio.Update(_engine);
                if (pause.Paused && !overlay.Due(minimised))
                {
                    // Nothing new to show: only look at the window's events again, a frame's time from now.
                    pacer.Wait(paused: true);
                    PollInputEvents();
                    continue;
                }
                trace?.Write(_engine, scene, GoalMarker, pause.Paused, fader.Fading(GetTime()));

                BeginDrawing();
                DrawFrame();
                frame++;
                if (StateTrace.RequestedShot(_options.ShotRequest) is { } requested)
                {
                    SaveScreenshot(requested);
                }
                if (_options.Screenshot is not null && frame == last)
                {
                    saved = true;
                    exitCode = SaveScreenshot(_options.Screenshot) ? 0 : 1;
                }
                // Waiting before the swap: the events are read right after it, fresh for the next frame.
                pacer.Wait(pause.Paused);
                EndDrawing();
                AfterFrame?.Invoke();
            }
            if (_options.Screenshot is not null && !saved)
            {
                // The loop ended early (window closed, game quit): draw the final picture once more to save it.
                BeginDrawing();
                DrawFrame();
                exitCode = SaveScreenshot(_options.Screenshot) ? 0 : 1;
                EndDrawing();
            }
        }
        finally
        {
            XConnection.Release();
            _engine.Shutdown();
            overlay.Forget();
            ui.Unload();
            portrait.Unload();
            scene.Unload();
            audio.Dispose();
            CloseWindow();
        }
        return leave.ExitCode ?? exitCode;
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
