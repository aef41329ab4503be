/*
 * Selects which script callbacks a pair raises; only Contact pairs produce Stay events.
 */
namespace TiltRoom.Platform;

internal enum PairKind
{
    Contact,
    Trigger,
    Trigger2D,
}
