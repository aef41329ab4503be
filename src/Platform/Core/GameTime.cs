namespace TiltRoom.Platform;

/// <summary>Clock of the frame loop.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>
    /// Slack when a delayed call, routine wait or delayed destroy falls due. Frame deltas are floats summed
    /// into a double, so fifty 0.02 s frames come to 0.99999998 s; without slack a 1 s wait ends a frame late.
    /// </summary>
    internal const double DueTolerance = 1e-5;

    /// <summary>Seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; internal set; } = DefaultFixedStep;

    /// <summary>Seconds since the application started (the sum of frame deltas).</summary>
    public double Now { get; internal set; }

    /// <summary>Seconds since the current scene was loaded.</summary>
    public float SinceSceneLoad => (float)(Now - SceneLoadedAt);

    public long FrameCount { get; internal set; }

    /// <summary>Physics steps taken since the application started.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>The clock's reading when the current scene was loaded.</summary>
    public double SceneLoadedAt { get; internal set; }
}
