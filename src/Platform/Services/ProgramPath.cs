namespace TiltRoom.Platform;

/// <summary>
/// Finds a helper program (the URL opener, the notifier, the font matcher) by its full path in PATH. A bare
/// name handed to the process starter would be looked up in the working folder first, so a program planted
/// there would run instead.
/// </summary>
public static class ProgramPath
{
    /// <summary>The full path of an executable named <paramref name="name"/> in a PATH list, or none.
    /// Empty and relative entries are skipped: they would make the result depend on the working folder.</summary>
    public static string? Find(string name, string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir))
            {
                continue;
            }
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The program in this process's PATH, or none.</summary>
    public static string? Find(string name) => Find(name, Environment.GetEnvironmentVariable("PATH"));
}
