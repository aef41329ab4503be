using TiltRoom.Platform;

/// <summary>Initialises analytics and reports the start and end of each level as progression events.</summary>
public class GAManagerScript : SceneScript
{
    /// <summary>The most recently created manager; callers send their events through it.</summary>
    public static GAManagerScript? instance;

    protected override void Created()
    {
        instance = this;
        SceneObject.KeepOnLoad = true;
        Init();
    }

    public void Init() => Analytics.Of(Engine).Initialize();

    /// <summary>Sends <paramref name="eventName"/> as a progression with the status "complete".</summary>
    public void GACompleteEventSend(string eventName) => Analytics.Of(Engine).AddProgressionEvent(ProgressionStatus.Complete, eventName);
}
