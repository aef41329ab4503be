using TiltRoom.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace TiltRoom.Game.Tests;

/// <summary>A headless game for a test: an engine with the game's content over a fresh store.</summary>
internal sealed class TestGame
{
    private TestGame(GameEngine engine, HeadlessHost host)
    {
        Engine = engine;
        Host = host;
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public PreferenceStore Prefs => Engine.Prefs;

    /// <summary>
    /// Builds the game over an in-memory store (optionally pre-filled), without loading a scene.
    /// The static game state is started anew against that store.
    /// </summary>
    public static TestGame Create(
        Action<PreferenceStore>? fillStore = null, int seed = 1, string language = "en", Func<DateTime>? clock = null,
        ReminderHandover? reminders = null, string? stageFile = null)
    {
        Log.ClearCaptured();
        var engine = TiltRoomApp.Create(new GameOptions { Seed = seed, Language = language, LocalNow = clock, Reminders = reminders, StageFile = stageFile });
        if (fillStore is not null)
        {
            fillStore(engine.Prefs);
            AppState.StartFresh(engine);
        }
        return new TestGame(engine, new HeadlessHost(engine));
    }

    /// <summary>Builds the game and loads a scene (the game scene by default).</summary>
    public static TestGame Start(string scene = TiltRoomApp.FirstScene, Action<PreferenceStore>? fillStore = null, int seed = 1, string language = "en")
    {
        var g = Create(fillStore, seed, language);
        g.Engine.LoadSceneNow(scene);
        return g;
    }

    /// <summary>A UI element of the current scene by name, shown or hidden.</summary>
    public SceneObject Ui(string name) => Host.FindUi(name) ?? throw new InvalidOperationException($"no UI element '{name}'");

    /// <summary>A press and release on the middle of a shown element; throws when it cannot be aimed at.</summary>
    public void Tap(SceneObject element)
    {
        if (!Host.Tap(element))
        {
            throw new InvalidOperationException($"'{element.Name}' cannot be tapped: gone or hidden");
        }
    }

    public void Tap(string name) => Tap(Ui(name));

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);
}
