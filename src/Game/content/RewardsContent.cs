using TiltRoom.Platform;

/// <summary>The reward screens: star roulette, progress present and the skin collection, with their pictures and sounds.</summary>
internal static class RewardsContent
{
    public static void Register(GameEngine engine)
    {
        RewardArt.Register(engine);
        RewardSounds.Register(engine);
        StarRouletteScene.Register(engine);
        ProgressResultScene.Register(engine);
        ItemCollectionScene.Register(engine);
    }
}
