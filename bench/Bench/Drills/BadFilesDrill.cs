using System.Diagnostics;
using System.Text;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Starts the game's desktop program headless once for each kind of broken save, language asset, reminders file
/// and data folder (read-only, full, held by a second game). Each start must not crash, must name the problem in
/// the expected number of error or warning lines, log no other error, and must have read what a sound game
/// reads: the save's good keys kept and a bad value at its default, the 21 texts of the table in place.
/// </summary>
internal static partial class BadFilesDrill
{
    private const string LanguageFile = "content/Framework/CSV/Language.csv";
    private const string LabelFile = "content/CSV/Labels.csv";
    private const int Frames = 120;
    private const int RunSeconds = 30;

    /// <summary>One broken file: how to break it, what names it in a log line, how many such lines are right,
    /// and what must hold after the run given the data folder and the language file (none when all is well, else
    /// what is wrong). <see cref="During"/> holds a condition for the length of the run (a mount, a second game);
    /// <see cref="Code"/> is the exit code the program must end with.</summary>
    private sealed record Case(string Group, string Name, Action<string, string> Break, string Mark, int Lines, Func<string, string, string?> After)
    {
        public Func<string, IDisposable?>? During { get; init; }

        public int Code { get; init; }

        /// <summary>Starts the game its own way (two at once, say), given the build and the data folder.</summary>
        public Func<string, string, (int Code, List<string> Lines)>? Start { get; init; }
    }

    public static int Run(string[] args)
    {
        var root = DrillKit.TempFolder("badfiles");
        var build = Path.Combine(root, "build");
        CopyFolder(AppContext.BaseDirectory, build);
        var language = Path.Combine(build, LanguageFile);
        var goodLanguage = File.ReadAllBytes(language);
        var labels = Path.Combine(build, LabelFile);
        var goodLabels = File.ReadAllBytes(labels);
        var asRoot = Environment.UserName == "root";

        var cases = new List<Case>();
        cases.AddRange(SaveCases(asRoot));
        cases.AddRange(LanguageCases(goodLanguage, Path.Combine(root, "good-language.csv")));
        cases.AddRange(LabelCases(labels, goodLabels));
        cases.AddRange(NotificationCases(asRoot));
        cases.AddRange(FolderCases(asRoot, build));
        if (!OperatingSystem.IsWindows())
        {
            cases.AddRange(PlantedCases());
        }
        // "--only GROUP" runs one group's cases (a broken run needs only the cases that can see its fault).
        if (DrillKit.StringArg(args, "--only") is { } only)
        {
            cases.RemoveAll(c => c.Group != only);
            if (cases.Count == 0)
            {
                Console.Error.WriteLine($"badfiles: no group \"{only}\"");
                return 2;
            }
        }
        if (asRoot)
        {
            Console.Error.WriteLine("badfiles: running as root, so the unreadable-file cases are left out (the read-only and full folders are mounted)");
        }

        int crashed = 0, faults = 0, n = 0;
        foreach (var c in cases)
        {
            var data = Path.Combine(root, $"data{n++}");
            Directory.CreateDirectory(data);
            RestoreLanguage(language, goodLanguage);
            RestoreLanguage(labels, goodLabels);
            c.Break(data, language);
            int code;
            List<string> lines;
            using (c.During?.Invoke(data))
            {
                (code, lines) = c.Start?.Invoke(build, data) ?? RunGame(build, data);
            }
            RestorePermissions(data);
            var problem = new List<string>();
            if (code != c.Code || lines.Exists(l => l.Contains("Unhandled exception", StringComparison.Ordinal)))
            {
                crashed++;
                problem.Add($"exit code {code}");
            }
            var mark = c.Mark.Replace("{data}", data, StringComparison.Ordinal);
            var naming = lines.Where(l => IsProblemLine(l) && l.Contains(mark, StringComparison.OrdinalIgnoreCase)).ToList();
            var others = lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) && !naming.Contains(l)).ToList();
            if (c.Lines >= 0 ? naming.Count != c.Lines : naming.Count == 0)
            {
                problem.Add($"{naming.Count} lines name the problem, expected {(c.Lines >= 0 ? c.Lines : "some")}");
            }
            if (others.Count > 0)
            {
                problem.Add($"other errors: {string.Join(" | ", others.Take(3))}");
            }
            if (problem.Count == 0 && c.After(data, language) is { } after)
            {
                problem.Add(after);
            }
            var verdict = problem.Count == 0 ? "ok" : "FAULT " + string.Join("; ", problem);
            faults += problem.Count == 0 ? 0 : 1;
            Console.WriteLine($"  {c.Group}/{c.Name}: {verdict}{(naming.Count > 0 ? "  <" + naming[0] + ">" : "")}");
            TryDeleteFolder(data);
        }
        RestoreLanguage(language, goodLanguage);
        RestoreLanguage(labels, goodLabels);
        TryDeleteFolder(root);
        Console.WriteLine($"cases={cases.Count} crashed={crashed} faults={faults}");
        return crashed == 0 && faults == 0 ? 0 : 1;
    }

    // ---- the save ----------------------------------------------------------------------------

    private static IEnumerable<Case> SaveCases(bool asRoot)
    {
        var good = ValidSave();
        var magic = Magic(good);
        static void Put(string data, byte[] bytes) => File.WriteAllBytes(Path.Combine(data, PreferenceStore.FileName), bytes);
        void PutBody(string data, string json) => Put(data, SealedFile.Seal(magic, Encoding.UTF8.GetBytes(json)));
        const string mark = PreferenceStore.FileName;
        var body = good.AsSpan(Array.IndexOf(good, (byte)'\n') + 1).ToArray();
        byte[] Flipped()
        {
            var b = (byte[])good.Clone();
            b[^10] ^= 0x04;
            return b;
        }
        // A bad value is dropped alone: the level reads as its default, the coins of the same file are kept.
        static string? LevelDefaultCoinsKept(string d, string _) => Holds(d, ("NowLevel", null), ("CoinCount", 123)) ?? NothingAside(d);
        yield return new("save", "empty", (d, _) => Put(d, []), mark, 1, Defaults);
        yield return new("save", "zero-filled", (d, _) => Put(d, new byte[4096]), mark, 1, Defaults);
        yield return new("save", "truncated", (d, _) => Put(d, good[..^6]), mark, 1, Defaults);
        yield return new("save", "bit-flipped", (d, _) => Put(d, Flipped()), mark, 1, Defaults);
        yield return new("save", "unparsable", (d, _) => PutBody(d, "{\"ints\":{\"NowLevel\":7"), mark, 1, Defaults);
        yield return new("save", "wrongly-typed-value", (d, _) => PutBody(d, "{\"ints\":{\"NowLevel\":\"seven\",\"CoinCount\":123},\"strings\":{}}"), mark, 1, LevelDefaultCoinsKept);
        yield return new("save", "int-out-of-range", (d, _) => PutBody(d, "{\"ints\":{\"NowLevel\":99999999999,\"CoinCount\":123},\"strings\":{}}"), mark, 1, LevelDefaultCoinsKept);
        yield return new("save", "fraction", (d, _) => PutBody(d, "{\"ints\":{\"NowLevel\":12.5,\"CoinCount\":123},\"strings\":{}}"), mark, 1, LevelDefaultCoinsKept);
        yield return new("save", "wrongly-typed-section", (d, _) => PutBody(d, "{\"ints\":[7],\"strings\":{\"SelectObj\":\"ItemObj1\"}}"), mark, 1, (d, l) => Defaults(d, l) ?? NothingAside(d));
        yield return new("save", "other-section", (d, _) => PutBody(d, "{\"ints\":{\"NowLevel\":4},\"strings\":{\"CoinCount\":\"4321\"}}"), mark, 1,
            (d, _) => Holds(d, ("NowLevel", 4), ("CoinCount", 4321)) ?? NothingAside(d));
        // Numbers a file can hold but a game cannot: each is brought into range, and the game goes on.
        yield return new("save", "wrong-but-valid-numbers", (d, _) => PutBody(d,
            "{\"ints\":{\"NowLevel\":-5,\"CoinCount\":999999999,\"StarCount\":99,\"GameProgress\":250,\"GachaPriceIndex\":-1},\"strings\":{\"SelectObj\":\"ItemObj9\"}}"),
            "", 2, (d, _) => Holds(d, ("NowLevel", 1), ("CoinCount", GlobalDataScript.COIN_MAX), ("StarCount", GlobalDataScript.STAR_MAX), ("GameProgress", GlobalDataScript.PROGRESS_MAX))
                ?? (PreferenceStore.Open(d).GetString("SelectObj") is var sel && sel == "ItemObj1" ? null : $"SelectObj is {sel}, not ItemObj1"));
        yield return new("save", "wrong-header-version", (d, _) => Put(d, SealedFile.Seal(magic.Replace(" 1 ", " 2 ", StringComparison.Ordinal), body)), mark, 1, Defaults);
        yield return new("save", "no-header", (d, _) => Put(d, body), mark, 1, Defaults);
        yield return new("save", "too-long-to-read", (d, _) => TooLong(Path.Combine(d, mark), good), mark, 1, (d, l) => Defaults(d, l) ?? KeptAside(d, "prefs.unreadable-"));
        yield return new("save", "directory", (d, _) => Directory.CreateDirectory(Path.Combine(d, mark)), mark, 1, (_, _) => null);
        // A link is never followed: it is moved aside (the link itself, its target untouched) and the game starts afresh.
        yield return new("save", "symlinked", (d, _) => File.CreateSymbolicLink(Path.Combine(d, mark), LinkTarget(d, good)), mark, 1, (d, l) =>
            new FileInfo(Path.Combine(d, mark)).LinkTarget is not null ? "the save is still a link"
            : !File.ReadAllBytes(LinkTarget(d, good)).AsSpan().SequenceEqual(good) ? "the link's target was written"
            : Defaults(d, l) ?? KeptAside(d, "prefs.unreadable-"));
        if (!asRoot)
        {
            yield return new("save", "unreadable", (d, _) => Unreadable(Path.Combine(d, mark), good), mark, 1, (_, _) => null);
        }
    }

    /// <summary>A good save outside the data folder, for a link to point at (made once).</summary>
    private static string LinkTarget(string data, byte[] good)
    {
        var target = data + "-elsewhere.json";
        if (!File.Exists(target))
        {
            File.WriteAllBytes(target, good);
        }
        return target;
    }

    /// <summary>None when the save now holds these ints (none: the key is absent, so it reads as its default), else what it holds instead.</summary>
    private static string? Holds(string data, params (string Key, int? Value)[] expected)
    {
        var (keys, problem) = SealedFileReader.ReadSave(Path.Combine(data, PreferenceStore.FileName));
        if (keys is null)
        {
            return "the save the game left: " + problem;
        }
        var wrong = expected.Where(e => keys.GetValueOrDefault(e.Key) != e.Value?.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        return wrong.Count == 0 ? null : string.Join(", ", wrong.Select(e => $"{e.Key} is {keys.GetValueOrDefault(e.Key) ?? "absent"}, not {e.Value?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "absent"}"));
    }

    private static string? NothingAside(string data) =>
        Directory.GetFiles(data, "prefs.*-*.json").Length == 0 ? null : "a save with one bad value was moved aside whole";

    private static byte[] ValidSave()
    {
        var dir = DrillKit.TempFolder("goodsave");
        var store = PreferenceStore.Open(dir);
        store.SetInt("NowLevel", 7);
        store.SetInt("StageNum", 2);
        store.SetInt("CoinCount", 123);
        store.Save();
        var bytes = File.ReadAllBytes(store.FilePath!);
        TryDeleteFolder(dir);
        return bytes;
    }

    /// <summary>The game went on from a fresh save: what it holds now is the default, not the broken file's.</summary>
    private static string? Defaults(string data, string language)
    {
        _ = language;
        Log.ClearCaptured();
        var store = PreferenceStore.Open(data);
        var level = store.GetInt("NowLevel", 1);
        var coins = store.GetInt("CoinCount", 0);
        if (Log.Errors.Count > 0)
        {
            return "the save the game left does not load: " + Log.Errors[0];
        }
        return level == 1 && coins == 0 ? null : $"not from defaults (NowLevel={level}, CoinCount={coins})";
    }

    // ---- the language asset ------------------------------------------------------------------

    private static IEnumerable<Case> LanguageCases(byte[] good, string goodCopy)
    {
        const string mark = "language";
        static void Put(string file, byte[] bytes) => File.WriteAllBytes(file, bytes);
        File.WriteAllBytes(goodCopy, good);
        var texts = TextsRead(goodCopy);
        var names = Enumerable.Range(0, LanguageScript.ENTRY_COUNT).Select(i => ((LanguageScript.eDISPLAY_NO)i).ToString()).ToArray();
        var text = Encoding.UTF8.GetString(good);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var garbage = new Random(7);
        var binary = new byte[2048];
        garbage.NextBytes(binary);
        // What the game must have read: these texts in this order (the id's name where a text is missing).
        Func<string, string, string?> Reads(params string[] expected) => (_, file) =>
        {
            var read = TextsRead(file);
            var i = Enumerable.Range(0, expected.Length).FirstOrDefault(k => read[k] != expected[k], -1);
            return i < 0 ? null : $"text {i} reads \"{Log.Escape(read[i])}\", not \"{Log.Escape(expected[i])}\"";
        };
        string Line(int i, string english) => lines[i][..(lines[i].IndexOf(',', StringComparison.Ordinal) + 1)] + english;
        string[] With(int i, string t) => [.. texts[..i], t, .. texts[(i + 1)..]];
        yield return new("language", "missing", (_, f) => File.Delete(f), mark, 1, Reads(names));
        yield return new("language", "empty", (_, f) => Put(f, []), mark, 1, Reads(names));
        yield return new("language", "garbage", (_, f) => Put(f, "}{ not a table at all ]["u8.ToArray()), mark, 2, Reads(names));
        yield return new("language", "too-few-cells", (_, f) => Put(f, Encoding.UTF8.GetBytes(string.Join('\n', lines.Select(l => l.Split(',')[0])))), mark, lines.Length, Reads(names));
        yield return new("language", "too-few-lines", (_, f) => Put(f, Encoding.UTF8.GetBytes(string.Join('\n', lines.Take(10)))), mark, 1, Reads([.. texts[..10], .. names[10..]]));
        yield return new("language", "one-missing-cell", (_, f) => Put(f, Encoding.UTF8.GetBytes(string.Join('\n', lines.Select((l, i) => i == 5 ? l.Split(',')[0] : l)))), mark, 1, Reads(With(5, names[5])));
        yield return new("language", "crlf", (_, f) => Put(f, Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\r\n", StringComparison.Ordinal))), mark, 0, Reads(texts));
        yield return new("language", "bom", (_, f) => Put(f, [0xEF, 0xBB, 0xBF, .. good]), mark, 0, Reads(texts));
        yield return new("language", "quoted-comma", (_, f) => Put(f, Encoding.UTF8.GetBytes(string.Join('\n', lines.Select((l, i) => i == 3 ? Line(i, "\"Wait, then go\"") : l)))), mark, 0, Reads(With(3, "Wait, then go")));
        yield return new("language", "binary", (_, f) => Put(f, binary), mark, -1, (_, _) => null);
        yield return new("language", "directory", (_, f) =>
        {
            File.Delete(f);
            Directory.CreateDirectory(f);
        }, mark, 1, Reads(names));
    }

    // The game's labels share the format and the loader: a broken file is one line naming it, and the game goes on.
    private static IEnumerable<Case> LabelCases(string file, byte[] good)
    {
        const string mark = "CSV/Labels";
        var text = Encoding.UTF8.GetString(good);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        static string? Fine(string data, string language) => null;
        yield return new("labels", "missing", (_, _) => File.Delete(file), mark, 1, Fine);
        yield return new("labels", "empty", (_, _) => File.WriteAllBytes(file, []), mark, 1, Fine);
        yield return new("labels", "too-few-lines", (_, _) => File.WriteAllText(file, string.Join('\n', lines.Take(10))), mark, 1, Fine);
        yield return new("labels", "crlf", (_, _) => File.WriteAllText(file, text.Replace("\n", "\r\n", StringComparison.Ordinal)), mark, 0, Fine);
        yield return new("labels", "directory", (_, _) =>
        {
            File.Delete(file);
            Directory.CreateDirectory(file);
        }, mark, 1, Fine);
    }

    /// <summary>The English texts the game reads from a language file, through its own loading path.</summary>
    private static string[] TextsRead(string file)
    {
        var engine = TiltRoomApp.Create(new GameOptions { Language = "en" });
        ScreensContent.RegisterTextFile(engine, ScreensContent.LanguageAsset, file);
        LanguageScript.LoadCsv();
        return [.. Enumerable.Range(0, LanguageScript.ENTRY_COUNT).Select(i => LanguageScript.GetStr((LanguageScript.eDISPLAY_NO)i))];
    }

    private static void RestoreLanguage(string file, byte[] good)
    {
        if (Directory.Exists(file))
        {
            Directory.Delete(file, recursive: true);
        }
        File.WriteAllBytes(file, good);
    }

    // ---- the reminders -----------------------------------------------------------------------

    private static IEnumerable<Case> NotificationCases(bool asRoot)
    {
        var good = ValidReminders();
        var magic = Magic(good);
        const string mark = LocalNotifications.FileName;
        static void Put(string data, byte[] bytes) => File.WriteAllBytes(Path.Combine(data, LocalNotifications.FileName), bytes);
        byte[] Flipped()
        {
            var b = (byte[])good.Clone();
            b[^10] ^= 0x04;
            return b;
        }
        yield return new("reminders", "empty", (d, _) => Put(d, []), mark, 1, MovedAside);
        yield return new("reminders", "zero-filled", (d, _) => Put(d, new byte[4096]), mark, 1, MovedAside);
        yield return new("reminders", "truncated", (d, _) => Put(d, good[..^6]), mark, 1, MovedAside);
        yield return new("reminders", "bit-flipped", (d, _) => Put(d, Flipped()), mark, 1, MovedAside);
        yield return new("reminders", "unparsable", (d, _) => Put(d, SealedFile.Seal(magic, "{\"NextId\":"u8.ToArray())), mark, 1, MovedAside);
        yield return new("reminders", "wrongly-typed", (d, _) => Put(d, SealedFile.Seal(magic, "{\"NextId\":\"two\",\"Channels\":{},\"Scheduled\":[],\"Delivered\":[]}"u8.ToArray())), mark, 1, MovedAside);
        yield return new("reminders", "null-lists", (d, _) => Put(d, SealedFile.Seal(magic, "{\"NextId\":2,\"Channels\":null,\"Scheduled\":null,\"Delivered\":null}"u8.ToArray())), mark, 1, MovedAside);
        yield return new("reminders", "no-header", (d, _) => Put(d, "{\"NextId\":2}"u8.ToArray()), mark, 1, MovedAside);
        yield return new("reminders", "too-long-to-read", (d, _) => TooLong(Path.Combine(d, mark), good), mark, 1, (d, _) => KeptAside(d, "notifications.unreadable-"));
        // A repeat of 100 ns from year 1: billions of fire times if they were stepped through.
        yield return new("reminders", "tiny-repeat", (d, _) => Put(d, SealedFile.Seal(magic, "{\"NextId\":2,\"Channels\":[{\"Id\":\"drill\",\"Name\":\"Drill\"}],\"Scheduled\":[{\"Id\":1,\"ChannelId\":\"drill\",\"Notification\":{\"Title\":\"t\",\"Text\":\"x\",\"FireTime\":\"0001-01-01T00:00:00\",\"RepeatInterval\":\"00:00:00.0000001\"}}]}"u8.ToArray())), mark, 1, (_, _) => null);
        yield return new("reminders", "directory", (d, _) => Directory.CreateDirectory(Path.Combine(d, mark)), mark, 1, (_, _) => null);
        if (!asRoot)
        {
            yield return new("reminders", "unreadable", (d, _) => Unreadable(Path.Combine(d, mark), good), mark, 1, (_, _) => null);
        }
    }

    private static byte[] ValidReminders()
    {
        var dir = DrillKit.TempFolder("goodnotify");
        var n = new LocalNotifications(new AppServices { DataDirectory = dir });
        n.RegisterChannel(new NotificationChannel { Id = "drill", Name = "Drill" });
        n.SendNotification(new LocalNotification { Title = "t", Text = "x", FireTime = new DateTime(2030, 1, 1, 9, 0, 0) }, "drill");
        var bytes = File.ReadAllBytes(n.FilePath!);
        TryDeleteFolder(dir);
        return bytes;
    }

    private static string? MovedAside(string data, string language) =>
        Directory.GetFiles(data, "notifications.*-*.json").Length == 1 ? null : "the broken reminders were not moved aside";

    // ---- the data folder ---------------------------------------------------------------------

    private static IEnumerable<Case> FolderCases(bool asRoot, string build)
    {
        var good = ValidSave();
        static void Put(string data, byte[] bytes) => File.WriteAllBytes(Path.Combine(data, PreferenceStore.FileName), bytes);
        // The game reads the save, plays on, and tells of what it cannot write; the save stays as it was.
        static string? Kept(string d, string _) => Holds(d, ("NowLevel", 7), ("CoinCount", 123));
        // The save, the analytics log and the reminders each say once what they could not write (the lock is the
        // folder's own, which a read-only folder holds too).
        yield return new("folder", "read-only", (d, _) => Put(d, good), "{data}", 3, Kept) { During = d => ReadOnly(d, asRoot) };
        if (asRoot)
        {
            yield return new("folder", "full-disk", (_, _) => { }, "{data}", 3, Kept) { During = d => FullDisk(d, good) };
        }
        yield return new("folder", "second-instance", (d, _) => Put(d, good), "already running", 1, Kept) { During = d => Holder(build, d), Code = 2 };
    }

    /// <summary>A folder the game can read but not write: a read-only mount as root (root writes through permissions).</summary>
    private static IDisposable ReadOnly(string data, bool asRoot)
    {
        if (!asRoot)
        {
            SetMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new Undo(() => SetMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
        }
        var saved = File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName));
        Mount("-t", "tmpfs", "-o", "size=1m,mode=0700", "tmpfs", data);
        File.WriteAllBytes(Path.Combine(data, PreferenceStore.FileName), saved);
        Mount("-o", "remount,ro", data);
        return Unmounting(data);
    }

    private static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    /// <summary>A folder on a small file system with no room left, holding a good save.</summary>
    private static IDisposable FullDisk(string data, byte[] good)
    {
        Mount("-t", "tmpfs", "-o", "size=64k,mode=0700", "tmpfs", data);
        Put(data, good);
        try
        {
            using var filler = new FileStream(Path.Combine(data, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
        return Unmounting(data);

        static void Put(string d, byte[] bytes) => File.WriteAllBytes(Path.Combine(d, PreferenceStore.FileName), bytes);
    }

    /// <summary>Keeps what the mount held, so the verdict can read it, then lets the mount go.</summary>
    private static IDisposable Unmounting(string data) => new Undo(() =>
    {
        var kept = Path.Combine(Path.GetTempPath(), Path.GetFileName(data) + "-kept");
        Directory.CreateDirectory(kept);
        foreach (var f in Directory.GetFiles(data))
        {
            File.Copy(f, Path.Combine(kept, Path.GetFileName(f)), overwrite: true);
        }
        Mount("-u", data);
        foreach (var f in Directory.GetFiles(kept))
        {
            File.Copy(f, Path.Combine(data, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(kept, recursive: true);
    });

    private static void Mount(params string[] args)
    {
        var unmount = args[0] == "-u";
        var psi = new ProcessStartInfo(unmount ? "umount" : "mount") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in unmount ? args[1..] : args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} failed: {err.Trim()}");
        }
    }

    /// <summary>A first game that holds the folder for the length of the run.</summary>
    private static IDisposable Holder(string build, string data)
    {
        var holder = Process.Start(GameHost.Start(build, ["--headless", "--frames", "100000000", "--data-dir", data]))!;
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30) && !File.Exists(Path.Combine(data, "analytics.jsonl")) && !holder.HasExited)
        {
            Thread.Sleep(20);
        }
        return new Undo(() =>
        {
            holder.Kill();
            holder.WaitForExit();
            holder.Dispose();
        });
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    // ---- running -----------------------------------------------------------------------------

    private static (int Code, List<string> Lines) RunGame(string build, string data) => Finish(StartGame(build, data, Frames));

    private static (Process Process, List<string> Lines) StartGame(string build, string data, int frames, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = GameHost.Start(build, ["--headless", "--data-dir", data, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--lang", "en"]);
        foreach (var (name, value) in env ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }
        var lines = new List<string>();
        var gate = new Lock();
        var p = new Process { StartInfo = psi };
        DataReceivedEventHandler take = (_, e) =>
        {
            if (e.Data is { } l)
            {
                lock (gate)
                {
                    lines.Add(l);
                }
            }
        };
        p.OutputDataReceived += take;
        p.ErrorDataReceived += take;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return (p, lines);
    }

    /// <summary>Waits for a start to end; one that hangs is killed and told of, which fails its case.</summary>
    private static (int Code, List<string> Lines) Finish((Process Process, List<string> Lines) run)
    {
        using var p = run.Process;
        if (!p.WaitForExit(TimeSpan.FromSeconds(RunSeconds)))
        {
            p.Kill();
            run.Lines.Add($"[error] drill: the game did not end within {RunSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, run.Lines);
    }

    private static bool IsProblemLine(string line) =>
        line.StartsWith("[error]", StringComparison.Ordinal) || line.StartsWith("[warning]", StringComparison.Ordinal) || line.StartsWith("TiltRoom ", StringComparison.Ordinal);

    private static string Magic(byte[] sealedFile)
    {
        var header = Encoding.ASCII.GetString(sealedFile, 0, Array.IndexOf(sealedFile, (byte)'\n'));
        return header[..^64];
    }

    /// <summary>A sparse file too long to be read in one piece: a read error that root gets too.</summary>
    private static void TooLong(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        using var fs = new FileStream(path, FileMode.Open);
        fs.SetLength(3L << 30);
    }

    private static string? KeptAside(string data, string prefix) =>
        Directory.GetFiles(data).Any(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal)) ? null : $"no {prefix}* file kept";

    private static void Unreadable(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.None);
        }
    }

    private static void RestorePermissions(string data)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (var f in Directory.GetFiles(data))
        {
            // Links (planted ones, moved aside) are left alone: changing a mode would follow them.
            if (new FileInfo(f).LinkTarget is null)
            {
                File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }

    private static void TryDeleteFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
