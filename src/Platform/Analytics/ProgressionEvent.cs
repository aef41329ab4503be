namespace TiltRoom.Platform;

/// <summary>One progression event as recorded: local time, status, first progression name.</summary>
public readonly record struct ProgressionEvent(DateTime Time, ProgressionStatus Status, string Name);
