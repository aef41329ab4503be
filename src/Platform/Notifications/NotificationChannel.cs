/*
 * Carries one channel's settings, which LocalNotifications keeps by Id and saves with the
 * schedule; record equality lets it skip the save when a registration changes nothing.
 */
namespace TiltRoom.Platform;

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
    /// <summary>
    /// Record equality compares this array by reference, so a new array with equal contents counts
    /// as a change.
    /// </summary>
    public int[]? VibrationPattern { get; init; }
    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Private;
}
