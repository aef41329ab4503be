using TiltRoom.Platform;

namespace Selvane;

/// <summary>The preference store and random source of the running engine, for the static game state.</summary>
internal static class GameStore
{
    private static readonly PreferenceStore Detached = PreferenceStore.InMemory();
    private static readonly GameRandom DetachedRandom = new(0);

    public static PreferenceStore Prefs => GameEngine.Current?.Prefs ?? Detached;

    public static GameRandom Random => GameEngine.Current?.Random ?? DetachedRandom;
}
