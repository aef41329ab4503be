using TiltRoom.Platform;

/// <summary>The play field's sound effects, generated once and shared.</summary>
internal static class GameSounds
{
    private static AudioClip? _run;
    private static AudioClip? _crush;
    private static AudioClip? _failure;
    private static AudioClip? _coin;
    private static AudioClip? _star;
    private static AudioClip? _hit;
    private static AudioClip? _cue;

    /// <summary>Every clip of the play field, for checks and measures.</summary>
    public static AudioClip[] All => [Run, Crush, Failure, Coin, Star, Hit];

    /// <summary>Four soft footsteps, half a second.</summary>
    public static AudioClip Run => _run ??= Steps();

    public static AudioClip Crush => _crush ??= new Synth(0.45f)
        .Noise(0f, 0.25f, 0.6f, 0.7f)
        .Tone(0f, 0.4f, 320f, 60f, 0.5f, Synth.Wave.Square)
        .ToClip("crush");

    public static AudioClip Failure => _failure ??= new Synth(1.1f)
        .Tone(0f, 0.3f, 440f, 415f, 0.35f, Synth.Wave.Triangle)
        .Tone(0.28f, 0.3f, 370f, 349f, 0.35f, Synth.Wave.Triangle)
        .Tone(0.56f, 0.5f, 311f, 220f, 0.4f, Synth.Wave.Triangle)
        .ToClip("failure", music: true);

    public static AudioClip Coin => _coin ??= new Synth(0.3f)
        .Tone(0f, 0.08f, 988f, 988f, 0.35f, Synth.Wave.Square)
        .Tone(0.07f, 0.22f, 1319f, 1319f, 0.35f, Synth.Wave.Square)
        .ToClip("coin", 0.8f);

    public static AudioClip Star => _star ??= new Synth(0.5f)
        .Tone(0f, 0.12f, 784f, 784f, 0.3f)
        .Tone(0.1f, 0.12f, 988f, 988f, 0.3f)
        .Tone(0.2f, 0.3f, 1175f, 1568f, 0.3f)
        .ToClip("star");

    public static AudioClip Hit => _hit ??= new Synth(0.25f)
        .Noise(0f, 0.12f, 0.7f, 0.85f)
        .Tone(0f, 0.2f, 140f, 70f, 0.5f)
        .ToClip("hit");

    /// <summary>The warning before a tilt: a short rising creak of the room.</summary>
    public static AudioClip Cue => _cue ??= new Synth(0.5f)
        .Tone(0f, 0.45f, 180f, 360f, 0.3f, Synth.Wave.Triangle)
        .Tone(0.25f, 0.2f, 520f, 700f, 0.2f)
        .ToClip("cue");

    private static AudioClip Steps()
    {
        var s = new Synth(0.5f);
        for (var i = 0; i < 4; i++)
        {
            s.Noise(i * 0.125f, 0.05f, 0.35f, 0.8f);
        }
        // Heard all the while the finger is down: kept well under the rest.
        return s.ToClip("run", 0.45f);
    }
}
