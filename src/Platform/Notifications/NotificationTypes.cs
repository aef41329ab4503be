namespace TiltRoom.Platform;

/// <summary>How strongly a channel's notifications interrupt, on the notification scale.</summary>
public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}

public enum LockScreenVisibility
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

/// <summary>A notification channel; registering one with a known id replaces it.</summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string Description { get; init; } = "";
    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public int[]? VibrationPattern { get; init; }
    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Private;
}

/// <summary>One local notification as the game builds it.</summary>
public sealed record LocalNotification
{
    public required string Title { get; init; }
    public required string Text { get; init; }
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";

    /// <summary>When it is shown, on the device's local clock.</summary>
    public DateTime FireTime { get; init; }

    public int Number { get; init; }
    public bool ShouldAutoCancel { get; init; }
    public string? Group { get; init; }
    public bool GroupSummary { get; init; }
    public string? SortKey { get; init; }
    public string? IntentData { get; init; }
    public bool ShowTimestamp { get; init; }

    /// <summary>Accent colour as ARGB; 0 leaves the default.</summary>
    public int Color { get; init; }

    /// <summary>Repeat interval; none fires once.</summary>
    public TimeSpan? RepeatInterval { get; init; }
}

/// <summary>A notification held by the platform, scheduled or delivered, with its identifier and channel.</summary>
public sealed record HeldNotification(int Id, string ChannelId, LocalNotification Notification);

/// <summary>A pending reminder as listed for the player or a tester.</summary>
public readonly record struct PendingNotification(string Channel, string Title, string Text, int Number, DateTime FireTime)
{
    /// <summary>One line: local fire time, channel, title, text and number.</summary>
    public string Describe() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FireTime:yyyy-MM-dd HH:mm:ss}  channel={Channel}  title={Title}  text={Text.ReplaceLineEndings(" ")}  number={Number}");
}

/// <summary>Shows a notification that has come due.</summary>
public interface INotifier
{
    void Show(NotificationChannel? channel, HeldNotification notification);
}
