using TiltRoom.Platform;

/// <summary>The layout a stage was built from, on the stage's root: the bot plans its way on it.</summary>
internal sealed class StageInfo : Component
{
    public StageLayout Layout { get; init; } = null!;

    /// <summary>The layout of the stage the player is on, if any.</summary>
    public static StageLayout? Current(GameEngine engine) => engine.Find("Player")?.Parent?.GetComponent<StageInfo>()?.Layout;
}
