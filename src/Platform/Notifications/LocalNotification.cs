namespace TiltRoom.Platform;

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
