/*
 * Synthesises the sounds of the reward screens and hands them out by resource path. Register binds
 * each public path to a factory that fills a Synth with tones and turns it into a clip, and Load
 * fetches a clip from an engine by that path. Register therefore has to run on an engine before
 * Load is asked for one of these paths there. Three of the clips share the Fanfare tune and differ
 * in its root pitch.
 */
using TiltRoom.Platform;

/// <summary>The sounds of the reward screens, made once per engine with the game's synth.</summary>
internal static class RewardSounds
{
    private const string Dir = "Framework/Sounds/";
    public const string Tick = Dir + "roulette_tick";
    public const string Result = Dir + "roulette_result";
    public const string Flip = Dir + "gacha_select";
    public const string Win = Dir + "gacha_get";
    public const string Select = Dir + "item_select";
    public const string Button = Dir + "reward_button";
    public const string Present = Dir + "present_get";

    /// <summary>
    /// A new sound needs its path constant, a line here and an entry in All, which is a separate
    /// list kept by hand.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        engine.Resources.Register(Tick, static () => new Synth(0.05f).Tone(0f, 0.04f, 1800f, 1200f, 0.3f, Synth.Wave.Square, 0.003f).ToClip("roulette_tick", 0.5f));
        engine.Resources.Register(Result, static () => Fanfare(523.25f).ToClip("roulette_result", music: true));
        engine.Resources.Register(Flip, static () => new Synth(0.07f).Tone(0f, 0.06f, 990f, 1320f, 0.35f, Synth.Wave.Triangle).ToClip("gacha_select", 0.6f));
        engine.Resources.Register(Win, static () => Fanfare(587.33f).ToClip("gacha_get", music: true));
        engine.Resources.Register(Select, static () => new Synth(0.16f).Tone(0f, 0.08f, 880f, 880f, 0.4f).Tone(0.05f, 0.1f, 1320f, 1320f, 0.3f).ToClip("item_select", 0.7f));
        engine.Resources.Register(Button, static () => new Synth(0.08f).Tone(0f, 0.07f, 660f, 880f, 0.4f, Synth.Wave.Triangle).ToClip("reward_button", 0.7f));
        engine.Resources.Register(Present, static () => Fanfare(659.25f).ToClip("present_get", music: true));
    }

    /// <summary>Every clip path of the reward screens, for checks and measures.</summary>
    public static readonly string[] All = [Tick, Result, Flip, Win, Select, Button, Present];

    public static AudioClip? Load(GameEngine engine, string path) => engine.Resources.Load<AudioClip>(path);

    /// <summary>A rising major arpeggio ending on a held chord.</summary>
    private static Synth Fanfare(float root)
    {
        // Frequency ratios of a major third, a fifth and an octave: a root of 523.25 Hz gives
        // about 659.3, 783.8 and 1046.5 Hz. The last three tones start together at 0.30 and end at
        // 1.00, inside the 1.05 seconds of buffer, and their volumes add up to 0.75, below the
        // clamp at 1.
        float third = root * 1.26f, fifth = root * 1.498f, octave = root * 2f;
        return new Synth(1.05f)
            .Tone(0.00f, 0.14f, root, root, 0.4f, Synth.Wave.Triangle)
            .Tone(0.10f, 0.14f, third, third, 0.4f, Synth.Wave.Triangle)
            .Tone(0.20f, 0.14f, fifth, fifth, 0.4f, Synth.Wave.Triangle)
            .Tone(0.30f, 0.70f, octave, octave, 0.4f, Synth.Wave.Triangle)
            .Tone(0.30f, 0.70f, fifth, fifth, 0.2f)
            .Tone(0.30f, 0.70f, third, third, 0.15f);
    }
}
