namespace TiltRoom.Platform;

/// <summary>A notification held by the platform, scheduled or delivered, with its identifier and channel.</summary>
public sealed record HeldNotification(int Id, string ChannelId, LocalNotification Notification);
