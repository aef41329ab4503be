using TiltRoom.Platform;

/// <summary>The buttons of the ads-failed panel: quit the game, or close the panel and play on.</summary>
public sealed class OnAdFailedScript : SceneScript
{
    public void AppQuitEvent() => Engine.App.Quit();

    public void AdsReloadEvent(UiButton? button)
    {
        // The controller retries failed loads by itself every second; closing the panel is enough.
        Destroy(SceneObject);
    }
}
