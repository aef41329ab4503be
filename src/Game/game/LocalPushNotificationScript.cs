using Selvane;
using TiltRoom.Platform;

/// <summary>Wraps the local notification layer: the reminders' channel, their scheduling and their cancellation.</summary>
public static class LocalPushNotificationScript
{
    /// <summary>Registers the reminders' channel: high importance, every other option off.</summary>
    public static void RegisterChannel(string cannelId, string title, string description)
    {
        Notifications()?.RegisterChannel(new NotificationChannel
        {
            Id = cannelId,
            Name = title,
            Description = description,
            Importance = NotificationImportance.High,
            CanBypassDnd = false,
            CanShowBadge = false,
            EnableLights = false,
            EnableVibration = false,
            VibrationPattern = null,
            LockScreenVisibility = LockScreenVisibility.Private,
        });
    }

    /// <summary>Cancels every scheduled notification of the game, then every one still shown.</summary>
    public static void AllClear()
    {
        var n = Notifications();
        n?.CancelAllScheduledNotifications();
        n?.CancelAllDisplayedNotifications();
    }

    /// <summary>Cancels the reminders waiting to fire and leaves those already shown.</summary>
    internal static void CancelScheduled() => Notifications()?.CancelAllScheduledNotifications();

    public static void AddSchedule(string title, string message, int badgeCount, int elapsedTime, string cannelId) =>
        SetAndroidNotification(title, message, badgeCount, elapsedTime, cannelId);

    /// <summary>Schedules one reminder <paramref name="elapsedTime"/> seconds from now on the local clock.</summary>
    internal static void SetAndroidNotification(string title, string message, int badgeCount, int elapsedTime, string cannelId)
    {
        var engine = GameStore.Engine;
        if (engine is null)
        {
            return;
        }
        var notification = new LocalNotification
        {
            Title = title,
            Text = message,
            SmallIcon = "icon_small",
            LargeIcon = "icon_large",
            FireTime = engine.App.LocalNow().AddSeconds(elapsedTime),
            Number = badgeCount,
            ShouldAutoCancel = false,
            Group = null,
            GroupSummary = false,
            SortKey = null,
            IntentData = null,
            ShowTimestamp = false,
            Color = 0,
            RepeatInterval = null,
        };
        _ = LocalNotifications.Of(engine).SendNotification(notification, cannelId);
    }

    private static LocalNotifications? Notifications() => GameStore.Engine is { } e ? LocalNotifications.Of(e) : null;
}
