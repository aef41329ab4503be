namespace TiltRoom.Platform;

/// <summary>One pointer event at a frame of a headless run.</summary>
public readonly record struct PointerEvent(long Frame, PointerAction Action, float X, float Y);
