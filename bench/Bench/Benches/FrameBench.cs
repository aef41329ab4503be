/*
 * Times single steps of a headless engine and prints the median step time and the mean bytes
 * allocated per step. The scene is loaded and warmed up first, so start-up work stays out of the
 * figures.
 */
using System.Diagnostics;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>The bare frame loop: 1,000 objects whose scripts do a trivial frame tick.</summary>
internal static class FrameBench
{
    private const int ObjectCount = 1000;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 3000;

    private sealed class Spinner : SceneScript
    {
        public float Angle;

        protected internal override void FrameTick() => Angle += Time.DeltaTime;
    }

    public static int Run(string[] args)
    {
        var engine = new GameEngine(seed: 1);
        engine.Scenes.Register("Bench", e =>
        {
            for (var i = 0; i < ObjectCount; i++)
            {
                e.CreateObject("Obj" + i).AddComponent<Spinner>();
            }
        });
        engine.LoadSceneNow("Bench");
        var host = new HeadlessHost(engine);
        host.RunFrames(WarmupFrames);

        var times = new long[MeasuredFrames];
        // Counts this thread's allocations only. The times array is made before this point, so it
        // is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetTimestamp() - t;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(times);
        // Element 1500 of the 3000 sorted times. At 10,000,000 ticks a second, 500 ticks give 50
        // µs.
        var medianUs = times[MeasuredFrames / 2] * 1_000_000.0 / Stopwatch.Frequency;
        Console.WriteLine(FormattableString.Invariant($"frame_us={medianUs:F1} alloc_bytes_per_frame={(double)allocated / MeasuredFrames:0.##}"));
        return 0;
    }
}
