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

    public static void WriteAtomically(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(path)!);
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
