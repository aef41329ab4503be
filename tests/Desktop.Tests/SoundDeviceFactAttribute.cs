namespace TiltRoom.Desktop.Tests;

/// <summary>A test that must hear the mixer run: skipped, with the reason shown, when no sound device opens.</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> DeviceOpens = new(() =>
    {
        using var probe = new AudioPlayer(muted: true);
        return probe.DeviceReady;
    });

    public SoundDeviceFactAttribute()
    {
        if (!DeviceOpens.Value)
        {
            Skip = "needs a sound device: a card, or the null ALSA device that .ci/run sets up";
        }
    }
}
