using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TiltRoom.Platform;

/// <summary>
/// An exclusive lock on a data folder, held for the life of the process: two games on one folder would each
/// rewrite the whole save and roll the other's progress back. The lock is the kernel's, taken on the folder
/// itself (flock on its open descriptor), so it goes with the process however it ends, a kill included, and no
/// file in the folder can be removed, replaced or planted to get round it.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;
    private const int EWOULDBLOCK = 11;
    private const int EROFS = 30;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OthersWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    private SafeHandle? _held;

    private DataFolderLock(SafeHandle held) => _held = held;

    /// <summary>The message a second start on the same folder prints.</summary>
    public static string HeldMessage(string directory) => $"TiltRoom is already running with this data folder: {directory}";

    /// <summary>
    /// Takes the lock on <paramref name="directory"/>, creating the folder owner-only, or tightening one that
    /// others may write to (one warning). False when another process holds it. Any other failure (the folder
    /// cannot be made or opened, belongs to someone else, cannot be locked) throws
    /// <see cref="DataFolderException"/>: a start that cannot lock its folder must not go on.
    /// </summary>
    public static bool TryAcquire(string directory, out DataFolderLock? held)
    {
        held = null;
        try
        {
            SafeFile.CreateOwnerOnlyDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(directory, $"cannot be made ({e.Message})");
        }
        if (OperatingSystem.IsWindows())
        {
            try
            {
                held = new DataFolderLock(File.OpenHandle(Path.Combine(directory, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
                return true;
            }
            catch (IOException)
            {
                return false;
            }
        }
        SafeFileHandle handle;
        try
        {
            // Following a link here is fine: the folder named on the command line may well be one.
            handle = SafeFile.Open(directory, SafeFile.O_RDONLY | SafeFile.O_DIRECTORY, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(directory, $"cannot be opened ({e.Message})");
        }
        try
        {
            Secure(directory, handle);
            if (NativeFlock(handle, LOCK_EX | LOCK_NB) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == EWOULDBLOCK)
                {
                    handle.Dispose();
                    return false;
                }
                throw new DataFolderException(directory, $"cannot be locked ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        held = new DataFolderLock(handle);
        return true;
    }

    /// <summary>Another local user must not be able to plant links or pipes in the folder for the game to open.</summary>
    private static void Secure(string directory, SafeFileHandle handle)
    {
        var facts = SafeFile.Describe(handle);
        var me = NativeGeteuid();
        if (facts.Owner != me)
        {
            throw new DataFolderException(directory, $"belongs to another user (uid {facts.Owner})");
        }
        if ((facts.Mode & OthersWrite) == 0)
        {
            return;
        }
        if (NativeFchmod(handle, (uint)OwnerOnly) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == EROFS)
            {
                // Nobody can plant anything on a read-only file system; the game reads and plays on.
                return;
            }
            throw new DataFolderException(directory, $"can be written by other users and could not be made private ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        Log.Warning($"Data folder {directory} could be written by other users (mode {Convert.ToString((int)facts.Mode, 8)}); made it private to you (700).");
    }

    public void Dispose()
    {
        _held?.Dispose();
        _held = null;
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int NativeFlock(SafeHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "fchmod", SetLastError = true)]
    private static partial int NativeFchmod(SafeHandle fd, uint mode);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint NativeGeteuid();
}
