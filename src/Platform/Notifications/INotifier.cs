namespace TiltRoom.Platform;

/// <summary>Shows a notification that has come due.</summary>
public interface INotifier
{
    void Show(NotificationChannel? channel, HeldNotification notification);
}
