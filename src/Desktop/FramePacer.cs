using System.Diagnostics;

namespace TiltRoom.Desktop;

/// <summary>
/// Holds the frame loop to its rate by sleeping until each frame's deadline. Raylib's own frame cap ends every
/// wait in a busy loop, which keeps a core spinning; this one never spins.
/// </summary>
internal sealed class FramePacer
{
    // While paused the loop still looks at the window this often, so a focus gain or a click is seen within a frame.
    private const int PausedPollRate = 60;

    private readonly long _period;
    private readonly long _pausedPeriod;
    private long _deadline;
    private long _frameStart;

    /// <summary>A rate of 0 runs as fast as the machine allows (paused waits still sleep).</summary>
    public FramePacer(int framesPerSecond)
    {
        _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        _pausedPeriod = Stopwatch.Frequency / PausedPollRate;
        _deadline = Stopwatch.GetTimestamp();
        _frameStart = _deadline - (_period > 0 ? _period : _pausedPeriod);
    }

    /// <summary>Seconds since the previous call (paused iterations call it too, so a resume is no jump).</summary>
    public float NextDelta()
    {
        var now = Stopwatch.GetTimestamp();
        var delta = (now - _frameStart) / (double)Stopwatch.Frequency;
        _frameStart = now;
        return (float)delta;
    }

    /// <summary>Sleeps until the next deadline; a loop that fell behind by more than a frame starts again from now.</summary>
    public void Wait(bool paused)
    {
        var period = paused ? Math.Max(_period, _pausedPeriod) : _period;
        if (period == 0)
        {
            return;
        }
        var now = Stopwatch.GetTimestamp();
        _deadline += period;
        if (now - _deadline > period)
        {
            _deadline = now;
            return;
        }
        var ms = (int)Math.Round((_deadline - now) * 1000.0 / Stopwatch.Frequency);
        if (ms > 0)
        {
            Thread.Sleep(ms);
        }
    }
}
