using System.Runtime.CompilerServices;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>Sprite loading for the reward screens: a missing picture leaves the image empty, logged once per path and engine.</summary>
internal static class RewardSprites
{
    private static readonly ConditionalWeakTable<GameEngine, HashSet<string>> Reported = [];

    public static Sprite? Load(GameEngine engine, string path)
    {
        var sprite = path.Length == 0 ? null : engine.Resources.Load<Sprite>(path);
        if (sprite is null && Reported.GetOrCreateValue(engine).Add(path))
        {
            Log.Error($"Sprite \"{path}\" is not registered; the picture stays empty.");
        }
        return sprite;
    }
}
