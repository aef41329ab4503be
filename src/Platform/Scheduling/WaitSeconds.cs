namespace TiltRoom.Platform;

/// <summary>Wait inside a timed routine: <c>yield return new WaitSeconds(0.1f);</c>. Yielding null waits one frame.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
