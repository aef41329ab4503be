namespace TiltRoom.Platform;

/// <summary>The facts of an open file that decide whether to trust it.</summary>
public readonly record struct FileFacts(FileKind Kind, UnixFileMode Mode, uint Owner, ulong Device, ulong Inode, long Length);
