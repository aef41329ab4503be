/// <summary>The bots that can play a level.</summary>
public enum BotKind
{
    /// <summary>Plans on the stage's layout and reacts at once (hashes and replays rest on it).</summary>
    Solver,

    /// <summary>Plays at a person's pace from what the screen shows.</summary>
    Person,
}
