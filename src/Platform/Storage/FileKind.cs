namespace TiltRoom.Platform;

/// <summary>What kind of thing a path names.</summary>
public enum FileKind
{
    Regular,
    Directory,
    Link,
    Pipe,
    Socket,
    Device,
}
