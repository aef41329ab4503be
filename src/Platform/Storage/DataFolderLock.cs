using System.Runtime.InteropServices;

namespace TiltRoom.Platform;

/// <summary>
/// An exclusive lock on a data folder, held for the life of the process: two games on one folder would each
/// rewrite the whole save and roll the other's progress back. The lock is the kernel's (flock on a file in the
/// folder), so it goes with the process however it ends, a kill included; nothing stale is left to clear.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "tiltroom.lock";

    private const int O_RDWR = 2;
    private const int O_CREAT = 0x40;
    private const int O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;
    private const int OwnerReadWrite = 0x180;

    private int _fd;
    private FileStream? _stream;

    private DataFolderLock(int fd, FileStream? stream)
    {
        _fd = fd;
        _stream = stream;
    }

    /// <summary>The message a second start on the same folder prints.</summary>
    public static string HeldMessage(string directory) => $"TiltRoom is already running with this data folder: {directory}";

    /// <summary>
    /// Takes the lock on <paramref name="directory"/> (creating it). False when another process holds it. True
    /// with no lock when the folder cannot be used at all: the store tells of that and the game goes on.
    /// </summary>
    public static bool TryAcquire(string directory, out DataFolderLock? held)
    {
        held = null;
        var path = Path.Combine(directory, FileName);
        try
        {
            SealedFile.CreateOwnerOnlyDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        if (OperatingSystem.IsWindows())
        {
            try
            {
                held = new DataFolderLock(-1, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
                return true;
            }
            catch (IOException)
            {
                return false;
            }
        }
        // Not inherited by helper programs the game starts, or they would keep the folder locked after it ends.
        var fd = NativeOpen(path, O_RDWR | O_CREAT | O_CLOEXEC, OwnerReadWrite);
        if (fd < 0)
        {
            Log.Warning($"Could not lock the data folder {directory} (error {Marshal.GetLastPInvokeError()}); another start on it would not be stopped.");
            return true;
        }
        if (NativeFlock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            _ = NativeClose(fd);
            return false;
        }
        held = new DataFolderLock(fd, null);
        return true;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        if (_fd >= 0)
        {
            _ = NativeClose(_fd);
            _fd = -1;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int NativeFlock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int NativeClose(int fd);
}
