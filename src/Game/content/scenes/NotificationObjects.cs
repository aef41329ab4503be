using Selvane;
using TiltRoom.Platform;

/// <summary>The reminder objects of the game scene.</summary>
internal static class NotificationObjects
{
    public const string ObjectName = "LocalPushNotification";

    /// <summary>
    /// Adds the pause hook once per run: it survives scene loads, so the reminders are scheduled from any scene.
    /// </summary>
    public static void Build(GameEngine engine)
    {
        foreach (var o in engine.Objects)
        {
            if (o.Name == ObjectName && !o.IsDestroyed && o.GetComponent<RegisterLocalPushNotificationScript>() is not null)
            {
                return;
            }
        }
        var hook = engine.CreateObject(ObjectName);
        hook.KeepOnLoad = true;
        hook.AddComponent<RegisterLocalPushNotificationScript>();
    }
}
