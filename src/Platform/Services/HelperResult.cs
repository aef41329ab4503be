namespace TiltRoom.Platform;

/// <summary>What a helper said: its exit code and its standard output and error.</summary>
public readonly record struct HelperResult(int ExitCode, string Output, string Error)
{
    public bool Ok => ExitCode == 0;

    /// <summary>The first line of its error output, for a log line.</summary>
    public string Complaint => Error.Split('\n', 2)[0].Trim() is { Length: > 0 } line ? line : $"exit code {ExitCode}";
}
