/// <summary>The hook for the game's named events (login bands, level clear, level skip); it has no effect.</summary>
public static class FirebaseControllerScript
{
    /// <summary>Sees every call; tests set it. The hook itself does nothing with the event.</summary>
    internal static Action<string, int, string>? Observer;

    public static void FirebaseEventSend(string parameterName, int num, string eventName) => Observer?.Invoke(parameterName, num, eventName);
}
