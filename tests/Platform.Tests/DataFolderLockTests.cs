/*
 * Checks the data folder lock against real folders under a temporary directory. TryAcquire has
 * three outcomes: true with a lock that is held until disposed, false with null when the folder is
 * already locked, and a DataFolderException when the path cannot serve as a folder.
 */
namespace TiltRoom.Platform.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_lock_is_the_folders_own_so_no_file_in_it_can_let_a_second_start_in()
    {
        var folder = Path.Combine(_dir, "data");
        Assert.True(DataFolderLock.TryAcquire(folder, out var first));
        using (first)
        {
            // Whatever stands at the old lock file's name, or is removed from the folder, changes nothing.
            Directory.CreateDirectory(Path.Combine(folder, "tiltroom.lock"));
            Assert.False(DataFolderLock.TryAcquire(folder, out var second));
            Assert.Null(second);
            Directory.Delete(Path.Combine(folder, "tiltroom.lock"));
            Assert.False(DataFolderLock.TryAcquire(folder, out _));
        }
        // Disposing the first lock frees the folder within the same process.
        Assert.True(DataFolderLock.TryAcquire(folder, out var again));
        again!.Dispose();
        // The lock leaves nothing of its own in the folder.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_folder_others_can_write_is_made_private_with_one_warning()
    {
        // 0x1FF is octal 777: read, write and execute for everyone.
        File.SetUnixFileMode(_dir, (UnixFileMode)0x1FF);
        Log.ClearCaptured();
        Assert.True(DataFolderLock.TryAcquire(_dir, out var held));
        held!.Dispose();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_dir));
        Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains("made it private", StringComparison.Ordinal));
        // The folder is private by now, so a second acquire adds no warning.
        Assert.True(DataFolderLock.TryAcquire(_dir, out held));
        held!.Dispose();
        Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_folder_that_cannot_be_used_fails_closed()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        // A plain file stands where the folder should be. It must throw, because false would be
        // read as a lock held elsewhere.
        var e = Assert.Throws<DataFolderException>(() => DataFolderLock.TryAcquire(file, out _));
        Assert.Contains(file, e.Message, StringComparison.Ordinal);
        Assert.Throws<DataFolderException>(() => DataFolderLock.TryAcquire(Path.Combine(file, "below"), out _));
    }
}
