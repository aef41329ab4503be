using Selvane;
using TiltRoom.Platform;

/// <summary>
/// Leads the bot from a reward screen (progress present, star roulette, collection) back to a level, as a
/// player would: pressing what the screen offers, one element at a time, until the game scene plays again.
/// A saved game can open on one of these screens.
/// </summary>
internal sealed class RewardScreenWalker(HeadlessHost host, int seed)
{
    private const int PressEveryFrames = 30;

    private readonly Random _random = new(seed);
    private readonly List<UiDrawItem> _drawList = [];
    private readonly List<SceneObject> _targets = [];

    public static bool InPlay(GameEngine engine) =>
        engine.SceneName == TiltRoomApp.FirstScene && engine.PendingScene is null
        && GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY && engine.Find("Player") is not null;

    /// <summary>Runs until a level is being played; false when <paramref name="maxFrames"/> came first.</summary>
    public bool WalkToPlay(int maxFrames)
    {
        var engine = host.Engine;
        for (var i = 0; i < maxFrames && !engine.QuitRequested; i++)
        {
            if (InPlay(engine))
            {
                return true;
            }
            if (engine.SceneName != TiltRoomApp.FirstScene && engine.PendingScene is null && i % PressEveryFrames == PressEveryFrames - 1 && FillTargets() > 0)
            {
                host.Tap(_targets[_random.Next(_targets.Count)]);
            }
            host.Step();
        }
        return InPlay(engine);
    }

    private int FillTargets()
    {
        _targets.Clear();
        UiSystem.Of(host.Engine).FillDrawList(_drawList);
        foreach (var item in _drawList)
        {
            var o = item.Object;
            if (o.GetComponent<UiButton>() is not null || o.GetComponent<UiPointerEvents>() is not null || o.GetComponent<UiToggle>() is not null)
            {
                _targets.Add(o);
            }
        }
        return _targets.Count;
    }
}
