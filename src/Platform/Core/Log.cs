namespace TiltRoom.Platform;

/// <summary>
/// The information and error lines of the running application. Lines are captured (tests read them)
/// and handed to an optional writer (the hosts print them).
/// </summary>
public static class Log
{
    // Enough for any test or drill to read back; older lines drop off so a long soak stays flat.
    private const int CapturedMax = 4096;
    private static readonly Queue<LogLine> CapturedLines = new();
    private static readonly Lock Gate = new();

    /// <summary>Where lines go besides the capture; the hosts set it to the console.</summary>
    public static Action<LogLine>? Writer { get; set; }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static IReadOnlyList<LogLine> Captured
    {
        get
        {
            lock (Gate)
            {
                return [.. CapturedLines];
            }
        }
    }

    public static IReadOnlyList<string> Errors => [.. Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)];

    public static bool Contains(string text) => Captured.Any(l => l.Text == text);

    public static void ClearCaptured()
    {
        lock (Gate)
        {
            CapturedLines.Clear();
        }
    }

    private static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (Gate)
        {
            if (CapturedLines.Count >= CapturedMax)
            {
                CapturedLines.Dequeue();
            }
            CapturedLines.Enqueue(line);
        }
        Writer?.Invoke(line);
    }
}
