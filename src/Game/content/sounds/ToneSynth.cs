using TiltRoom.Platform;

/// <summary>Makes short mono 16-bit sound clips from notes: a tone with an attack and an exponential decay.</summary>
public static class ToneSynth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
    }

    /// <summary>One note: start and length in seconds, pitch in hertz (with a glide to <see cref="EndHz"/>), loudness 0 to 1.</summary>
    public readonly record struct Note(float Start, float Length, float Hz, float Volume = 0.5f, Wave Wave = Wave.Sine, float EndHz = 0f, float Decay = 6f);

    public static AudioClip Make(string name, params Note[] notes)
    {
        var end = 0f;
        foreach (var n in notes)
        {
            end = MathF.Max(end, n.Start + n.Length);
        }
        var mix = new float[(int)MathF.Ceiling(end * SampleRate) + 1];
        foreach (var n in notes)
        {
            Add(mix, n);
        }
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            samples[i] = (short)(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private static void Add(float[] mix, Note n)
    {
        var first = (int)(n.Start * SampleRate);
        var count = (int)(n.Length * SampleRate);
        const float attack = 0.004f;
        var phase = 0.0;
        for (var i = 0; i < count && first + i < mix.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = n.EndHz > 0f ? n.Hz + ((n.EndHz - n.Hz) * (t / n.Length)) : n.Hz;
            phase += hz / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var v = n.Wave switch
            {
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-n.Decay * t);
            // The last 5 ms fade out so a note never ends on a click.
            var tail = MathF.Min(1f, (n.Length - t) / 0.005f);
            mix[first + i] += v * env * tail * n.Volume;
        }
    }
}
