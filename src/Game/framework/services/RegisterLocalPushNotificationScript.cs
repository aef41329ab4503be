using TiltRoom.Platform;
using static Selvane.LanguageScript;

namespace Selvane;

/// <summary>
/// Schedules the reminders when the game is paused or closed, and cancels them all when it is resumed or
/// started: while the player is here, no reminder is pending.
/// </summary>
public class RegisterLocalPushNotificationScript : SceneScript
{
    // A player who has come back needs no reminder: those of the last absence, overdue or not, are dropped.
    protected override void Start() => LocalPushNotificationScript.AllClear();

    protected override void ApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            LocalPushNotificationScript.AllClear();
            return;
        }
        if (!PlayerSettings.Of(Engine).Reminders)
        {
            // Switched off in the settings: nothing is left scheduled from before either.
            LocalPushNotificationScript.CancelScheduled();
            return;
        }
        var productName = Engine.App.ProductName;
        var channelName = GetStr(eDISPLAY_NO.ANDROID_LOCALPUSH_CHANNEL_NAME);
        var description = GetStr(eDISPLAY_NO.ANDROID_LOCALPUSH_DESCRIPTION);
        LocalPushNotificationScript.RegisterChannel(productName, productName + channelName, description);

        // A second pause without a resume replaces the reminders; adding four more would remind twice.
        LocalPushNotificationScript.CancelScheduled();
        var oneDay = GetStr(eDISPLAY_NO.LOCALPUSH_ONEDAY);
        var twoDay = GetStr(eDISPLAY_NO.LOCALPUSH_TWODAY);
        var threeDay = GetStr(eDISPLAY_NO.LOCALPUSH_THREEDAY);
        var oneWeek = GetStr(eDISPLAY_NO.LOCALPUSH_ONEWEEK);
        LocalPushNotificationScript.SetAndroidNotification(productName, oneDay, 1, 86400, productName);
        LocalPushNotificationScript.SetAndroidNotification(productName, twoDay, 1, 172800, productName);
        LocalPushNotificationScript.SetAndroidNotification(productName, threeDay, 1, 259200, productName);
        LocalPushNotificationScript.SetAndroidNotification(productName, oneWeek, 1, 604800, productName);
    }
}
