using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>Draws the simulated ads (banner strip, full-screen ads) over the game from the ads layer's state.</summary>
internal sealed class AdOverlayRenderer
{
    public void Draw(GameEngine engine)
    {
        _ = engine;
    }
}
