/*
 * Carries one init-only flag, false unless its creator sets it.
 */
namespace TiltRoom.Platform.Ads;

public sealed class InitializationStatus
{
    public bool Ready { get; init; }
}
