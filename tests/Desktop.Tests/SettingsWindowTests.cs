/*
 * Plays the game in its real window with a fake keyboard and checks window modes and saved
 * settings. Play starts a new engine on the test's data folder and hands each frame to a script,
 * which taps keys, notes what it sees and decides when to quit. Because the folder outlives a
 * single run, a second Play in the same test sees what the first one saved. Values are noted
 * inside the scripts, while the window is open, and compared after the run.
 */
using Raylib_cs;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>The window's modes and the settings, through the real window and frame loop, driven by a keyboard of the test's.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Runs the game in its window on the data folder; <paramref name="script"/> presses keys by frame number and returns false to quit.</summary>
    private int Play(FakeKeyboard keys, Func<int, GameEngine, bool> script, DesktopOptions? options = null)
    {
        var engine = TiltRoomApp.Start(new GameOptions { DataDirectory = _dir, Seed = 4 });
        // Sound is off unless the caller passes options. The settings test passes plain ones, so
        // that a muted state there comes from the saved setting and not from the command's switch.
        var host = new DesktopHost(engine, options ?? new DesktopOptions { Mute = true })
        {
            Keyboard = keys,
            Gamepad = new FakePad { Connected = false },
            BeforeFrame = frame =>
            {
                // The keyboard moves on before the script runs, so a key the script taps belongs
                // to the frame about to be played.
                keys.NextFrame();
                if (!script(frame, engine))
                {
                    engine.App.Quit();
                }
            },
        };
        return host.Run();
    }

    [DisplayFact]
    public void F11_and_Alt_Enter_switch_borderless_fullscreen_and_back_and_the_window_size_comes_back()
    {
        var keys = new FakeKeyboard();
        // Three readings are taken: windowed at frame 5, after F11 at frame 20 and after Alt+Enter
        // at frame 35. The 15 frames between them give the window time to change.
        var sizes = new List<(int W, int H, bool Full)>();
        (int W, int H) monitor = default;
        var code = Play(keys, (frame, _) =>
        {
            switch (frame)
            {
                case 5:
                    // The monitor can be asked for its size only while the window is open, hence
                    // inside the script.
                    monitor = (Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
                    sizes.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowMode.IsFullscreen));
                    keys.Tap(KeyboardKey.F11);
                    break;
                case 20:
                    sizes.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowMode.IsFullscreen));
                    // Alt has to be down in the frame where Enter is tapped; it is let go one
                    // frame later so that it colours no other key.
                    keys.Hold(KeyboardKey.LeftAlt, true);
                    keys.Tap(KeyboardKey.Enter);
                    break;
                case 21:
                    keys.Hold(KeyboardKey.LeftAlt, false);
                    break;
                case 35:
                    sizes.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowMode.IsFullscreen));
                    break;
            }
            return frame < 36;
        });
        Assert.Equal(0, code);
        Assert.Equal(3, sizes.Count);
        Assert.Equal((DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, false), sizes[0]);
        Assert.Equal((monitor.W, monitor.H, true), sizes[1]);
        // Compared with the first reading, so leaving fullscreen must restore the window's earlier
        // size, not just its mode.
        Assert.Equal(sizes[0], sizes[2]);
        // Alt+Enter is the window's, not a press of the focused button.
        Assert.Equal(GlobalDataScript.E_GAME_MODE.PLAY, GlobalDataScript.GameMode);
    }

    [DisplayFact]
    public void Every_setting_made_in_the_menu_is_honoured_at_the_next_start()
    {
        var keys = new FakeKeyboard();
        // Escape, Settings; music down 3, effects down 1, mute, language to English then Japanese, fullscreen, reminders off; out and Quit.
        var presses = new[]
        {
            KeyboardKey.Escape, KeyboardKey.Down, KeyboardKey.Enter,
            KeyboardKey.Left, KeyboardKey.Left, KeyboardKey.Left, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Down, KeyboardKey.Enter,
            KeyboardKey.Down, KeyboardKey.Right, KeyboardKey.Right, KeyboardKey.Down, KeyboardKey.Enter, KeyboardKey.Down, KeyboardKey.Enter,
            KeyboardKey.Escape, KeyboardKey.Down, KeyboardKey.Enter,
        };
        // Gathered over all frames, since the setting takes effect partway through the key
        // presses.
        var fullscreenInFirstRun = false;
        var turns = 0;
        var code = Play(keys, (frame, _) =>
        {
            turns = frame;
            // After the first scene's veil has lifted (it holds the input back).
            var at = frame - 90;
            // One key goes out every third frame: the first at frame 90, the second at 93 and the
            // twentieth and last at 147. The gaps keep neighbouring presses of the same key apart.
            if (at >= 0 && at % 3 == 0 && at / 3 < presses.Length)
            {
                keys.Tap(presses[at / 3]);
            }
            fullscreenInFirstRun |= WindowMode.IsFullscreen;
            return frame < 400;
        }, new DesktopOptions());
        Assert.Equal(0, code);
        Assert.True(fullscreenInFirstRun, "the fullscreen setting did nothing");
        // The script itself would stop the run only at frame 400, leaving turns at 400, so a lower
        // figure means the menu ended it.
        Assert.True(turns < 399, "the menu's Quit did not end the game");

        var seen = default((bool Full, bool Muted, int Language, int Music, int Effects, bool Reminders));
        // This run presses no key, so whatever it finds at frame 3 was loaded from the folder.
        code = Play(new FakeKeyboard(), (frame, engine) =>
        {
            if (frame == 3)
            {
                var s = PlayerSettings.Of(engine);
                seen = (WindowMode.IsFullscreen, SoundSwitch.Of(engine).Muted, LanguageScript.LanguageNo, s.MusicVolume, s.EffectsVolume, s.Reminders);
            }
            return frame < 4;
        }, new DesktopOptions());
        Assert.Equal(0, code);
        // Three presses down on the music and one on the effects leave 7 and 9, each press taking
        // one step from 10.
        Assert.Equal((true, true, LanguageScript.SYSTEM_LANGUAGE_JP, 7, 9, false), seen);
        // Reminders switched off: leaving scheduled none.
        Assert.Empty(LocalNotifications.Pending(_dir, DateTime.Now));
    }
}
