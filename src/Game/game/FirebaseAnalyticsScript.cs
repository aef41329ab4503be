using Selvane;
using TiltRoom.Platform;

/// <summary>Keeps the time of the player's last activity and, at start, reports how long the player was away.</summary>
public class FirebaseAnalyticsScript : SceneScript
{
    private const int ONE_DAY = 86400;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    protected override void Start()
    {
        var prefs = Engine.Prefs;
        if (prefs.HasKey(SavedKeys.NowTime))
        {
            // Wraps rather than throws when the stored value is far off; a clock set back gives a negative count.
            var away = unchecked(ToUnixDateTime(Engine.App.LocalNow()) - prefs.GetInt(SavedKeys.NowTime));
            var band = LoginBand(away);
            if (band is not null)
            {
                FirebaseControllerScript.FirebaseEventSend("Level", GlobalDataScript.NowLevel, band);
            }
        }
        SaveNowTime();
    }

    protected override void ApplicationPause(bool paused) => SaveNowTime();

    /// <summary>The login event for <paramref name="secondsAway"/>, or none from five days on.</summary>
    internal static string? LoginBand(int secondsAway) => secondsAway switch
    {
        < ONE_DAY => "OneDay_LoginLevel",
        < 2 * ONE_DAY => "TwoDay_LoginLevel",
        < 3 * ONE_DAY => "ThreeDay_LoginLevel",
        < 4 * ONE_DAY => "FourDay_LoginLevel",
        < 5 * ONE_DAY => "FiveDay_LoginLevel",
        _ => null,
    };

    /// <summary>Seconds from 1970-01-01 00:00 to the given wall-clock time, with no time zone on either side.</summary>
    private static int ToUnixDateTime(DateTime time) => (int)(time - Epoch).TotalSeconds;

    private void SaveNowTime()
    {
        Engine.Prefs.SetInt(SavedKeys.NowTime, ToUnixDateTime(Engine.App.LocalNow()));
        Engine.Prefs.Save();
    }
}
