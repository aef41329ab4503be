using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace TiltRoom.Platform;

/// <summary>
/// Opening files that someone else may have planted: a link, a named pipe, a device or a huge file in place of
/// the one expected. Reads open without following a link at the path itself, never wait on a pipe, are never
/// inherited by programs the game starts, take only regular files, and stop at a size the caller names. Writes
/// either replace the file whole (exclusive temporary file, flushed, renamed, folder synced) or append to a
/// regular file opened the same careful way.
/// </summary>
public static partial class SafeFile
{
    /// <summary>
    /// The whole of the regular file at <paramref name="path"/>. Throws <see cref="FileNotFoundException"/> when
    /// nothing is there, <see cref="RefusedFileException"/> for a link (unless <paramref name="followLinks"/>),
    /// anything but a regular file, or more than <paramref name="maxBytes"/> bytes, and other
    /// <see cref="IOException"/>s or <see cref="UnauthorizedAccessException"/> as the system reports them.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes, bool followLinks = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = Open(path, O_RDONLY | (followLinks ? 0 : O_NOFOLLOW), 0);
        RequireRegular(path, handle);
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(maxBytes + 1, 64 << 10)];
        long offset = 0;
        int read;
        // Read to the end rather than trusting the size: a file may grow while it is read, and some report none.
        while ((read = RandomAccess.Read(handle, chunk, offset)) > 0)
        {
            offset += read;
            if (offset > maxBytes)
            {
                throw new RefusedFileException(path, $"is longer than {maxBytes} bytes");
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary><see cref="ReadAll"/> decoded as UTF-8; bytes that are not UTF-8 are refused, not replaced.</summary>
    public static string ReadAllText(string path, int maxBytes, bool followLinks = false)
    {
        var bytes = ReadAll(path, maxBytes, followLinks);
        try
        {
            var text = StrictUtf8.GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException e)
        {
            throw new RefusedFileException(path, $"is not valid UTF-8 (byte {e.Index} of a sequence)");
        }
    }

    /// <summary>
    /// A stream that appends to the regular file at <paramref name="path"/>, creating it readable by the owner
    /// only. A link, a pipe, a device or a folder there is refused. Its <see cref="FileStream.Length"/> is the
    /// opened file's own (asked of the open file, not of the name); it may be read back with
    /// <see cref="RandomAccess.Read(SafeFileHandle, Span{byte}, long)"/>.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        var handle = Open(path, O_RDWR | O_APPEND | O_CREAT | O_NOFOLLOW, OwnerReadWrite);
        try
        {
            RequireRegular(path, handle);
            return new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/> so that after a crash at any
    /// moment it holds either the old or the new contents, readable by the owner only. A link at the path is
    /// replaced by the file; its target is never written.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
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
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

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

    /// <summary>What the system says of the open file (fstat of the descriptor, so no name can be swapped).</summary>
    public static FileFacts Describe(SafeHandle handle)
    {
        Span<byte> buf = stackalloc byte[StatxSize];
        int rc;
        unsafe
        {
            fixed (byte* p = buf)
            {
                rc = NativeStatx(handle, "", AT_EMPTY_PATH, STATX_BASIC_STATS, p);
            }
        }
        if (rc != 0)
        {
            throw ErrorFor("(open file)", Marshal.GetLastPInvokeError());
        }
        var mode = BinaryPrimitives.ReadUInt16LittleEndian(buf[28..]);
        var kind = (mode & S_IFMT) switch
        {
            S_IFREG => FileKind.Regular,
            S_IFDIR => FileKind.Directory,
            S_IFLNK => FileKind.Link,
            S_IFIFO => FileKind.Pipe,
            S_IFSOCK => FileKind.Socket,
            _ => FileKind.Device,
        };
        return new FileFacts(
            kind,
            (UnixFileMode)(mode & 0xFFF),
            BinaryPrimitives.ReadUInt32LittleEndian(buf[20..]),
            ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(buf[136..]) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(buf[140..]),
            BinaryPrimitives.ReadUInt64LittleEndian(buf[32..]),
            (long)BinaryPrimitives.ReadUInt64LittleEndian(buf[40..]));
    }

    /// <summary>
    /// Makes <paramref name="folder"/> a real folder (created owner-only when missing); a link in its place is
    /// refused. The data folder's own subfolders go through here, so nothing in them is reached through a link.
    /// </summary>
    public static void EnsureFolder(string folder)
    {
        if (new DirectoryInfo(folder) is { LinkTarget: not null })
        {
            throw new RefusedFileException(folder, "is a symbolic link, not a folder");
        }
        CreateOwnerOnlyDirectory(folder);
    }

    /// <summary>Creates a folder (and its parents) readable by its owner only; an existing one is left as it is.</summary>
    public static void CreateOwnerOnlyDirectory(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            return;
        }
        Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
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

    /// <summary>Makes a rename or a new file in <paramref name="dir"/> durable.</summary>
    public static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        SafeFileHandle handle;
        try
        {
            handle = Open(dir, O_RDONLY | O_DIRECTORY, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        using (handle)
        {
            _ = NativeFsync(handle);
        }
    }

    /// <summary>
    /// Opens with open(2) itself: never blocking (a pipe with no writer would wait for ever), and close-on-exec
    /// so helper programs never inherit the descriptor.
    /// </summary>
    internal static SafeFileHandle Open(string path, int flags, int mode)
    {
        var fd = NativeOpen(path, flags | O_NONBLOCK | O_CLOEXEC, mode);
        if (fd < 0)
        {
            throw ErrorFor(path, Marshal.GetLastPInvokeError());
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static void RequireRegular(string path, SafeFileHandle handle)
    {
        var kind = Describe(handle).Kind;
        if (kind != FileKind.Regular)
        {
            throw new RefusedFileException(path, kind switch
            {
                FileKind.Directory => "is a folder, not a file",
                FileKind.Pipe => "is a named pipe, not a regular file",
                FileKind.Socket => "is a socket, not a regular file",
                _ => "is a device, not a regular file",
            });
        }
    }

    private static Exception ErrorFor(string path, int errno) => errno switch
    {
        ENOENT => new FileNotFoundException($"Could not find file '{path}'.", path),
        ENOTDIR => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        ELOOP => new RefusedFileException(path, "is a symbolic link, which is not followed"),
        ENXIO => new RefusedFileException(path, "is a named pipe or device, not a regular file"),
        EISDIR => new RefusedFileException(path, "is a folder, not a file"),
        _ => new IOException($"'{path}': {Marshal.GetPInvokeErrorMessage(errno)}", errno),
    };

    /// <summary>
    /// A new temporary file beside <paramref name="path"/>, readable by the owner only. It is created
    /// exclusively, so a file or link planted under its name is never opened: a fresh name is taken instead.
    /// </summary>
    private static (string Path, FileStream Stream) CreateTemporary(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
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

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    internal const int O_RDONLY = 0;
    internal const int O_WRONLY = 1;
    internal const int O_RDWR = 2;
    internal const int O_CREAT = 0x40;
    internal const int O_APPEND = 0x400;
    internal const int O_NONBLOCK = 0x800;
    internal const int O_DIRECTORY = 0x10000;
    internal const int O_NOFOLLOW = 0x20000;
    internal const int O_CLOEXEC = 0x80000;
    internal const int OwnerReadWrite = 0x180;

    private const int EPERM = 1;
    private const int ENOENT = 2;
    private const int ENXIO = 6;
    private const int EACCES = 13;
    private const int ENOTDIR = 20;
    private const int EISDIR = 21;
    private const int ELOOP = 40;

    // statx(2): one layout on every architecture, unlike struct stat.
    private const int StatxSize = 256;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_BASIC_STATS = 0x7FF;
    private const int S_IFMT = 0xF000;
    private const int S_IFIFO = 0x1000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFREG = 0x8000;
    private const int S_IFLNK = 0xA000;
    private const int S_IFSOCK = 0xC000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int NativeStatx(SafeHandle dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int NativeFsync(SafeHandle fd);
}
