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

    /// <summary>Repeat interval; none fires once. Under <see cref="MinRepeat"/> is refused.</summary>
    public TimeSpan? RepeatInterval { get; init; }

    public static readonly TimeSpan MinRepeat = TimeSpan.FromMinutes(1);

    public bool HasTooShortRepeat => RepeatInterval is { } r && r < MinRepeat;

    /// <summary>
    /// The first fire time after <paramref name="now"/>: its own, or the next of a repeating series (worked out,
    /// not stepped through); none when it has passed for good.
    /// </summary>
    public DateTime? NextFireTime(DateTime now)
    {
        if (FireTime > now)
        {
            return FireTime;
        }
        if (RepeatInterval is not { } r || r < MinRepeat)
        {
            return null;
        }
        var steps = (now.Ticks - FireTime.Ticks) / r.Ticks + 1;
        if (steps > (DateTime.MaxValue.Ticks - FireTime.Ticks) / r.Ticks)
        {
            return null;
        }
        return new DateTime(FireTime.Ticks + steps * r.Ticks, FireTime.Kind);
    }
}
