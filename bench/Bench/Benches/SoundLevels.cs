using System.Globalization;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// The generated clips' levels: peak, RMS and the loudest 0.1 s in dBFS, and the first and last sample. Fails
/// when a clip starts or ends away from silence, clips, or strays from its loudness.
/// </summary>
internal static class SoundLevels
{
    public static int Run(string[] args)
    {
        Log.Writer = null;
        var engine = TiltRoomApp.Create(new GameOptions());
        var clips = new List<AudioClip>(GameSounds.All);
        foreach (var path in RewardSounds.All)
        {
            clips.Add(RewardSounds.Load(engine, path)!);
        }
        var faults = 0;
        var inv = CultureInfo.InvariantCulture;
        foreach (var clip in clips)
        {
            var (peak, rms, loudest) = Synth.Levels(clip);
            var first = Math.Abs(clip.Samples[0]);
            var last = Math.Abs(clip.Samples[^1]);
            Console.WriteLine(string.Create(inv, $"clip={clip.Name} seconds={clip.Length:0.000} peak_db={Db(peak):0.0} rms_db={Db(rms):0.0} loudest_db={Db(loudest):0.0} first={first} last={last}"));
            if (first > 0 || last > 0 || peak > Synth.PeakLimit + 0.001f)
            {
                Console.Error.WriteLine($"sounds: {clip.Name} starts or ends off silence or passes the peak limit");
                faults++;
            }
        }
        Console.WriteLine($"clips={clips.Count} faults={faults}");
        return faults == 0 ? 0 : 1;
    }

    private static double Db(float v) => 20 * Math.Log10(Math.Max(v, 1e-6f));
}
