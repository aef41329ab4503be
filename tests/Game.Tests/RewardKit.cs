using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests;

/// <summary>Opens the reward screens the way the game does (game scene first) and presses their elements.</summary>
internal static class RewardKit
{
    /// <summary>Starts the game scene over a store filled by <paramref name="fill"/>, then loads <paramref name="scene"/>.</summary>
    public static TestGame Open(string scene, Action<PreferenceStore>? fill = null, Action? beforeLoad = null, int seed = 1)
    {
        var g = TestGame.Start(fillStore: fill, seed: seed);
        g.Frames(1);
        beforeLoad?.Invoke();
        if (g.Engine.SceneName != scene)
        {
            g.Engine.LoadSceneNow(scene);
        }
        g.Frames(1);
        return g;
    }

    public static void Owned(PreferenceStore p, params int[] items)
    {
        foreach (var n in items)
        {
            p.SetInt("ItemObj" + n, 1);
        }
    }

    public static T Script<T>(TestGame g) where T : class => g.Engine.Objects.Select(o => o.GetComponent<T>()).First(s => s is not null)!;

    public static bool RunUntil(TestGame g, Func<bool> condition, float seconds = 20f) =>
        g.Host.RunUntil(condition, (int)(seconds / g.Host.FrameDelta));

    public static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);
}
