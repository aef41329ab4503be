using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace TiltRoom.Platform;

/// <summary>
/// Files that survive a crash at any moment: a header line with a checksum of the body, written to a
/// temporary file, flushed to disk, renamed over the old one, and the folder synced. A bad file is moved
/// aside under a name that says what was wrong with it.
/// </summary>
internal static partial class SealedFile
{
    private const int HashHexLength = 64;

    public static byte[] Seal(string magic, byte[] body)
    {
        var header = Encoding.ASCII.GetBytes(magic + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n");
        return [.. header, .. body];
    }

    /// <summary>The body of sealed bytes, or what is wrong with them (a short kind and a sentence).</summary>
    public static (ReadOnlyMemory<byte> Body, (string Kind, string Detail)? Problem) Unseal(string magic, byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return (default, ("empty", "empty"));
        }
        if (Array.TrueForAll(bytes, static b => b == 0))
        {
            return (default, ("zero-filled", "zero-filled"));
        }
        var nl = Array.IndexOf(bytes, (byte)'\n');
        var m = Encoding.ASCII.GetBytes(magic);
        if (nl != m.Length + HashHexLength || !bytes.AsSpan(0, m.Length).SequenceEqual(m))
        {
            return (default, ("bad-header", "unreadable (no valid header)"));
        }
        var expected = Encoding.ASCII.GetString(bytes, m.Length, HashHexLength);
        var body = bytes.AsMemory(nl + 1);
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body.Span)), expected, StringComparison.Ordinal))
        {
            return (default, ("damaged", "truncated or damaged (checksum mismatch)"));
        }
        return (body, null);
    }

    /// <summary>Longest file read back; anything longer is treated as unreadable.</summary>
    public const int MaxReadBytes = 64 << 20;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void WriteAtomically(string path, byte[] bytes)
    {
        var (tmp, fs) = CreateTemporary(path);
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // rename replaces a link at the path itself; the link's target is never written.
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        SyncDirectory(Path.GetDirectoryName(path)!);
    }

    /// <summary>
    /// A new temporary file beside <paramref name="path"/>, readable by the owner only. It is created
    /// exclusively, so a file or link planted under its name is never opened: a fresh name is taken instead.
    /// </summary>
    private static (string Path, FileStream Stream) CreateTemporary(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        for (var n = 0; ; n++)
        {
            var tmp = n == 0 ? path + ".tmp" : $"{path}.tmp-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}";
            try
            {
                return (tmp, new FileStream(tmp, options));
            }
            catch (IOException) when (n < 8 && Taken(tmp))
            {
                // Taken (a stale file, a link, dangling or not, a folder): try another name.
            }
        }
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>Removes temporary files a crash left behind (links are removed, never followed).</summary>
    public static void DeleteTemporaries(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileName(path) + ".tmp";
        string[] found;
        try
        {
            found = Directory.GetFiles(dir, stem + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var f in found)
        {
            TryDelete(f);
        }
    }

    /// <summary>The whole file, or none when it is longer than <see cref="MaxReadBytes"/>.</summary>
    public static byte[]? ReadBounded(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = fs.Read(chunk)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxReadBytes)
            {
                return null;
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Makes a data folder readable by its owner only (when this call creates it).</summary>
    public static void CreateOwnerOnlyDirectory(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            return;
        }
        Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Moves a bad file to "stem.kind-stamp.json" beside it; the new path, or none when it could not.</summary>
    public static string? MoveAside(string path, string stem, string kind)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var dir = Path.GetDirectoryName(path)!;
        for (var n = 0; n < 100; n++)
        {
            var aside = Path.Combine(dir, $"{stem}.{kind}-{stamp}{(n == 0 ? "" : "-" + n)}.json");
            if (File.Exists(aside))
            {
                continue;
            }
            try
            {
                File.Move(path, aside);
                SyncDirectory(dir);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless; the next write replaces it.
        }
    }

    /// <summary>Makes the rename itself durable.</summary>
    private static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var fd = NativeOpen(dir, 0);
        if (fd < 0)
        {
            return;
        }
        _ = NativeFsync(fd);
        _ = NativeClose(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int NativeClose(int fd);
}
