using TiltRoom.Platform;
using static ToneSynth;

/// <summary>The sounds of the reward screens, made once per engine by the synth.</summary>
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

    public static void Register(GameEngine engine)
    {
        engine.Resources.Register(Tick, static () => Make("roulette_tick", new Note(0f, 0.04f, 1800f, 0.35f, Wave.Square, 1200f, 60f)));
        engine.Resources.Register(Result, static () => Make("roulette_result", Fanfare(523.25f, 0.4f)));
        engine.Resources.Register(Flip, static () => Make("gacha_select", new Note(0f, 0.06f, 990f, 0.35f, Wave.Triangle, 1320f, 30f)));
        engine.Resources.Register(Win, static () => Make("gacha_get", Fanfare(587.33f, 0.45f)));
        engine.Resources.Register(Select, static () => Make("item_select", new Note(0f, 0.08f, 880f, 0.4f, Wave.Sine, 0f, 25f), new Note(0.05f, 0.1f, 1320f, 0.3f, Wave.Sine, 0f, 25f)));
        engine.Resources.Register(Button, static () => Make("reward_button", new Note(0f, 0.07f, 660f, 0.4f, Wave.Triangle, 880f, 30f)));
        engine.Resources.Register(Present, static () => Make("present_get", Fanfare(659.25f, 0.4f)));
    }

    public static AudioClip? Load(GameEngine engine, string path) => engine.Resources.Load<AudioClip>(path);

    /// <summary>A rising major arpeggio ending on a held chord.</summary>
    private static Note[] Fanfare(float root, float volume)
    {
        float third = root * 1.26f, fifth = root * 1.498f, octave = root * 2f;
        return
        [
            new(0.00f, 0.14f, root, volume, Wave.Triangle, 0f, 8f),
            new(0.10f, 0.14f, third, volume, Wave.Triangle, 0f, 8f),
            new(0.20f, 0.14f, fifth, volume, Wave.Triangle, 0f, 8f),
            new(0.30f, 0.70f, octave, volume, Wave.Triangle, 0f, 3f),
            new(0.30f, 0.70f, fifth, volume * 0.5f, Wave.Sine, 0f, 3f),
            new(0.30f, 0.70f, third, volume * 0.4f, Wave.Sine, 0f, 3f),
        ];
    }
}
