/// <summary>
/// Where the play field reports its progression events. The analytics manager hooks in here;
/// without one the events are only counted, and the game goes on.
/// </summary>
internal static class PlayAnalytics
{
    /// <summary>Receives each event name; the analytics manager sets it (tests watch it).</summary>
    public static Action<string>? Sink { get; set; }

    public static void Complete(string eventName) => Sink?.Invoke(eventName);
}
