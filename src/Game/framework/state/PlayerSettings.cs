using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// The player's settings, kept in the store beside the progress: volumes, mute, language, fullscreen and whether
/// reminders are sent. A value out of range in the file reads as its default.
/// </summary>
public sealed class PlayerSettings(PreferenceStore prefs)
{
    /// <summary>Volumes go in steps from 0 (silent) to this.</summary>
    public const int MaxVolume = 10;

    /// <summary>The tunes (jingles, fanfares): 0 to <see cref="MaxVolume"/>.</summary>
    public int MusicVolume
    {
        get => Volume(SavedKeys.MusicVolume);
        set => prefs.SetInt(SavedKeys.MusicVolume, Math.Clamp(value, 0, MaxVolume));
    }

    /// <summary>Every other sound: 0 to <see cref="MaxVolume"/>.</summary>
    public int EffectsVolume
    {
        get => Volume(SavedKeys.EffectsVolume);
        set => prefs.SetInt(SavedKeys.EffectsVolume, Math.Clamp(value, 0, MaxVolume));
    }

    public bool Muted
    {
        get => prefs.GetInt(SavedKeys.SoundMuted) == 1;
        set => prefs.SetInt(SavedKeys.SoundMuted, value ? 1 : 0);
    }

    /// <summary>"ja", "en", or "" for the desktop's language.</summary>
    public string Language
    {
        get => prefs.GetString(SavedKeys.Language) is "ja" or "en" ? prefs.GetString(SavedKeys.Language) : "";
        set => prefs.SetString(SavedKeys.Language, value is "ja" or "en" ? value : "");
    }

    public bool Fullscreen
    {
        get => prefs.GetInt(SavedKeys.Fullscreen) == 1;
        set => prefs.SetInt(SavedKeys.Fullscreen, value ? 1 : 0);
    }

    /// <summary>Whether leaving the game schedules reminders (on unless switched off).</summary>
    public bool Reminders
    {
        get => prefs.GetInt(SavedKeys.RemindersOn, 1) != 0;
        set => prefs.SetInt(SavedKeys.RemindersOn, value ? 1 : 0);
    }

    public static PlayerSettings Of(GameEngine engine) => new(engine.Prefs);

    private int Volume(string key)
    {
        var v = prefs.GetInt(key, MaxVolume);
        return v is >= 0 and <= MaxVolume ? v : MaxVolume;
    }
}
