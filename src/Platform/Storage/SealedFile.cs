using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TiltRoom.Platform;

/// <summary>
/// Files that survive a crash at any moment: a header line with a checksum of the body, written to a
/// temporary file, flushed to disk, renamed over the old one, and the folder synced. A bad file is moved
/// aside under a name that says what was wrong with it.
/// </summary>
internal static class SealedFile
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

    /// <summary>Longest file read back; anything longer is refused (a save is a few kilobytes).</summary>
    public const int MaxReadBytes = 8 << 20;

    public static void WriteAtomically(string path, byte[] bytes) => SafeFile.WriteAtomically(path, bytes);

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
                SafeFile.SyncDirectory(dir);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    public static void TryDelete(string path) => SafeFile.TryDelete(path);
}
