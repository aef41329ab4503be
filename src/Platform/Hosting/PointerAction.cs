/*
 * Names how a pointer event changes holding: Press starts it, Release ends it, Move keeps it.
 */
namespace TiltRoom.Platform;

public enum PointerAction
{
    Press,
    Move,
    Release,
}
