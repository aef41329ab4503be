using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

/// <summary>Short ways into a running level for the play-field tests.</summary>
internal static class PlayFieldFixture
{
    public static SceneObject Player(this TestGame g) => g.Engine.Find("Player") ?? throw new InvalidOperationException("no player");

    public static PlayerControllScript PlayerScript(this TestGame g) => g.Player().GetComponent<PlayerControllScript>()!;

    public static SceneObject Stage(this TestGame g) => g.Player().Parent!;

    public static StageMoverScript Mover(this TestGame g) => g.Stage().GetComponent<StageMoverScript>()!;

    public static Transform CameraTransform(this TestGame g) => Camera.Main(g.Engine)!.Transform;

    /// <summary>A game on the given stage, with the mode PLAY.</summary>
    public static TestGame StartOnStage(int stage, int seed = 1) => TestGame.Start(fillStore: p =>
    {
        p.SetInt("NowLevel", stage);
        p.SetInt("StageNum", stage);
    }, seed: seed);

    public static List<string> AnalyticsEvents(this TestGame g) => [.. Analytics.Of(g.Engine).Events.Select(e => e.Name)];

    public static GlobalDataScript.E_GAME_MODE Mode => GlobalDataScript.GameMode;

    /// <summary>
    /// One frame of a seeded length as a real window gives them: 8 to 33 ms, and one in twenty a hitch of up
    /// to the 0.1 s the desktop host lets a frame last.
    /// </summary>
    public static void UnevenFrame(this TestGame g, Random jitter)
    {
        g.Host.FrameTimes ??= () => (jitter.Next(20) == 0 ? 40f + 60f * jitter.NextSingle() : 8f + 25f * jitter.NextSingle()) / 1000f;
        g.Host.Step();
    }

    /// <summary>Uneven frames for the given simulated time, calling back after each.</summary>
    public static void UnevenSeconds(this TestGame g, float seconds, Random jitter, Action? afterFrame = null)
    {
        var end = g.Engine.Time.Now + seconds;
        while (g.Engine.Time.Now < end && !g.Engine.QuitRequested)
        {
            g.UnevenFrame(jitter);
            afterFrame?.Invoke();
        }
    }
}
