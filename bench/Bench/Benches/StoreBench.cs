using System.Diagnostics;
using System.Text;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// The save's cost on the main thread: handing a changed store to its writer at the end of a frame, against the
/// write itself on the writer's thread (temporary file, fsync, rename, folder sync); then the load of a save
/// bloated with 300,000 keys the game does not use, and a frame's hand-over after it.
/// </summary>
internal static class StoreBench
{
    public static int Run(string[] args)
    {
        var writes = DrillKit.IntArg(args, "--writes", 2000);
        var dir = DrillKit.TempFolder("store");
        try
        {
            var store = PreferenceStore.Open(dir, SavedKeys.IsKnown);
            foreach (var key in new[] { SavedKeys.CoinCount, SavedKeys.NowLevel, SavedKeys.StageNum, SavedKeys.StarCount, SavedKeys.GameProgress, SavedKeys.TutorialFlg, SavedKeys.VibeSelect, SavedKeys.GachaPriceIndex, SavedKeys.NowTime })
            {
                store.SetInt(key, 1);
            }
            store.SetString(SavedKeys.SelectObj, SavedKeys.ItemObj(1));
            var timing = new WriteTiming();
            store.WriteObserver = timing;
            var main = new List<double>(writes);
            var clock = new Stopwatch();
            for (var i = 0; i < writes; i++)
            {
                store.SetInt(SavedKeys.CoinCount, i);
                clock.Restart();
                store.FlushIfDirty();
                main.Add(clock.Elapsed.TotalMicroseconds);
                // About a frame apart, as the game hands them over.
                Thread.Sleep(1);
            }
            store.Save();

            var bloated = Path.Combine(dir, "bloated");
            Directory.CreateDirectory(bloated);
            var body = new StringBuilder("{\"ints\":{\"NowLevel\":9");
            for (var i = 0; i < 300_000; i++)
            {
                body.Append(",\"Junk").Append(i).Append("\":1");
            }
            body.Append("},\"strings\":{}}");
            File.WriteAllBytes(Path.Combine(bloated, PreferenceStore.FileName), SealedFile.Seal(StoreFileFormat.Magic, Encoding.UTF8.GetBytes(body.ToString())));
            clock.Restart();
            var big = PreferenceStore.Open(bloated, SavedKeys.IsKnown);
            var loadMs = clock.Elapsed.TotalMilliseconds;
            big.SetInt("NowLevel", 10);
            clock.Restart();
            big.FlushIfDirty();
            var bigFlushUs = clock.Elapsed.TotalMicroseconds;
            big.Save();

            Console.WriteLine(FormattableString.Invariant(
                $"writes={timing.Count} handed={writes} flush_main_us_median={Median(main):0.0} flush_main_us_p99={Percentile(main, 0.99):0.0} flush_main_us_max={main.Skip(10).Max():0.0} flush_main_us_first={main[0]:0} write_ms_median={Median(timing.Ms):0.00} write_ms_max={timing.Ms.DefaultIfEmpty().Max():0.00} bloated_load_ms={loadMs:0} bloated_keys_kept={big.Snapshot().Ints.Count} bloated_flush_main_us={bigFlushUs:0}"));
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p) => values.Count == 0 ? 0 : values.Order().ElementAt((int)((values.Count - 1) * p));

    /// <summary>Times each write from its start to its completion, on the writer's thread.</summary>
    private sealed class WriteTiming : IStoreWriteObserver
    {
        private readonly Stopwatch _clock = new();

        public List<double> Ms { get; } = [];

        public int Count => Ms.Count;

        public void WriteStarting(int number, StoreSnapshot snapshot) => _clock.Restart();

        public void WriteCompleted(int number, StoreSnapshot snapshot) => Ms.Add(_clock.Elapsed.TotalMilliseconds);
    }
}
