using TiltRoom.Platform;

/// <summary>The play field's part of the game scene and of the game's content.</summary>
internal static class PlayField
{
    /// <summary>Registers the stage and skin templates, icons and effects.</summary>
    public static void Register(GameEngine engine)
    {
        PlayFieldEffects.Register(engine);
        PlayerSkins.Register(engine);
        StageTemplates.Register(engine);
    }

    /// <summary>Adds the game scene manager to the scene being built.</summary>
    public static void Build(GameEngine engine)
    {
        var manager = engine.CreateObject("GameManager");
        manager.AddComponent<GameManagerScript>();
    }
}
