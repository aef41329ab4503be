namespace TiltRoom.Platform;

/// <summary>Whether the game's sound is muted: the host's mixer follows it, the game's sound icon shows and flips it.</summary>
public sealed class SoundSwitch : IEngineModule
{
    public bool Muted { get; set; }

    public static SoundSwitch Of(GameEngine engine) => engine.Module<SoundSwitch>();
}
