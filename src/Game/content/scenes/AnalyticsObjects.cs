using TiltRoom.Platform;

/// <summary>The analytics objects of the game scene.</summary>
internal static class AnalyticsObjects
{
    public const string ObjectName = "GAManager";

    /// <summary>
    /// Adds the manager unless one survived from an earlier load of the scene: it lives for the whole run,
    /// so adding one per load would pile up managers.
    /// </summary>
    public static void Build(GameEngine engine)
    {
        if (GAManagerScript.instance is { } live && live.Engine == engine && !live.SceneObject.IsDestroyed)
        {
            return;
        }
        var o = engine.CreateObject(ObjectName);
        o.AddComponent<GAManagerScript>();
        // On the surviving object, so pause and resume are recorded in every scene.
        o.AddComponent<FirebaseAnalyticsScript>();
    }

    /// <summary>Static state of the analytics classes, set anew with the application state.</summary>
    public static void ResetStatics()
    {
        GAManagerScript.instance = null;
        FirebaseControllerScript.Observer = null;
    }
}
