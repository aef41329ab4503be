using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace TiltRoom.Platform;

/// <summary>
/// What a timer's service leaves in its id file after showing a reminder: the id the notification service
/// gave it, the id of the session bus and the unique bus name of the service that showed it. An id means
/// nothing to another notification service (a restarted one, another login's), so it travels with both.
/// </summary>
public sealed partial record ShownReminder(uint Id, string BusId, string Owner)
{
    // "ID BUS-ID OWNER\n" is a few dozen bytes; more is not ours.
    private const int MaxBytes = 256;

    /// <summary>Reads an id file; none when it is missing, not a plain file, oversized or not of this form.</summary>
    public static ShownReminder? Read(string path) => ReadSmall(path) is { } text ? Parse(text) : null;

    public static ShownReminder? Parse(string text)
    {
        var parts = text.Trim().Split(' ');
        // notify-send prints 0 when it could not reach the notification service: nothing was shown.
        if (parts.Length != 3 || !uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == 0
            || !IsBusId(parts[1]) || !IsUniqueName(parts[2]))
        {
            return null;
        }
        return new ShownReminder(id, parts[1], parts[2]);
    }

    private static bool IsBusId(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigitLower);

    private static bool IsUniqueName(string s) => s.Length is > 1 and < 64 && s[0] == ':' && s.Skip(1).All(c => char.IsAsciiDigit(c) || c == '.');

    /// <summary>At most <see cref="MaxBytes"/> of a file, never through a link and never waiting on a pipe.</summary>
    private static string? ReadSmall(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var fd = NativeOpen(path, ORdOnly | ONonBlock | ONoFollow | OCloExec);
        if (fd < 0)
        {
            return null;
        }
        try
        {
            var buffer = new byte[MaxBytes + 1];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = NativeRead(fd, ref buffer[total], buffer.Length - total);
                if (n <= 0)
                {
                    break;
                }
                total += (int)n;
            }
            return total is 0 or > MaxBytes ? null : Encoding.ASCII.GetString(buffer, 0, total);
        }
        finally
        {
            _ = NativeClose(fd);
        }
    }

    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    // O_NOFOLLOW differs between the architectures' ABIs.
    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int OCloExec = 0x80000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint NativeRead(int fd, ref byte buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int NativeClose(int fd);
}
