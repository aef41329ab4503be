namespace TiltRoom.Platform;

/// <summary>A sound: mono 16-bit PCM samples made by the game's own code.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate = 22050)
{
    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    /// <summary>A tune (a jingle, a fanfare) rather than an effect: the player sets their volumes apart.</summary>
    public bool Music { get; init; }

    public float Length => Samples.Length / (float)SampleRate;
}
