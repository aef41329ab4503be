using System.Numerics;
using Raylib_cs;
using Selvane;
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

    private readonly Func<GameEngine> _create;
    private readonly DesktopOptions _options;
    private GameEngine _engine = null!;
    private readonly RaylibKeyboard _keyboard = new();
    private Vector2 _lastMouse;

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

    /// <summary>The pad read each frame: raylib's first gamepad unless a test gives its own.</summary>
    public IGamepad Gamepad { get; init; } = new RaylibGamepad();

    /// <summary>The keyboard read each frame: the window's unless a test gives its own.</summary>
    public IKeyboard? Keyboard { get; init; }

    /// <summary>The keys' and pad's part of each frame, once the window is open (tests read its menu).</summary>
    public KeysAndPad? Keys { get; private set; }

    /// <summary>Called before each frame's input is read, with the frame's number (tests feed keys and pads from it).</summary>
    public Action<int>? BeforeFrame { get; init; }

    /// <summary>Whether an X display is there to open a window on.</summary>
    public static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public int Run()
    {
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
        // Escape belongs to the game's menus; only the window's close button (and the menu's Quit) end it.
        SetExitKey(KeyboardKey.Null);
        WindowMode.FitFirstWindow();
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
        var settings = PlayerSettings.Of(_engine);
        // --mute holds for this run only; a mute set in the game is kept.
        var muted = _options.Mute || settings.Muted;
        using var audio = new AudioPlayer(muted);
        SoundSwitch.Of(_engine).Muted = muted;
        var keys = Keys = new KeysAndPad(_engine);
        var menu = keys.Menu;
        WindowMode.Apply(settings.Fullscreen);
        var trace = _options.TraceState is null ? null : new StateTrace(_options.TraceState, _engine);

        void DrawFrame()
        {
            if (!_engine.Paused || !overlay.HasStill)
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
            if (_engine.Paused)
            {
                if (!overlay.HasStill)
                {
                    overlay.Capture();
                }
                if (menu.IsOpen)
                {
                    overlay.DrawStill();
                    PauseMenuRenderer.Draw(menu, ui.Font);
                }
                else
                {
                    overlay.Draw(ui.Font);
                }
            }
            else
            {
                FocusRing.Draw(keys.Focus);
            }
        }

        try
        {
            var saved = false;
            var frame = 0;
            var last = _options.Frames;
            while (!WindowShouldClose() && !_engine.QuitRequested && !menu.QuitChosen && (last is null || frame < last))
            {
                BeforeFrame?.Invoke(frame);
                var minimised = IsWindowMinimized();
                pause.Update(IsWindowFocused(), minimised, IsMouseButtonPressed(MouseButton.Left) && !menu.IsOpen, IsMouseButtonDown(MouseButton.Left));
                _keyboard.Poll();
                var nav = NavInput.Read(Keyboard ?? _keyboard, Gamepad);
                if (nav.Fullscreen)
                {
                    settings.Fullscreen = !settings.Fullscreen;
                    _engine.Prefs.Save();
                }
                WindowMode.Apply(settings.Fullscreen);
                var menuWasOpen = menu.IsOpen;
                var menuTook = !pause.Paused && keys.HandleMenu(nav, IsMouseButtonPressed(MouseButton.Left) ? GetMousePosition() : null, GetScreenWidth(), GetScreenHeight());
                // The menu pauses the game as a focus loss does; the game runs again once neither holds it.
                var paused = pause.Paused || menu.IsOpen;
                if (paused != _engine.Paused)
                {
                    Log.Info(!paused ? "Resumed." : pause.Paused ? "Paused: the window lost focus or was minimised." : "Paused: the menu is open.");
                    _engine.SetPaused(paused);
                    audio.SetPaused(paused);
                    if (!paused)
                    {
                        overlay.Forget();
                    }
                }
                // An open menu is drawn again when something may have changed on it.
                var menuChanged = menu.IsOpen && (!menuWasOpen || nav.Any || nav.Fullscreen || IsMouseButtonPressed(MouseButton.Left)
                    || (_options.ShotRequest is { } request && File.Exists(request)));

                var sound = SoundSwitch.Of(_engine);
                if ((Keyboard ?? _keyboard).Pressed(KeyboardKey.M) && !menu.IsOpen)
                {
                    sound.Muted = !sound.Muted;
                }
                if (sound.Muted != audio.Muted)
                {
                    // The M key, the sound icon or the menu: the player's choice is kept for the next start.
                    settings.Muted = sound.Muted;
                }
                audio.Muted = sound.Muted;
                audio.MusicVolume = settings.MusicVolume / (float)PlayerSettings.MaxVolume;
                audio.EffectsVolume = settings.EffectsVolume / (float)PlayerSettings.MaxVolume;
                // Kept current while paused too: the UI is drawn by the same mapping its hit-testing uses.
                _engine.Input.SetScreenSize(GetScreenWidth(), GetScreenHeight());
                var delta = pacer.NextDelta();
                var fading = fader.Fading(GetTime());
                if (!_engine.Paused)
                {
                    // The keys that closed the menu this frame are the menu's.
                    FeedInput(pause.HoldsPointer || fading, menuTook ? default : nav, keys);
                    if (!menu.IsOpen)
                    {
                        _engine.Tick(FixedFrameDelta ?? Math.Min(delta, MaxFrameDelta));
                    }
                }
                fader.Update(_engine, GetTime());
                audio.Update(_engine);
                if (_engine.Paused && !menuChanged && !overlay.Due(minimised))
                {
                    // Nothing new to show: only look at the window's events again, a frame's time from now.
                    pacer.Wait(paused: true);
                    PollInputEvents();
                    continue;
                }
                trace?.Write(_engine, scene, GoalMarker, _engine.Paused, fader.Fading(GetTime()));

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
                pacer.Wait(_engine.Paused);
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
            _engine.Shutdown();
            overlay.Forget();
            ui.Unload();
            portrait.Unload();
            scene.Unload();
            audio.Dispose();
            CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Passes this frame's mouse, keys and pad to the engine; a held-back press reads as not held.</summary>
    private void FeedInput(bool holdBack, NavInput nav, KeysAndPad keys)
    {
        var h = GetScreenHeight();
        var input = _engine.Input;
        var mouse = GetMousePosition();
        var mouseDown = !holdBack && IsMouseButtonDown(MouseButton.Left);
        if (mouse != _lastMouse)
        {
            keys.Focus.Hide();
        }
        _lastMouse = mouse;
        if (!keys.Feed(holdBack ? default : nav, mouseDown))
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
        if ((Keyboard ?? _keyboard).Pressed(KeyboardKey.Backspace))
        {
            input.AddText("\b");
        }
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
