using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// The player's settings, kept in the store beside the progress: volumes, mute, language, fullscreen and whether
/// reminders are sent. A value out of range in the file reads as its default.
/// </summary>
public sealed class PlayerSettings(PreferenceStore prefs)
{
    private const string MusicVolumeKey = SavedKeys.MusicVolume;
    private const string EffectsVolumeKey = SavedKeys.EffectsVolume;
    private const string MutedKey = SavedKeys.SoundMuted;
    private const string LanguageKey = SavedKeys.Language;
    private const string FullscreenKey = SavedKeys.Fullscreen;
    private const string RemindersKey = SavedKeys.RemindersOn;

    /// <summary>Volumes go in steps from 0 (silent) to this.</summary>
    public const int MaxVolume = 10;

    /// <summary>The tunes (jingles, fanfares): 0 to <see cref="MaxVolume"/>.</summary>
    public int MusicVolume
    {
        get => Volume(MusicVolumeKey);
        set => prefs.SetInt(MusicVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    /// <summary>Every other sound: 0 to <see cref="MaxVolume"/>.</summary>
    public int EffectsVolume
    {
        get => Volume(EffectsVolumeKey);
        set => prefs.SetInt(EffectsVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    public bool Muted
    {
        get => prefs.GetInt(MutedKey) == 1;
        set => prefs.SetInt(MutedKey, value ? 1 : 0);
    }

    /// <summary>"ja", "en", or "" for the desktop's language.</summary>
    public string Language
    {
        get => prefs.GetString(LanguageKey) is "ja" or "en" ? prefs.GetString(LanguageKey) : "";
        set => prefs.SetString(LanguageKey, value is "ja" or "en" ? value : "");
    }

    public bool Fullscreen
    {
        get => prefs.GetInt(FullscreenKey) == 1;
        set => prefs.SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>Whether leaving the game schedules reminders (on unless switched off).</summary>
    public bool Reminders
    {
        get => prefs.GetInt(RemindersKey, 1) != 0;
        set => prefs.SetInt(RemindersKey, value ? 1 : 0);
    }

    public static PlayerSettings Of(GameEngine engine) => new(engine.Prefs);

    private int Volume(string key)
    {
        var v = prefs.GetInt(key, MaxVolume);
        return v is >= 0 and <= MaxVolume ? v : MaxVolume;
    }
}
