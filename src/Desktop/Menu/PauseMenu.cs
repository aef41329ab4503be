using System.Numerics;
using Selvane;
using TiltRoom.Platform;
using static LabelScript;

namespace TiltRoom.Desktop;

/// <summary>
/// The pause menu over the game (Resume, Settings, Quit) and its settings page, walked by keys, pad or mouse.
/// While it is open the game is paused as by a focus loss. Every change is saved at once with the progress.
/// </summary>
public sealed class PauseMenu(GameEngine engine)
{
    public enum Page
    {
        Closed,
        Main,
        Settings,
    }

    public enum Row
    {
        Resume,
        Settings,
        Quit,
        Music,
        Effects,
        Mute,
        Language,
        Fullscreen,
        Reminders,
        Back,
    }

    private static readonly Row[] MainRows = [Row.Resume, Row.Settings, Row.Quit];
    private static readonly Row[] SettingsRows = [Row.Music, Row.Effects, Row.Mute, Row.Language, Row.Fullscreen, Row.Reminders, Row.Back];
    private static readonly string[] Languages = ["", "en", "ja"];

    private readonly PlayerSettings _settings = PlayerSettings.Of(engine);

    public Page Shown { get; private set; }

    public bool IsOpen => Shown != Page.Closed;

    /// <summary>The row the keys and pad are on.</summary>
    public int Focus { get; private set; }

    /// <summary>Quit was chosen: the game ends, saving as a close does.</summary>
    public bool QuitChosen { get; private set; }

    public IReadOnlyList<Row> Rows => Shown switch
    {
        Page.Main => MainRows,
        Page.Settings => SettingsRows,
        _ => [],
    };

    public PlayerSettings Settings => _settings;

    public void Open()
    {
        Shown = Page.Main;
        Focus = 0;
    }

    /// <summary>Takes this frame's keys and pad: up and down choose a row, left and right change its value, a press picks it, back goes back.</summary>
    public void Handle(NavInput nav)
    {
        if (nav.Back || nav.Menu)
        {
            GoBack(closeAll: nav.Menu);
            return;
        }
        var move = nav.Move != Vector2.Zero ? nav.Move : nav.KeyMove;
        var count = Rows.Count;
        if (move.Y != 0f)
        {
            Focus = (Focus + (move.Y > 0f ? count - 1 : 1)) % count;
        }
        if (nav.Next)
        {
            Focus = (Focus + 1) % count;
        }
        if (move.X != 0f)
        {
            Change(Rows[Focus], move.X > 0f ? 1 : -1);
        }
        if (nav.Press)
        {
            Pick(Rows[Focus]);
        }
    }

    /// <summary>A click at a window point (pixels, y down): on a row it focuses and picks it; on a value, its left part lowers it.</summary>
    public void Click(Vector2 point, int width, int height)
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            var box = PauseMenuLayout.Row(i, Rows.Count, width, height);
            if (point.X < box.X || point.X > box.X + box.Width || point.Y < box.Y || point.Y > box.Y + box.Height)
            {
                continue;
            }
            Focus = i;
            if (Value(Rows[i]) is not null && point.X < box.X + box.Width * PauseMenuLayout.ValueSplit)
            {
                Pick(Rows[i]);
            }
            else if (Value(Rows[i]) is not null)
            {
                Change(Rows[i], point.X < box.X + box.Width * PauseMenuLayout.LowerEnd ? -1 : 1);
            }
            else
            {
                Pick(Rows[i]);
            }
            return;
        }
    }

    public string Title => Shown == Page.Settings ? GetStr(eLABEL_NO.MENU_SETTINGS) : GetStr(eLABEL_NO.PAUSED);

    public static string Hint => GetStr(eLABEL_NO.MENU_HINT);

    public static string Label(Row row) => GetStr(row switch
    {
        Row.Resume => eLABEL_NO.MENU_RESUME,
        Row.Settings => eLABEL_NO.MENU_SETTINGS,
        Row.Quit => eLABEL_NO.QUIT,
        Row.Music => eLABEL_NO.SETTING_MUSIC,
        Row.Effects => eLABEL_NO.SETTING_EFFECTS,
        Row.Mute => eLABEL_NO.SETTING_MUTE,
        Row.Language => eLABEL_NO.SETTING_LANGUAGE,
        Row.Fullscreen => eLABEL_NO.SETTING_FULLSCREEN,
        Row.Reminders => eLABEL_NO.SETTING_REMINDERS,
        _ => eLABEL_NO.BACK,
    });

    /// <summary>The row's value as shown ("7", "On", "English"), none for a row that is only picked.</summary>
    public string? Value(Row row) => row switch
    {
        Row.Music => Volume(_settings.MusicVolume),
        Row.Effects => Volume(_settings.EffectsVolume),
        Row.Mute => OnOff(SoundSwitch.Of(engine).Muted),
        Row.Language => GetStr(_settings.Language switch
        {
            "en" => eLABEL_NO.LANGUAGE_ENGLISH,
            "ja" => eLABEL_NO.LANGUAGE_JAPANESE,
            _ => eLABEL_NO.LANGUAGE_DESKTOP,
        }),
        Row.Fullscreen => OnOff(_settings.Fullscreen),
        Row.Reminders => OnOff(_settings.Reminders),
        _ => null,
    };

    /// <summary>Every text the menu can show in the current language (the fit check measures them).</summary>
    public static IEnumerable<string> AllTexts()
    {
        yield return GetStr(eLABEL_NO.PAUSED);
        yield return Hint;
        foreach (var row in Enum.GetValues<Row>())
        {
            yield return Label(row);
        }
        foreach (var label in new[] { eLABEL_NO.LANGUAGE_DESKTOP, eLABEL_NO.LANGUAGE_ENGLISH, eLABEL_NO.LANGUAGE_JAPANESE, eLABEL_NO.SETTING_ON, eLABEL_NO.SETTING_OFF })
        {
            yield return GetStr(label);
        }
    }

    private static string Volume(int v) => $"< {v} >";

    private static string OnOff(bool on) => GetStr(on ? eLABEL_NO.SETTING_ON : eLABEL_NO.SETTING_OFF);

    private void GoBack(bool closeAll)
    {
        if (Shown == Page.Settings && !closeAll)
        {
            Shown = Page.Main;
            Focus = Array.IndexOf(MainRows, Row.Settings);
            return;
        }
        Shown = Page.Closed;
    }

    private void Pick(Row row)
    {
        switch (row)
        {
            case Row.Resume:
                Shown = Page.Closed;
                break;
            case Row.Settings:
                Shown = Page.Settings;
                Focus = 0;
                break;
            case Row.Quit:
                QuitChosen = true;
                Shown = Page.Closed;
                break;
            case Row.Back:
                GoBack(closeAll: false);
                break;
            case Row.Music or Row.Effects:
                // A press steps the volume up, from the top back to silence.
                var v = row == Row.Music ? _settings.MusicVolume : _settings.EffectsVolume;
                Change(row, v >= PlayerSettings.MaxVolume ? -PlayerSettings.MaxVolume : 1);
                break;
            default:
                Change(row, 1);
                break;
        }
    }

    private void Change(Row row, int step)
    {
        switch (row)
        {
            case Row.Music:
                _settings.MusicVolume += step;
                break;
            case Row.Effects:
                _settings.EffectsVolume += step;
                break;
            case Row.Mute:
                var sound = SoundSwitch.Of(engine);
                sound.Muted = !sound.Muted;
                _settings.Muted = sound.Muted;
                break;
            case Row.Language:
                var at = Array.IndexOf(Languages, _settings.Language);
                _settings.Language = Languages[(at + (step > 0 ? 1 : Languages.Length - 1)) % Languages.Length];
                LanguageScript.Use(_settings.Language.Length > 0 ? _settings.Language : AppServices.LanguageFromEnvironment());
                break;
            case Row.Fullscreen:
                _settings.Fullscreen = !_settings.Fullscreen;
                break;
            case Row.Reminders:
                _settings.Reminders = !_settings.Reminders;
                if (!_settings.Reminders)
                {
                    // Those this pause scheduled go too, or quitting from here would still hand them over.
                    LocalNotifications.Of(engine).CancelAllScheduledNotifications();
                }
                break;
            default:
                return;
        }
        engine.Prefs.Save();
    }
}
