namespace TiltRoom.Platform;

/// <summary>
/// A short line the player is told over the game for a few seconds (a save that failed); the desktop host
/// draws it. Its time runs with the frames, so a paused game keeps it until play resumes.
/// </summary>
public sealed class ScreenNotice(GameEngine engine) : IEngineModule
{
    private float _left;

    /// <summary>The line to show now, or none.</summary>
    public string? Text { get; private set; }

    public static ScreenNotice Of(GameEngine engine) => engine.Module<ScreenNotice>();

    public void Show(string text, float seconds)
    {
        Text = text;
        _left = seconds;
    }

    void IEngineModule.InputSampled()
    {
        if (Text is null)
        {
            return;
        }
        _left -= engine.Time.DeltaTime;
        if (_left <= 0f)
        {
            Text = null;
        }
    }
}
