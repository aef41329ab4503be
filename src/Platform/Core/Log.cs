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

    /// <summary>
    /// The text with control characters escaped ("\\n", "\\u001b"), so that text from a file or the environment
    /// can never start a line of its own or steer a terminal: every log line is exactly one line.
    /// </summary>
    public static string Escape(string text)
    {
        var i = 0;
        while (i < text.Length && !NeedsEscape(text[i]))
        {
            i++;
        }
        if (i == text.Length)
        {
            return text;
        }
        var sb = new System.Text.StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:x4}",
            });
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';

    private static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, Escape(text));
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
