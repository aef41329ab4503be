namespace TiltRoom.Platform;

/// <summary>The data folder cannot be used safely; the start ends with this message.</summary>
public sealed class DataFolderException(string directory, string what) : IOException($"Data folder {directory} {what}.")
{
}
