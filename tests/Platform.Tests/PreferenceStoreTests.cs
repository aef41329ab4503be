using System.Diagnostics;
using System.Text;

namespace TiltRoom.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    private List<string> ErrorsAboutDir() => [.. Log.Errors.Where(e => e.Contains(_dir, StringComparison.Ordinal))];

    /// <summary>A file with a valid header and checksum around any body.</summary>
    private static byte[] Sealed(string body) => Sealed(Encoding.UTF8.GetBytes(body));

    private static byte[] Sealed(byte[] bytes)
    {
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
        return [.. Encoding.ASCII.GetBytes("TILTROOM-PREFS 1 " + hash + "\n"), .. bytes];
    }

    private static byte[] GoodFile()
    {
        var s = PreferenceStore.InMemory();
        s.SetInt("CoinCount", 42);
        s.SetString("SelectObj", "ItemObj2");
        return s.Serialize();
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "empty" },
        { "zeros", "zero-filled" },
        { "truncated", "damaged" },
        { "flipped", "damaged" },
        { "no-header", "bad-header" },
        { "unparsable", "unparsable" },
        { "int-is-string", "wrong-type" },
        { "int-is-float", "wrong-type" },
        { "int-too-big", "wrong-type" },
        { "string-is-number", "wrong-type" },
        { "root-is-array", "wrong-type" },
        { "not-utf8", "unparsable" },
    };

    private static byte[] MakeBad(string kind)
    {
        var good = GoodFile();
        return kind switch
        {
            "empty" => [],
            "zeros" => new byte[4096],
            "truncated" => good[..^7],
            "flipped" => [.. good[..^3], (byte)(good[^3] ^ 0x20), .. good[^2..]],
            "no-header" => Encoding.UTF8.GetBytes("{\"ints\":{\"CoinCount\":42},\"strings\":{}}"),
            "unparsable" => Sealed("{\"ints\":{\"CoinCount\":4"),
            "int-is-string" => Sealed("{\"ints\":{\"CoinCount\":\"42\"},\"strings\":{}}"),
            "int-is-float" => Sealed("{\"ints\":{\"CoinCount\":4.5},\"strings\":{}}"),
            "int-too-big" => Sealed("{\"ints\":{\"CoinCount\":3000000000},\"strings\":{}}"),
            "string-is-number" => Sealed("{\"ints\":{},\"strings\":{\"SelectObj\":2}}"),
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
        Assert.Equal(7, store.GetInt("CoinCount", 7));
        Assert.Equal("dflt", store.GetString("SelectObj", "dflt"));
        Assert.Single(ErrorsAboutDir());
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.*-*.json"));
        Assert.StartsWith("prefs." + asideKind + "-", Path.GetFileName(aside), StringComparison.Ordinal);
        Assert.Equal(bad, File.ReadAllBytes(aside));

        // The next save writes a good file again, and the aside copy is left alone.
        store.SetInt("CoinCount", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("CoinCount"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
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
            fs.SetLength(3L << 30); // sparse: costs no disk
        }
        Log.ClearCaptured();

        var store = PreferenceStore.Open(_dir);
        store.SetInt("CoinCount", 1);
        store.Save();

        Assert.Single(ErrorsAboutDir());
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.*-*.json"));
        Assert.StartsWith("prefs.unreadable-", Path.GetFileName(aside), StringComparison.Ordinal);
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
        store.DeleteKey("Gone");
        store.Save();
        File.WriteAllText(FilePath + ".tmp", "half a write");

        var again = PreferenceStore.Open(_dir);

        Assert.Equal(42, again.GetInt("CoinCount"));
        Assert.Equal("ItemObj2", again.GetString("SelectObj"));
        Assert.False(again.HasKey("Gone"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(ErrorsAboutDir());
    }

    [Fact]
    public void A_key_read_as_the_other_type_gives_the_default()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("SelectObj", "ItemObj3");
        store.SetInt("CoinCount", 5);

        Assert.Equal(-1, store.GetInt("SelectObj", -1));
        Assert.Equal("none", store.GetString("CoinCount", "none"));

        // Writing the other type replaces the key rather than keeping both.
        store.SetInt("SelectObj", 3);
        Assert.Equal("none", store.GetString("SelectObj", "none"));
        Assert.Equal(3, store.GetInt("SelectObj"));
    }

    [Fact]
    public void Writes_are_coalesced_and_skipped_when_nothing_changed()
    {
        var engine = new GameEngine(prefs: PreferenceStore.Open(_dir));
        var prefs = engine.Prefs;
        engine.Tick(0.02f);
        Assert.Equal(0, prefs.WriteCount);

        for (var i = 0; i < 100; i++)
        {
            prefs.SetInt("CoinCount", i);
            prefs.SetString("SelectObj", "ItemObj" + i);
        }
        engine.Tick(0.02f);
        Assert.Equal(1, prefs.WriteCount);

        // Same values again, and a change undone within the frame: nothing to write.
        prefs.SetInt("CoinCount", 99);
        prefs.SetInt("Level", 4);
        prefs.DeleteKey("Level");
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        Assert.Equal(1, prefs.WriteCount);

        // Pause and quit write pending changes at once.
        prefs.SetInt("CoinCount", 7);
        engine.SetPaused(true);
        Assert.Equal(2, prefs.WriteCount);
        prefs.SetInt("CoinCount", 8);
        engine.Shutdown();
        Assert.Equal(3, prefs.WriteCount);
        Assert.Equal(8, PreferenceStore.Open(_dir).GetInt("CoinCount"));
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_retried_later()
    {
        var store = PreferenceStore.Open(_dir);
        // A folder where the temporary file goes makes every write fail.
        Directory.CreateDirectory(FilePath + ".tmp");
        Log.ClearCaptured();

        store.SetInt("CoinCount", 3);
        store.FlushIfDirty();
        store.FlushIfDirty();
        Assert.Single(ErrorsAboutDir());
        Assert.True(store.IsDirty);

        Directory.Delete(FilePath + ".tmp");
        store.FlushIfDirty();
        Assert.False(store.IsDirty);
        Assert.Equal(3, PreferenceStore.Open(_dir).GetInt("CoinCount"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_one_error_and_play_goes_on_in_memory()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a folder");
        Log.ClearCaptured();

        var store = PreferenceStore.Open(Path.Combine(blocker, "TiltRoom"));
        store.SetInt("CoinCount", 5);
        store.FlushIfDirty();
        store.FlushIfDirty();

        Assert.Equal(5, store.GetInt("CoinCount"));
        Assert.Single(ErrorsAboutDir());

        File.Delete(blocker);
        store.FlushIfDirty();
        Assert.Equal(5, PreferenceStore.Open(Path.Combine(blocker, "TiltRoom")).GetInt("CoinCount"));
    }

    [Fact]
    public async Task Killed_at_random_moments_the_file_always_loads_with_the_last_completed_flush()
    {
        var rng = new Random(20261223);
        var dll = typeof(StoreWriter).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var last = 0;
        var clock = Stopwatch.StartNew();
        var runs = 0;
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
            var flushed = Volatile.Read(ref printed);

            Log.ClearCaptured();
            var value = PreferenceStore.Open(_dir).GetInt("Counter", -1);

            Assert.Empty(ErrorsAboutDir());
            Assert.True(value >= flushed, $"run {runs}: file holds {value}, writer had flushed {flushed}");
            Assert.True(value > last, $"run {runs}: no progress past {last}");
            last = value;
        }
        Assert.True(runs >= 10, $"only {runs} runs fitted in the time");
        Assert.Empty(Directory.GetFiles(_dir, "prefs.*-*.json"));
    }
}
