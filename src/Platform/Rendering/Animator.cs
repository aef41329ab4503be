namespace TiltRoom.Platform;

/// <summary>Plays named states; the renderer shows "Stand", "Run", "Victory" as motion.</summary>
public sealed class Animator : Component
{
    public string State { get; private set; } = "";

    /// <summary>Seconds since the state began, by the engine clock.</summary>
    public float StateTime => SceneObject is null ? 0f : (float)(Engine.Time.Now - StateStartedAt);

    internal double StateStartedAt { get; private set; }

    /// <summary>Plays the state; playing the state that already plays keeps its time running.</summary>
    public void Play(string state)
    {
        if (!Enabled)
        {
            return;
        }
        if (state == State)
        {
            return;
        }
        State = state;
        StateStartedAt = Engine.Time.Now;
    }
}
