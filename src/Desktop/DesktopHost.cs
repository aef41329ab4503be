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

    /// <summary>Logged once the first frame has been presented.</summary>
    public const string FirstFrameShown = "First frame shown.";

    // A stall (window dragged, debugger) is not replayed as one huge frame.
    private const float MaxFrameDelta = 0.1f;

    private readonly Func<GameEngine> _create;
    private readonly DesktopOptions _options;
    private GameEngine _engine = null!;
    private readonly PauseSwitch _pause = new();
    private readonly RaylibKeyboard _keyboard = new();
    private Vector2 _lastMouse;

    // What one run of the window holds, made once the window is open.
    private FramePacer _pacer = null!;
    private FramePicture _picture = null!;
    private AudioPlayer _audio = null!;
    private PlayerSettings _settings = null!;
    private KeysAndPad _keysAndPad = null!;
    private StateTrace? _trace;
    private int _frame;
    private int _turn;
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

    /// <summary>
    /// The host is the program (not a test or a bench inside another process): signals and the X library's
    /// errors, which belong to the whole process, become ways of leaving this window.
    /// </summary>
    public bool OwnsProcess { get; init; }

    /// <summary>Called after each presented frame (benchmarks time it).</summary>
    internal Action? AfterFrame { get; init; }

    /// <summary>Called with each game tick's time in milliseconds (benchmarks keep it apart from drawing).</summary>
    internal Action<double>? AfterTick { get; init; }

    internal SceneRenderer Scene { get; } = new();

    internal UiRenderer Ui { get; } = new();

    internal GoalMarker GoalMarker { get; } = new();

    /// <summary>The keyboard read each frame: the window's unless a test gives its own.</summary>
    public IKeyboard? Keyboard { get; init; }

    /// <summary>The pad read each frame: raylib's first gamepad unless a test gives its own.</summary>
    public IGamepad Gamepad { get; init; } = new RaylibGamepad();

    /// <summary>Called before each turn of the frame loop reads its input, with the turn's number, drawn or not (tests press keys from it).</summary>
    public Action<int>? BeforeFrame { get; init; }

    /// <summary>The keys' and pad's part of each frame, the pause menu with it, once the window is open.</summary>
    public KeysAndPad Keys => _keysAndPad;

    /// <summary>Whether an X display is there to open a window on.</summary>
    public static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public int Run()
    {
        // A signal during the start is kept and ends the loop at once: the close still runs.
        using var leave = new LeaveRequest(OwnsProcess);
        var making = StartMakingGame();
        if (!OpenWindow() || !TakeGame(making))
        {
            return 1;
        }
        // Past this point the X library's exit on a lost window or display would skip the close.
        if (OwnsProcess)
        {
            XConnection.Install(_engine.Shutdown);
        }
        // Raylib's own cap ends each wait spinning; the pacer sleeps instead.
        SetTargetFPS(0);
        _pacer = new FramePacer(UncappedFrameRate ? 0 : 60);
        _picture = new FramePicture(Scene, Ui, GoalMarker);
        _settings = PlayerSettings.Of(_engine);
        // --mute holds for this run only; a mute set in the game is kept for the next start.
        var muted = _options.Mute || _settings.Muted;
        // Opened once the first picture is shown: the device takes several ms the first frame need not wait for.
        _audio = new AudioPlayer(muted, openNow: false);
        if (StageFileWatcher.Of(_engine) is { } watcher)
        {
            watcher.Watching = true;
        }
        SoundSwitch.Of(_engine).Muted = muted;
        _keysAndPad = new KeysAndPad(_engine);
        WindowMode.Apply(_settings.Fullscreen);
        _trace = _options.TraceState is null ? null : new StateTrace(_options.TraceState, _engine);
        try
        {
            while (!WindowShouldClose() && !_engine.QuitRequested && !leave.Requested && !Keys.Menu.QuitChosen && (_options.Frames is not { } last || _frame < last))
            {
                BeforeFrame?.Invoke(_turn++);
                var minimised = IsWindowMinimized();
                var nav = ReadKeysAndPad();
                FollowFocus(minimised);
                var menuWasOpen = Keys.Menu.IsOpen;
                var menuTook = FollowMenu(nav);
                FollowSound();
                // The keys the menu took this frame are not the game's as well.
                TickGame(menuTook ? default : nav);
                // An open menu is drawn again when something may have changed on it, or a shot is asked for.
                var menuChanged = Keys.Menu.IsOpen && (!menuWasOpen || nav.Any || IsMouseButtonPressed(MouseButton.Left)
                    || (_options.ShotRequest is { } request && File.Exists(request)));
                if (!menuChanged && !_picture.Due(_engine.Paused, minimised))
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

    /// <summary>Nothing of the engine touches the window, so it is built (its sprites drawn, the font baked) on other threads meanwhile.</summary>
    private Task<GameEngine> StartMakingGame() => Task.Run(() =>
    {
        var font = Task.Run(Ui.PrepareFont);
        var engine = _create();
        UiRenderer.Prepare(engine);
        font.GetAwaiter().GetResult();
        return engine;
    });

    private static bool OpenWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The icon is drawn in memory only, so it too is made meanwhile.
        var drawingIcon = Task.Run(static () => GameIcon.Create());
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(DefaultWidth, DefaultHeight, "TiltRoom");
        if (!IsWindowReady())
        {
            Log.Error("The window could not be opened (no usable X display or OpenGL).");
            return false;
        }
        // Escape belongs to the game's menus; the window's close button and the menu's Quit end the game.
        SetExitKey(KeyboardKey.Null);
        WindowMode.FitFirstWindow();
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

    /// <summary>This frame's keys and pad; F11 and Alt+Enter switch fullscreen at once.</summary>
    private NavInput ReadKeysAndPad()
    {
        _keyboard.Poll();
        var nav = NavInput.Read(Keyboard ?? _keyboard, Gamepad);
        if (nav.Fullscreen)
        {
            _settings.Fullscreen = !_settings.Fullscreen;
            _engine.Prefs.Save();
        }
        WindowMode.Apply(_settings.Fullscreen);
        return nav;
    }

    /// <summary>Pauses the game while the window is out of focus or minimised, and resumes it.</summary>
    private void FollowFocus(bool minimised)
    {
        _pause.Update(IsWindowFocused(), minimised, IsMouseButtonPressed(MouseButton.Left) && !Keys.Menu.IsOpen, IsMouseButtonDown(MouseButton.Left));
        HoldWhilePaused();
    }

    /// <summary>The open menu takes the keys and the clicks; true when it took this frame's.</summary>
    private bool FollowMenu(NavInput nav)
    {
        var took = !_pause.Paused && Keys.HandleMenu(nav, IsMouseButtonPressed(MouseButton.Left) ? GetMousePosition() : null, GetScreenWidth(), GetScreenHeight());
        HoldWhilePaused();
        return took;
    }

    /// <summary>The menu pauses the game as a focus loss does; it runs again once neither holds it.</summary>
    private void HoldWhilePaused()
    {
        var paused = _pause.Paused || Keys.Menu.IsOpen;
        if (paused == _engine.Paused)
        {
            return;
        }
        Log.Info(!paused ? "Resumed." : _pause.Paused ? "Paused: the window lost focus or was minimised." : "Paused: the menu is open.");
        _engine.SetPaused(paused);
        _audio.SetPaused(paused);
        if (!paused)
        {
            _picture.Resumed();
        }
    }

    /// <summary>M mutes; a mute from the key, the sound icon or the menu is kept; the volumes follow the settings.</summary>
    private void FollowSound()
    {
        var sound = SoundSwitch.Of(_engine);
        if ((Keyboard ?? _keyboard).Pressed(KeyboardKey.M) && !Keys.Menu.IsOpen)
        {
            sound.Muted = !sound.Muted;
        }
        if (sound.Muted != _audio.Muted)
        {
            _settings.Muted = sound.Muted;
        }
        _audio.Muted = sound.Muted;
        _audio.MusicVolume = _settings.MusicVolume / (float)PlayerSettings.MaxVolume;
        _audio.EffectsVolume = _settings.EffectsVolume / (float)PlayerSettings.MaxVolume;
    }

    /// <summary>One frame of the game, unless paused; the sound and the scene veil follow it either way.</summary>
    private void TickGame(NavInput nav)
    {
        // Kept current while paused too: the UI is drawn by the same mapping its hit-testing uses.
        _engine.Input.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        var delta = _pacer.NextDelta();
        var fading = _picture.Fader.Fading(GetTime());
        if (!_engine.Paused)
        {
            FeedInput(_pause.HoldsPointer || fading, nav);
            // Escape may have opened the menu just now: the world stands still from this frame on.
            if (!Keys.Menu.IsOpen)
            {
                var ticking = System.Diagnostics.Stopwatch.GetTimestamp();
                _engine.Tick(FixedFrameDelta ?? Math.Min(delta, MaxFrameDelta));
                AfterTick?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(ticking).TotalMilliseconds);
            }
        }
        _picture.Fader.Update(_engine, GetTime());
        _audio.Update(_engine);
    }

    /// <summary>Draws the frame, saves any shot asked for, then waits for the frame's deadline and swaps.</summary>
    private void PresentFrame()
    {
        _trace?.Write(_engine, Scene, GoalMarker, _engine.Paused, _picture.Fader.Fading(GetTime()), Keys.Menu.Shown);
        BeginDrawing();
        _picture.Draw(_engine, _engine.Paused, Keys);
        _frame++;
        if (StateTrace.RequestedShot(_options.ShotRequest) is { } requested)
        {
            SaveScreenshot(requested);
            StateTrace.ShotTaken(_options.ShotRequest!);
        }
        if (_options.Screenshot is not null && _frame == _options.Frames)
        {
            _shotSaved = true;
            _exitCode = SaveScreenshot(_options.Screenshot) ? 0 : 1;
        }
        // Waiting before the swap: the events are read right after it, fresh for the next frame.
        _pacer.Wait(_engine.Paused);
        EndDrawing();
        if (_frame == 1)
        {
            // Start-up is judged to here (the start-up bench reads this line).
            Log.Info(FirstFrameShown);
            _audio.Open();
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
        _picture.Draw(_engine, _engine.Paused, Keys);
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

    /// <summary>Passes this frame's mouse, keys and pad to the engine; a held-back press reads as not held.</summary>
    private void FeedInput(bool holdBack, NavInput nav)
    {
        var h = GetScreenHeight();
        var input = _engine.Input;
        var mouse = GetMousePosition();
        var mouseDown = !holdBack && IsMouseButtonDown(MouseButton.Left);
        if (mouse != _lastMouse)
        {
            Keys.Focus.Hide();
        }
        _lastMouse = mouse;
        if (!Keys.Feed(holdBack ? default : nav, mouseDown))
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
        var image = ScreenPixels.Read();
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
