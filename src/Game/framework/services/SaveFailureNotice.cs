using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// Tells the player, once for each run of failed saves, that progress could not be saved (a read-only folder,
/// a full disk). Play goes on; the store tries again and the notice comes back only after a save succeeded
/// and a later one failed.
/// </summary>
public sealed class SaveFailureNotice(GameEngine engine) : IEngineModule
{
    public static string Text => LabelScript.GetStr(LabelScript.eLABEL_NO.SAVE_FAILED);
    public const float Seconds = 4f;

    private int _streaksShown;

    void IEngineModule.InputSampled()
    {
        var streaks = engine.Prefs.FailureStreaks;
        if (streaks == _streaksShown)
        {
            return;
        }
        _streaksShown = streaks;
        ScreenNotice.Of(engine).Show(Text, Seconds);
    }
}
