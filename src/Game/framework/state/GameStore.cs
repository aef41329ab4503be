using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// The engine the static game state works against: its store, random source, services and resources. The
/// application binds it when it starts the state afresh; unbound, the state keeps to a store of its own in memory.
/// </summary>
internal static class GameStore
{
    private static readonly PreferenceStore Detached = PreferenceStore.InMemory();
    private static readonly GameRandom DetachedRandom = new(0);

    public static GameEngine? Engine { get; private set; }

    public static PreferenceStore Prefs => Engine?.Prefs ?? Detached;

    public static GameRandom Random => Engine?.Random ?? DetachedRandom;

    public static void Bind(GameEngine engine) => Engine = engine;
}
