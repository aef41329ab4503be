namespace TiltRoom.Platform;

/// <summary>
/// Told of each write of the store file, on the writer's thread: when it starts (nothing of it is on disk yet)
/// and when it has completed (renamed into place and synced). Writes are numbered from 1 in the order they run.
/// </summary>
public interface IStoreWriteObserver
{
    void WriteStarting(int number, StoreSnapshot snapshot);

    void WriteCompleted(int number, StoreSnapshot snapshot);
}
