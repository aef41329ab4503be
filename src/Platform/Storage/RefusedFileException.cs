namespace TiltRoom.Platform;

/// <summary>A file refused for what it is (a link, a pipe, a device, too long, not text), not for a failed read.</summary>
public sealed class RefusedFileException(string path, string what) : IOException($"'{path}' {what}")
{
    public string FilePath { get; } = path;

    /// <summary>What is wrong with it, as the end of a sentence ("is a named pipe, not a regular file").</summary>
    public string What { get; } = what;
}
