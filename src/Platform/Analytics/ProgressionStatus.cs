namespace TiltRoom.Platform;

/// <summary>Status of a progression event, on the analytics scale.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
