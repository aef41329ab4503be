/*
 * Exercises PreferenceStore on real files in a temporary folder: loading damaged, oversized or
 * partly wrong saves, then writing, retrying and surviving a kill. The usual path is to put bytes
 * at FilePath, open a store on the folder, and judge it by the values it returns, the files left
 * behind and the captured log. Opening a second store on the same folder is how a test reads back
 * what reached the disk. The log is static and shared, so a test that counts entries clears it
 * after its setup, and errors are counted only when they name the test's own folder.
 */
using System.Diagnostics;
using System.Text;

namespace TiltRoom.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so no two of them share this
    /// folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// Filtering by the random folder name drops errors logged for other folders. It also means
    /// that a count of one proves the message names the path.
    /// </summary>
    private List<string> ErrorsAboutDir() => [.. Log.Errors.Where(e => e.Contains(_dir, StringComparison.Ordinal))];

    /// <summary>A file with a valid header and checksum around any body.</summary>
    private static byte[] Sealed(string body) => Sealed(Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// The hash covers the body alone. The header is 17 characters of prefix, 64 lowercase hex
    /// digits and a newline, 82 bytes in all. It has to agree with what the store expects, or the
    /// cases meant for the parser would stop at the header or checksum.
    /// </summary>
    private static byte[] Sealed(byte[] bytes)
    {
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
        return [.. Encoding.ASCII.GetBytes("TILTROOM-PREFS 1 " + hash + "\n"), .. bytes];
    }

    /// <summary>
    /// Built by the store's own Serialize, so the damaged variants start from the format it really
    /// writes.
    /// </summary>
    private static byte[] GoodFile()
    {
        var s = PreferenceStore.InMemory();
        s.SetInt("CoinCount", 42);
        s.SetString("SelectObj", "ItemObj2");
        return s.Serialize();
    }

    /// <summary>
    /// Pairs a kind for MakeBad with the word expected in the aside file's name. A new row needs
    /// its own arm in MakeBad, which throws on a kind it does not know.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "empty" },
        { "zeros", "zero-filled" },
        { "truncated", "damaged" },
        { "flipped", "damaged" },
        { "no-header", "bad-header" },
        { "unparsable", "unparsable" },
        { "root-is-array", "wrong-type" },
        { "not-utf8", "unparsable" },
    };

    private static byte[] MakeBad(string kind)
    {
        var good = GoodFile();
        // "truncated" drops the last 7 bytes, while "flipped" toggles one bit in the third byte
        // from the end and keeps the length. The sealed cases carry a correct checksum, so only
        // their content can be refused. The bytes 0xFF and 0xFE never occur in valid UTF-8.
        return kind switch
        {
            "empty" => [],
            "zeros" => new byte[4096],
            "truncated" => good[..^7],
            "flipped" => [.. good[..^3], (byte)(good[^3] ^ 0x20), .. good[^2..]],
            "no-header" => Encoding.UTF8.GetBytes("{\"ints\":{\"CoinCount\":42},\"strings\":{}}"),
            "unparsable" => Sealed("{\"ints\":{\"CoinCount\":4"),
            "root-is-array" => Sealed("[1,2]"),
            "not-utf8" => Sealed([(byte)'{', 0xFF, 0xFE, (byte)'}']),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_loads_as_defaults_with_one_error_and_is_kept_aside(string kind, string asideKind)
    {
        var bad = MakeBad(kind);
        File.WriteAllBytes(FilePath, bad);
        Log.ClearCaptured();

        var store = PreferenceStore.Open(_dir);

        Assert.False(store.HasKey("CoinCount"));
        // The fallbacks 7 and "dflt" differ from the 42 and "ItemObj2" of the good file, so values
        // salvaged from a damaged one would be noticed.
        Assert.Equal(7, store.GetInt("CoinCount", 7));
        Assert.Equal("dflt", store.GetString("SelectObj", "dflt"));
        Assert.Single(ErrorsAboutDir());
        Assert.False(File.Exists(FilePath));
        // The pattern needs a dash after "prefs.", so the plain save never matches. One match
        // here, with nothing left at FilePath, shows the file was moved and not copied.
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.*-*.json"));
        Assert.StartsWith("prefs." + asideKind + "-", Path.GetFileName(aside), StringComparison.Ordinal);
        Assert.Equal(bad, File.ReadAllBytes(aside));

        // The next save writes a good file again, and the aside copy is left alone.
        store.SetInt("CoinCount", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("CoinCount"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // Still the one error from the first load: neither the save nor the reopen added another.
        Assert.Single(ErrorsAboutDir());
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_kept_aside_not_overwritten_by_the_next_write()
    {
        // Too long to read stands in for a permission error, which root never gets.
        var good = GoodFile();
        File.WriteAllBytes(FilePath, good);
        using (var fs = new FileStream(FilePath, FileMode.Open))
        {
            // 3L << 30 is 3,221,225,472 bytes, more than one byte array can hold. The L matters,
            // as the same shift on an int would overflow to a negative length.
            fs.SetLength(3L << 30); // sparse: costs no disk
        }
        Log.ClearCaptured();

        var store = PreferenceStore.Open(_dir);
        store.SetInt("CoinCount", 1);
        store.Save();

        Assert.Single(ErrorsAboutDir());
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.*-*.json"));
        Assert.StartsWith("prefs.unreadable-", Path.GetFileName(aside), StringComparison.Ordinal);
        // Only the length is compared, because the content is too long to read back.
        Assert.Equal(3L << 30, new FileInfo(aside).Length);
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("CoinCount"));
    }

    [Fact]
    public void Values_survive_a_reopen_and_a_leftover_temporary_file_is_ignored()
    {
        var store = PreferenceStore.Open(_dir);
        store.SetInt("CoinCount", 42);
        store.SetString("SelectObj", "ItemObj2");
        store.SetInt("Gone", 1);
        // Deleted before the first save, so the key must not reach the file.
        store.DeleteKey("Gone");
        store.Save();
        // Planted after the save, so that the next Open is what meets it. The test asks for more
        // than ignoring it: the leftover must be gone after that Open.
        File.WriteAllText(FilePath + ".tmp", "half a write");

        var again = PreferenceStore.Open(_dir);

        Assert.Equal(42, again.GetInt("CoinCount"));
        Assert.Equal("ItemObj2", again.GetString("SelectObj"));
        Assert.False(again.HasKey("Gone"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(ErrorsAboutDir());
    }

    /// <summary>
    /// The second string is pasted into the file as raw JSON. All of these are well formed, so the
    /// file parses and only the one value is at fault; 2147483648 is int.MaxValue plus one.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "text", "\"4321\"" },
        { "above-int", "2147483648" },
        { "huge", "1e30" },
        { "fraction", "12.5" },
        { "object", "{}" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_reads_as_its_default_alone_and_the_rest_of_the_save_is_kept(string name, string coins)
    {
        // The name only labels the row in the test results, and the discard counts as a use of the
        // parameter.
        _ = name;
        // The bad value sits between two good ones, so a loader that stopped at it would lose
        // ItemObj3. Doubled braces are literal ones in an interpolated string.
        File.WriteAllBytes(FilePath, Sealed($"{{\"ints\":{{\"NowLevel\":9,\"CoinCount\":{coins},\"ItemObj3\":1}},\"strings\":{{\"SelectObj\":\"ItemObj3\"}}}}"));
        Log.ClearCaptured();

        var store = PreferenceStore.Open(_dir);

        Assert.Equal(9, store.GetInt("NowLevel"));
        Assert.Equal(1, store.GetInt("ItemObj3"));
        Assert.Equal("ItemObj3", store.GetString("SelectObj"));
        // Even the quoted 4321 reads as the default here, because it is text inside "ints". The
        // same text inside "strings" is converted, as the next test shows.
        Assert.Equal(0, store.GetInt("CoinCount", 0));
        Assert.Empty(ErrorsAboutDir());
        // This looks at all captured warnings, not just those about the folder, so it relies on
        // the clear above.
        var warning = Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning);
        Assert.Contains("\"CoinCount\"", warning.Text, StringComparison.Ordinal);
        Assert.True(File.Exists(FilePath));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.*-*.json"));
    }

    [Fact]
    public void A_value_in_the_other_section_is_read_with_one_warning()
    {
        File.WriteAllBytes(FilePath, Sealed("{\"ints\":{\"SelectObj\":2,\"StarCount\":\"x\"},\"strings\":{\"CoinCount\":\"4321\",\"StageNum\":\"four\"}}"));
        Log.ClearCaptured();
        var store = PreferenceStore.Open(_dir);

        Assert.Equal(4321, store.GetInt("CoinCount"));
        // Read twice on purpose: the second read must give the same number without a second
        // warning, which the single match on CoinCount checks below.
        Assert.Equal(4321, store.GetInt("CoinCount"));
        Assert.Equal("2", store.GetString("SelectObj"));
        Assert.Equal(1, store.GetInt("StageNum", 1));
        Assert.Equal(0, store.GetInt("StarCount", 0));
        var warnings = Log.Captured.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // Four keys are misplaced or unusable: CoinCount converts to 4321, SelectObj to "2", while
        // "four" and "x" fall back to the defaults.
        Assert.Equal(4, warnings.Count);
        Assert.Single(warnings, w => w.Contains("\"CoinCount\"", StringComparison.Ordinal));

        // Writing the other type replaces the key rather than keeping both.
        store.SetInt("SelectObj", 3);
        Assert.Equal(3, store.GetInt("SelectObj"));
        store.SetString("SelectObj", "ItemObj3");
        // The key now holds text that is no number, so -1 shows that the earlier 3 is gone.
        Assert.Equal(-1, store.GetInt("SelectObj", -1));
    }

    [Fact]
    public void A_bloated_save_keeps_the_known_keys_and_a_sane_number_of_others()
    {
        var body = new StringBuilder("{\"ints\":{\"NowLevel\":9");
        for (var i = 0; i < 300_000; i++)
        {
            body.Append(",\"junk").Append(i).Append("\":1");
        }
        // CoinCount comes after all 300,000 junk keys, so a limit applied purely in file order
        // would drop it.
        body.Append(",\"CoinCount\":4321},\"strings\":{}}");
        File.WriteAllBytes(FilePath, Sealed(body.ToString()));
        Log.ClearCaptured();

        var store = PreferenceStore.Open(_dir, k => k is "NowLevel" or "CoinCount");

        Assert.Equal(9, store.GetInt("NowLevel"));
        Assert.Equal(4321, store.GetInt("CoinCount"));
        // Unknown keys are kept in file order up to 1000, which is junk0 to junk999. The other
        // 299,000 are dropped.
        Assert.True(store.HasKey("junk999"));
        Assert.False(store.HasKey("junk1000"));
        var warning = Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning);
        Assert.Contains("kept 1000 and dropped 299000", warning.Text, StringComparison.Ordinal);
        store.SetInt("CoinCount", 1);
        store.Save();
        // The 1000 kept keys plus the two known ones make 1002, and reopening the saved file loses
        // none of them.
        Assert.Equal(1002, PreferenceStore.Open(_dir, k => k is "NowLevel" or "CoinCount").Snapshot().Ints.Count);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_link_planted_as_the_temporary_file_is_never_written_through()
    {
        var target = Path.Combine(_dir, "victim");
        File.WriteAllText(target, "keep me");
        var dataDir = Path.Combine(_dir, "data");
        var store = PreferenceStore.Open(dataDir);
        // The data folder did not exist before Open, so creating the link here depends on Open
        // having made it.
        File.CreateSymbolicLink(Path.Combine(dataDir, PreferenceStore.FileName + ".tmp"), target);
        store.SetInt("CoinCount", 4);
        store.Save();
        Assert.Equal("keep me", File.ReadAllText(target));
        // A dangling link is refused the same way.
        File.Delete(Path.Combine(dataDir, PreferenceStore.FileName + ".tmp"));
        // A plain create through this link would make the missing target, which is why its absence
        // is checked after the save.
        File.CreateSymbolicLink(Path.Combine(dataDir, PreferenceStore.FileName + ".tmp"), Path.Combine(_dir, "nothing-here"));

        store.SetInt("CoinCount", 5);
        store.Save();

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.False(File.Exists(Path.Combine(_dir, "nothing-here")));
        Assert.Equal(5, PreferenceStore.Open(dataDir).GetInt("CoinCount"));
        var file = Path.Combine(dataDir, PreferenceStore.FileName);
        // Had the planted link been renamed into place, the save itself would now be a link.
        Assert.Null(new FileInfo(file).LinkTarget);
        // Owner only: mode 600 for the file and 700 for its folder.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDir));
    }

    [Fact]
    public void Writes_are_coalesced_and_skipped_when_nothing_changed()
    {
        var engine = new GameEngine(prefs: PreferenceStore.Open(_dir));
        var prefs = engine.Prefs;
        engine.Tick(0.02f);
        prefs.Save();
        Assert.Equal(0, prefs.WriteCount);

        // These 200 changes fall between two ticks and must cost one write. They leave CoinCount
        // at 99, the value set again below.
        for (var i = 0; i < 100; i++)
        {
            prefs.SetInt("CoinCount", i);
            prefs.SetString("SelectObj", "ItemObj" + i);
        }
        engine.Tick(0.02f);
        prefs.Save();
        Assert.Equal(1, prefs.WriteCount);

        // Same values again, and a change undone within the frame: nothing to write.
        prefs.SetInt("CoinCount", 99);
        prefs.SetInt("Level", 4);
        prefs.DeleteKey("Level");
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        prefs.Save();
        Assert.Equal(1, prefs.WriteCount);

        // Pause and quit write pending changes at once.
        prefs.SetInt("CoinCount", 7);
        // No tick or save comes between the change and the count, so the pause itself must have
        // finished the write. The same holds for Shutdown.
        engine.SetPaused(true);
        Assert.Equal(2, prefs.WriteCount);
        prefs.SetInt("CoinCount", 8);
        engine.Shutdown();
        Assert.Equal(3, prefs.WriteCount);
        Assert.Equal(8, PreferenceStore.Open(_dir).GetInt("CoinCount"));
    }

    [Fact]
    public void A_failed_write_is_logged_once_per_streak_and_retried_later()
    {
        var store = PreferenceStore.Open(_dir);
        // A folder where the file goes makes every write fail, root's too.
        Directory.CreateDirectory(FilePath);
        Log.ClearCaptured();

        store.SetInt("CoinCount", 3);
        store.Save();
        store.SetInt("CoinCount", 4);
        store.Save();
        Assert.Single(ErrorsAboutDir());
        Assert.True(store.IsDirty);
        Assert.True(store.SaveFailing);
        Assert.Equal(1, store.FailureStreaks);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.tmp*"));

        Directory.Delete(FilePath);
        // Nothing is set again before this save. The store has to remember from the failure that 4
        // is still unwritten.
        store.Save();
        Assert.False(store.IsDirty);
        Assert.False(store.SaveFailing);
        Assert.Equal(4, PreferenceStore.Open(_dir).GetInt("CoinCount"));

        // A new failure is a new streak.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        store.SetInt("CoinCount", 5);
        store.Save();
        // The successful save ended the first streak, so this failure counts as the second.
        Assert.Equal(2, store.FailureStreaks);
    }

    [Fact]
    public void Writes_run_in_order_off_the_main_thread_and_a_save_waits_for_them()
    {
        var store = PreferenceStore.Open(_dir);
        var seen = new Reporter();
        // Set before the first flush, or early writes would go unseen and the count would not
        // match WriteCount.
        store.WriteObserver = seen;
        for (var i = 1; i <= 200; i++)
        {
            store.SetInt("Counter", i);
            store.FlushIfDirty();
        }
        store.Save();

        Assert.Equal(200, PreferenceStore.Open(_dir).GetInt("Counter"));
        lock (seen.Lines)
        {
            // Each write is told as it starts and once done, numbered in order; skipped ones never start.
            var numbers = seen.Lines.Select(l => l.Number).ToList();
            // Start and done share a number, so a good sequence looks like 1, 1, 2, 2 and sorting
            // must not change it.
            Assert.Equal(numbers.Order(), numbers);
            // Strict start and done pairs show that no two writes overlap.
            Assert.All(seen.Lines.Chunk(2), pair => Assert.Equal(("start", "done"), (pair[0].What, pair[1].What)));
            var values = seen.Lines.Where(l => l.What == "done").Select(l => l.Counter).ToList();
            Assert.Equal(values.Order(), values);
            // Values in between may be skipped, but the last one set must be written.
            Assert.Equal(200, values[^1]);
            Assert.Equal(values.Count, store.WriteCount);
        }
    }

    private sealed class Reporter : IStoreWriteObserver
    {
        public List<(string What, int Number, int Counter)> Lines { get; } = [];

        public void WriteStarting(int number, StoreSnapshot snapshot) => Add("start", number, snapshot);

        public void WriteCompleted(int number, StoreSnapshot snapshot) => Add("done", number, snapshot);

        private void Add(string what, int number, StoreSnapshot snapshot)
        {
            // Callbacks come from off the main thread, so the list is its own lock here and where
            // the test reads it.
            lock (Lines)
            {
                Lines.Add((what, number, snapshot.Ints.Single(kv => kv.Key == "Counter").Value));
            }
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_one_error_and_play_goes_on_in_memory()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a folder");
        Log.ClearCaptured();

        // The path runs through a plain file, so the folder cannot be created whatever rights the
        // user has.
        var store = PreferenceStore.Open(Path.Combine(blocker, "TiltRoom"));
        store.SetInt("CoinCount", 5);
        store.Save();
        store.Save();

        Assert.Equal(5, store.GetInt("CoinCount"));
        Assert.True(store.SaveFailing);
        Assert.Single(ErrorsAboutDir());

        File.Delete(blocker);
        // With the blocker gone, the same store must create the folder and write the 5 it kept in
        // memory.
        store.Save();
        Assert.Equal(5, PreferenceStore.Open(Path.Combine(blocker, "TiltRoom")).GetInt("CoinCount"));
    }

    [Fact]
    public async Task Killed_at_random_moments_the_file_always_loads_with_the_last_completed_flush()
    {
        var rng = new Random(20261223);
        var dll = typeof(StoreWriter).Assembly.Location;
        // The dotnet command line sets this variable to its own executable; otherwise the one on
        // the PATH is used.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var last = 0;
        var clock = Stopwatch.StartNew();
        var runs = 0;
        // No run starts after 18 seconds, and the check at the end asks for at least 10, so a slow
        // machine cannot pass on a handful.
        for (; runs < 40 && clock.Elapsed < TimeSpan.FromSeconds(18); runs++)
        {
            var psi = new ProcessStartInfo(dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(StoreWriter.Command);
            psi.ArgumentList.Add(_dir);
            using var child = Process.Start(psi)!;
            var printed = 0;
            var first = new TaskCompletionSource();
            child.OutputDataReceived += (_, e) =>
            {
                // The end of the stream arrives as null, which fails to parse and is skipped like
                // any other text.
                if (int.TryParse(e.Data, out var v))
                {
                    Volatile.Write(ref printed, v);
                    first.TrySetResult();
                }
            };
            child.BeginOutputReadLine();
            var started = await Task.WhenAny(first.Task, Task.Delay(TimeSpan.FromSeconds(10)));
            Assert.True(started == first.Task, "the writer printed nothing");
            await Task.Delay(rng.Next(0, 60));
            child.Kill(); // SIGKILL on Linux
            await child.WaitForExitAsync();
            // WaitForExitAsync also waits for the redirected output to end, so this is the last
            // number the child got out.
            var flushed = Volatile.Read(ref printed);

            Log.ClearCaptured();
            var value = PreferenceStore.Open(_dir).GetInt("Counter", -1);

            Assert.Empty(ErrorsAboutDir());
            // The file may be ahead, as a kill can land between the write and the print. With 57
            // printed, 57 or 58 is fine and 56 is a lost flush.
            Assert.True(value >= flushed, $"run {runs}: file holds {value}, writer had flushed {flushed}");
            // The counter must grow from run to run, so a writer that never got a new value onto
            // the disk fails here.
            Assert.True(value > last, $"run {runs}: no progress past {last}");
            last = value;
        }
        Assert.True(runs >= 10, $"only {runs} runs fitted in the time");
        Assert.Empty(Directory.GetFiles(_dir, "prefs.*-*.json"));
    }
}
