namespace TiltRoom.Platform;

/// <summary>
/// Plays clips from a scene object. The state is kept here (what plays, since when) so headless runs
/// and tests see the same "is playing" as the window, where the desktop host makes the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private double _startedAt = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Bumped on every play request, so the host can notice a restart of the same clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip the last play request started (a one-shot or the source's own clip).</summary>
    public AudioClip? Playing { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (Playing is null || SceneObject is null || SceneObject.IsDestroyed)
            {
                return false;
            }
            return Loop || Engine.Time.Now - _startedAt < Playing.Length;
        }
    }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        Start(Clip);
    }

    public void PlayOneShot(AudioClip clip) => Start(clip);

    public void Stop()
    {
        Playing = null;
        _startedAt = double.NegativeInfinity;
    }

    private void Start(AudioClip clip)
    {
        Playing = clip;
        _startedAt = Engine.Time.Now;
        PlayCount++;
    }
}
