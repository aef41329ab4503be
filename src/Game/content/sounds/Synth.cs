/*
 * Mixes tones and noise bursts into one buffer of float samples and converts it to a 16-bit clip.
 * The constructor fixes the length; Tone and Noise add into the buffer and return the same
 * instance, so calls chain, and ToClip comes last to clamp and convert the sum. Overlapping sounds
 * add up, so their volumes together decide whether the clamp cuts the peaks. Times are in seconds,
 * and whatever runs past the end of the buffer is dropped.
 */
using TiltRoom.Platform;

/// <summary>A very small synthesiser for the game's sound effects: tones, noise, envelopes, mixed to 16-bit PCM.</summary>
internal sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] _buffer;
    /// <summary>
    /// State of the xorshift generator in Noise. It must not be zero, since shifts and xors would
    /// then yield zero for ever. The fixed seed makes a clip come out the same on every run, while
    /// successive bursts in one Synth differ because the state carries on.
    /// </summary>
    private uint _noise = 0x9E3779B9u;

    public Synth(float seconds)
    {
        // The length is cut to whole samples, and at least one is kept, so a zero or negative
        // length still gives a valid buffer.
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
        // The start must not be negative, because the loop below checks only the end of the
        // buffer.
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = freqFrom + (freqTo - freqFrom) * (i / (float)count);
            // Phase counts cycles, not radians, and is summed step by step so that a changing
            // pitch bends the wave without jumps. Halfway through a slide from 1800 to 1200 Hz the
            // step is 1500 / 22050 of a cycle.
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
            // The three shifts must stay in this order and on an unsigned value to keep the
            // generator's long period.
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            var white = _noise / (float)uint.MaxValue * 2f - 1f;
            // A running average: with smooth at 0.8 a sample is 0.8 of the previous output plus
            // 0.2 of new noise. At 0 the noise passes unchanged, and at 1 the result is silence.
            last = last * smooth + white * (1f - smooth);
            _buffer[first + i] += last * volume * Envelope(i / (float)SampleRate, length, 0.002f);
        }
        return this;
    }

    public AudioClip ToClip(string name)
    {
        var samples = new short[_buffer.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // The clamp has to come before the cast, since a mixed sum beyond 1 would not fit a
            // short.
            samples[i] = (short)(Math.Clamp(_buffer[i], -1f, 1f) * short.MaxValue);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// Gain rises in a straight line during the attack, then falls as a square. For a length of 0.3
    /// and an attack of 0.005, the midpoint of the fall at 0.1525 gives 0.5 * 0.5 = 0.25. An attack
    /// of zero skips the first branch and so its division.
    /// </summary>
    private static float Envelope(float t, float length, float attack)
    {
        if (t < attack)
        {
            return t / attack;
        }
        // The lower bound keeps the divisor above zero when the attack is as long as the sound.
        var rest = (t - attack) / Math.Max(1e-4f, length - attack);
        return (1f - rest) * (1f - rest);
    }
}
