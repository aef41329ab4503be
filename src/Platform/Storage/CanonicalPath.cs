using System.Runtime.InteropServices;

namespace TiltRoom.Platform;

/// <summary>One spelling for one folder: links resolved, "." and ".." and repeated or trailing slashes gone.</summary>
public static partial class CanonicalPath
{
    /// <summary>
    /// The canonical form of <paramref name="path"/>; the part that does not exist yet is kept as written
    /// (made absolute and tidied), below the canonical form of the part that does.
    /// </summary>
    public static string Of(string path)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return full;
        }
        var rest = new Stack<string>();
        var existing = full;
        while (true)
        {
            if (Resolve(existing) is { } real)
            {
                return rest.Aggregate(real, Path.Combine);
            }
            var parent = Path.GetDirectoryName(existing);
            if (parent is null)
            {
                return full;
            }
            rest.Push(Path.GetFileName(existing));
            existing = parent;
        }
    }

    private static string? Resolve(string path)
    {
        var p = NativeRealpath(path, 0);
        if (p == 0)
        {
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8(p);
        }
        finally
        {
            NativeFree(p);
        }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint NativeRealpath(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void NativeFree(nint p);
}
