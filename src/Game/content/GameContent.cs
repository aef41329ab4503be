using TiltRoom.Platform;

/// <summary>Registers every scene, template and resource of the game with an engine.</summary>
internal static class GameContent
{
    public static void Register(GameEngine engine)
    {
        GameMainScene.Register(engine);
        AdsTemplates.Register(engine);
        PlayField.Register(engine);
        ScreensContent.Register(engine);
        RewardsContent.Register(engine);
    }
}
