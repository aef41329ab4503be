/*
 * Labels a pair's event in PairTable.EndStep: Fresh gives Begin, an outdated Stamp gives End.
 */
namespace TiltRoom.Platform;

internal enum PairPhase
{
    Begin,
    Stay,
    End,
}
