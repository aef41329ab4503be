using TiltRoom.Platform;

/// <summary>A very small synthesiser for the game's sound effects: tones, noise, envelopes, mixed to 16-bit PCM.</summary>
internal sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9u;

    public Synth(float seconds)
    {
        _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
    }

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
    }

    /// <summary>A tone sliding from <paramref name="freqFrom"/> to <paramref name="freqTo"/> with attack and decay.</summary>
    public Synth Tone(float start, float length, float freqFrom, float freqTo, float volume, Wave wave = Wave.Sine, float attack = 0.005f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = freqFrom + (freqTo - freqFrom) * (i / (float)count);
            phase += f / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var s = wave switch
            {
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                _ => MathF.Sin(p * MathF.Tau),
            };
            _buffer[first + i] += s * volume * Envelope(t, length, attack);
        }
        return this;
    }

    /// <summary>A burst of white noise, low-passed by <paramref name="smooth"/> (0 = bright, near 1 = dull).</summary>
    public Synth Noise(float start, float length, float volume, float smooth = 0.5f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var last = 0f;
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            var white = _noise / (float)uint.MaxValue * 2f - 1f;
            last = last * smooth + white * (1f - smooth);
            _buffer[first + i] += last * volume * Envelope(i / (float)SampleRate, length, 0.002f);
        }
        return this;
    }

    /// <summary>Loudness every clip is brought to: the RMS of its loudest tenth of a second, at level 1.</summary>
    public const float TargetLoudness = 0.2f;

    /// <summary>No sample goes past this, whatever the level (one decibel under full scale).</summary>
    public const float PeakLimit = 0.89f;

    private const float EdgeFade = 0.004f;

    /// <summary>
    /// The mixed sound as a clip: without any offset, faded in and out over a few milliseconds so it neither
    /// starts nor ends with a click, and scaled so that its loudest moment sits at <paramref name="level"/>
    /// times the common loudness (quiet background sounds take a lower level) without passing the peak limit.
    /// </summary>
    public AudioClip ToClip(string name, float level = 1f, bool music = false)
    {
        var n = _buffer.Length;
        var mean = 0.0;
        foreach (var v in _buffer)
        {
            mean += v;
        }
        mean /= n;
        var fade = Math.Max(1, (int)(EdgeFade * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var edge = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)fade);
            _buffer[i] = (float)(_buffer[i] - mean) * edge;
        }
        var (peak, _, loudest) = Levels(_buffer);
        var gain = loudest > 0f ? TargetLoudness * level / loudest : 1f;
        if (peak * gain > PeakLimit)
        {
            gain = PeakLimit / peak;
        }
        var samples = new short[n];
        for (var i = 0; i < n; i++)
        {
            samples[i] = (short)(Math.Clamp(_buffer[i] * gain, -1f, 1f) * short.MaxValue);
        }
        return new AudioClip(name, samples, SampleRate) { Music = music };
    }

    /// <summary>Peak, RMS over the whole clip and RMS of its loudest 0.1 s, of samples in [-1, 1].</summary>
    public static (float Peak, float Rms, float Loudest) Levels(ReadOnlySpan<float> samples)
    {
        var window = Math.Min(samples.Length, SampleRate / 10);
        double sum = 0, run = 0, best = 0;
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var sq = (double)samples[i] * samples[i];
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
            sum += sq;
            run += sq;
            if (i >= window)
            {
                run -= (double)samples[i - window] * samples[i - window];
            }
            if (i >= window - 1)
            {
                best = Math.Max(best, run);
            }
        }
        var n = Math.Max(1, samples.Length);
        return (peak, (float)Math.Sqrt(sum / n), (float)Math.Sqrt(Math.Max(best, 0) / Math.Max(1, window)));
    }

    /// <summary>The levels of a finished clip.</summary>
    public static (float Peak, float Rms, float Loudest) Levels(AudioClip clip)
    {
        var f = new float[clip.Samples.Length];
        for (var i = 0; i < f.Length; i++)
        {
            f[i] = clip.Samples[i] / (float)short.MaxValue;
        }
        return Levels(f);
    }

    private static float Envelope(float t, float length, float attack)
    {
        if (t < attack)
        {
            return t / attack;
        }
        var rest = (t - attack) / Math.Max(1e-4f, length - attack);
        return (1f - rest) * (1f - rest);
    }
}
