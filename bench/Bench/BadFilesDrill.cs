/*
 * Starts the desktop program as a child process once per case and judges it by its exit code and
 * captured log lines. The program's folder is first copied to a temporary build, and the three
 * case builders make their broken files from good ones written by the real store classes. Each
 * case then gets a fresh data folder, while the copied language asset is shared, so it is put back
 * before the next break. After the game ends, file permissions are restored, log lines are counted
 * against the case's mark, and only then may the case inspect what the game left behind.
 */
using System.Diagnostics;
using System.Text;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// Starts the game's desktop program headless once for each kind of broken save, language asset and reminder
/// file. Each start must not crash, must name the problem in exactly one error or warning line (the language
/// asset's per-line "no data" lines aside), log no other error, and go on from defaults.
/// </summary>
internal static class BadFilesDrill
{
    private const string Program = "TiltRoom.Desktop.dll";
    private const string LanguageFile = "content/Framework/CSV/Language.csv";
    private const int Frames = 120;

    /// <summary>One broken file: how to break it, what names it in a log line, how many such lines are right,
    /// and what must hold after the run (none when all is well, else what is wrong).</summary>
    private sealed record Case(string Group, string Name, Action<string, string> Break, string Mark, int Lines, Func<string, string?> After);

    public static int Run(string[] args)
    {
        var root = DrillKit.TempFolder("badfiles");
        var build = Path.Combine(root, "build");
        // The language cases delete and overwrite the asset, so they work on a copy and leave the
        // running program's own folder alone.
        CopyFolder(AppContext.BaseDirectory, build);
        var language = Path.Combine(build, LanguageFile);
        var goodLanguage = File.ReadAllBytes(language);
        // Permission bits do not stop root from reading, so an unreadable-file case would find a
        // perfectly good file and report a fault.
        var asRoot = Environment.UserName == "root";

        var cases = new List<Case>();
        // The case methods are lazy iterators. AddRange runs them to the end here, so the good
        // save and the good reminders are made before the first game starts.
        cases.AddRange(SaveCases(asRoot));
        cases.AddRange(LanguageCases(goodLanguage));
        cases.AddRange(NotificationCases(asRoot));
        if (asRoot)
        {
            Console.Error.WriteLine("badfiles: running as root, so the unreadable-file cases are left out");
        }

        int crashed = 0, faults = 0, n = 0;
        foreach (var c in cases)
        {
            var data = Path.Combine(root, $"data{n++}");
            Directory.CreateDirectory(data);
            // Must come before the break: the case before may have deleted the asset, rewritten it
            // or put a directory in its place.
            RestoreLanguage(language, goodLanguage);
            c.Break(data, language);
            var (code, lines) = RunGame(build, data);
            // Must come before the After check, which may open the files that a case made
            // unreadable.
            RestorePermissions(data);
            var problem = new List<string>();
            // A run stopped at the time limit also counts as crashed, because a killed process
            // does not exit with 0.
            if (code != 0 || lines.Exists(l => l.Contains("Unhandled exception", StringComparison.Ordinal)))
            {
                crashed++;
                problem.Add($"exit code {code}");
            }
            // Warnings and errors both count here. The "no data" lines contain the language mark
            // as well, so without the last test they would push the count above the expected one.
            var naming = lines.Where(l => IsProblemLine(l) && l.Contains(c.Mark, StringComparison.OrdinalIgnoreCase) && !l.Contains("language csv no data : ", StringComparison.Ordinal)).ToList();
            // Only errors are gathered here; a warning that lacks the mark does not fail the case.
            var others = lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) && !naming.Contains(l) && !l.Contains("language csv no data : ", StringComparison.Ordinal)).ToList();
            // The count must match exactly: two lines for one broken file are a fault just as none
            // is.
            if (naming.Count != c.Lines)
            {
                problem.Add($"{naming.Count} lines name the problem, expected {c.Lines}");
            }
            if (others.Count > 0)
            {
                problem.Add($"other errors: {string.Join(" | ", others.Take(3))}");
            }
            // The After check runs only when the log checks passed, so a case already at fault
            // does not report the state of its data folder.
            if (problem.Count == 0 && c.After(data) is { } after)
            {
                problem.Add(after);
            }
            var verdict = problem.Count == 0 ? "ok" : "FAULT " + string.Join("; ", problem);
            faults += problem.Count == 0 ? 0 : 1;
            Console.WriteLine($"  {c.Group}/{c.Name}: {verdict}{(naming.Count > 0 ? "  <" + naming[0] + ">" : "")}");
        }
        RestoreLanguage(language, goodLanguage);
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
        const string mark = PreferenceStore.FileName;
        // What follows the first newline, that is the good save without its header line.
        var body = good.AsSpan(Array.IndexOf(good, (byte)'\n') + 1).ToArray();
        byte[] Flipped()
        {
            // Cloned because the other cases still need the good bytes.
            var b = (byte[])good.Clone();
            // Flips one bit of the tenth byte from the end, so 0x31 would become 0x35. The length
            // and the header line stay as they were.
            b[^10] ^= 0x04;
            return b;
        }
        yield return new("save", "empty", (d, _) => Put(d, []), mark, 1, Defaults);
        yield return new("save", "zero-filled", (d, _) => Put(d, new byte[4096]), mark, 1, Defaults);
        yield return new("save", "truncated", (d, _) => Put(d, good[..^6]), mark, 1, Defaults);
        yield return new("save", "bit-flipped", (d, _) => Put(d, Flipped()), mark, 1, Defaults);
        // Sealed afresh with the good file's magic, so the header belongs to this body and the
        // fault lies in the JSON, which stops in the middle of an object.
        yield return new("save", "unparsable", (d, _) => Put(d, SealedFile.Seal(magic, "{\"ints\":{\"NowLevel\":7"u8.ToArray())), mark, 1, Defaults);
        yield return new("save", "wrongly-typed-value", (d, _) => Put(d, SealedFile.Seal(magic, "{\"ints\":{\"NowLevel\":\"seven\"},\"strings\":{}}"u8.ToArray())), mark, 1, Defaults);
        yield return new("save", "wrongly-typed-section", (d, _) => Put(d, SealedFile.Seal(magic, "{\"ints\":[7],\"strings\":{}}"u8.ToArray())), mark, 1, Defaults);
        // 99999999999 is valid JSON but is above the int limit of 2147483647.
        yield return new("save", "int-out-of-range", (d, _) => Put(d, SealedFile.Seal(magic, "{\"ints\":{\"NowLevel\":99999999999},\"strings\":{}}"u8.ToArray())), mark, 1, Defaults);
        // The good body under a changed header. This relies on the magic holding " 1 " with both
        // spaces; otherwise Replace changes nothing and the good magic is sealed again.
        yield return new("save", "wrong-header-version", (d, _) => Put(d, SealedFile.Seal(magic.Replace(" 1 ", " 2 ", StringComparison.Ordinal), body)), mark, 1, Defaults);
        yield return new("save", "no-header", (d, _) => Put(d, body), mark, 1, Defaults);
        // Null means all is well, so ?? goes on to KeptAside only when Defaults found nothing
        // wrong, and the first message wins.
        yield return new("save", "too-long-to-read", (d, _) => TooLong(Path.Combine(d, mark), good), mark, 1, d => Defaults(d) ?? KeptAside(d, "prefs.unreadable-"));
        // Defaults is checked here too, so opening the store after the run must log no error.
        yield return new("save", "directory", (d, _) => Directory.CreateDirectory(Path.Combine(d, mark)), mark, 1, Defaults);
        if (!asRoot)
        {
            // Defaults is not asked: the bytes are a good save and are readable again by then, so
            // level 7 could rightly be found.
            yield return new("save", "unreadable", (d, _) => Unreadable(Path.Combine(d, mark), good), mark, 1, _ => null);
        }
    }

    /// <summary>
    /// Written by the store itself, so the bytes have the format the game reads. The level 7 and
    /// the 123 coins differ from the defaults 1 and 0, which lets Defaults tell whether a broken
    /// file's values got through.
    /// </summary>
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
    private static string? Defaults(string data)
    {
        // Captured log lines are shared by the whole process, so older ones are dropped and the
        // check below sees only what this Open and its reads log.
        Log.ClearCaptured();
        var store = PreferenceStore.Open(data);
        // The second argument is the value for a missing key, so an absent level and a stored 1
        // both pass.
        var level = store.GetInt("NowLevel", 1);
        var coins = store.GetInt("CoinCount", 0);
        if (Log.Errors.Count > 0)
        {
            return "the save the game left does not load: " + Log.Errors[0];
        }
        return level == 1 && coins == 0 ? null : $"not from defaults (NowLevel={level}, CoinCount={coins})";
    }

    // ---- the language asset ------------------------------------------------------------------

    private static IEnumerable<Case> LanguageCases(byte[] good)
    {
        // Matched without regard to case, so it also fits a line that gives the path with
        // Language.csv.
        const string mark = "language";
        static void Put(string file, byte[] bytes) => File.WriteAllBytes(file, bytes);
        var text = Encoding.UTF8.GetString(good);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var garbage = new Random(7);
        var binary = new byte[2048];
        garbage.NextBytes(binary);
        yield return new("language", "missing", (_, f) => File.Delete(f), mark, 1, _ => null);
        yield return new("language", "empty", (_, f) => Put(f, []), mark, 1, _ => null);
        yield return new("language", "garbage", (_, f) => Put(f, "}{ not a table at all ]["u8.ToArray()), mark, 1, _ => null);
        // Keeps just the first cell of each line: "a,b,c" becomes "a".
        yield return new("language", "too-few-cells", (_, f) => Put(f, Encoding.UTF8.GetBytes(string.Join('\n', lines.Select(l => l.Split(',')[0])))), mark, 1, _ => null);
        yield return new("language", "too-few-lines", (_, f) => Put(f, Encoding.UTF8.GetBytes(string.Join('\n', lines.Take(10)))), mark, 1, _ => null);
        // Line ends are first brought to \n, or an existing \r\n would turn into \r\r\n. The table
        // is still good, so this case expects no problem line.
        yield return new("language", "crlf", (_, f) => Put(f, Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\r\n", StringComparison.Ordinal))), mark, 0, _ => null);
        yield return new("language", "binary", (_, f) => Put(f, binary), mark, 1, _ => null);
        // The file has to go first, since a directory cannot be created under a name that a file
        // holds.
        yield return new("language", "directory", (_, f) =>
        {
            File.Delete(f);
            Directory.CreateDirectory(f);
        }, mark, 1, _ => null);
    }

    private static void RestoreLanguage(string file, byte[] good)
    {
        // A directory left by a case would make the write below fail; a missing file needs no
        // care, as the write creates it.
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
        // The same one-bit change as for the save, again on a copy because good is used by later
        // cases.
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
        // Well-formed JSON with the expected names, but null where the collections belong, so the
        // parser alone need not object.
        yield return new("reminders", "null-lists", (d, _) => Put(d, SealedFile.Seal(magic, "{\"NextId\":2,\"Channels\":null,\"Scheduled\":null,\"Delivered\":null}"u8.ToArray())), mark, 1, MovedAside);
        yield return new("reminders", "no-header", (d, _) => Put(d, "{\"NextId\":2}"u8.ToArray()), mark, 1, MovedAside);
        yield return new("reminders", "too-long-to-read", (d, _) => TooLong(Path.Combine(d, mark), good), mark, 1, d => KeptAside(d, "notifications.unreadable-"));
        // A repeat of 100 ns from year 1: billions of fire times if they were stepped through.
        yield return new("reminders", "tiny-repeat", (d, _) => Put(d, SealedFile.Seal(magic, "{\"NextId\":2,\"Channels\":[{\"Id\":\"drill\",\"Name\":\"Drill\"}],\"Scheduled\":[{\"Id\":1,\"ChannelId\":\"drill\",\"Notification\":{\"Title\":\"t\",\"Text\":\"x\",\"FireTime\":\"0001-01-01T00:00:00\",\"RepeatInterval\":\"00:00:00.0000001\"}}]}"u8.ToArray())), mark, 1, _ => null);
        yield return new("reminders", "directory", (d, _) => Directory.CreateDirectory(Path.Combine(d, mark)), mark, 1, _ => null);
        if (!asRoot)
        {
            yield return new("reminders", "unreadable", (d, _) => Unreadable(Path.Combine(d, mark), good), mark, 1, _ => null);
        }
    }

    /// <summary>
    /// The file is read straight after SendNotification with no save call between, so this relies
    /// on that call having written it.
    /// </summary>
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

    /// <summary>
    /// Exactly one file must match, for example notifications.unreadable-1.json; none fails, and so
    /// do two.
    /// </summary>
    private static string? MovedAside(string data) =>
        Directory.GetFiles(data, "notifications.*-*.json").Length == 1 ? null : "the broken reminders were not moved aside";

    // ---- running -----------------------------------------------------------------------------

    private static (int Code, List<string> Lines) RunGame(string build, string data)
    {
        var psi = DrillKit.DotnetStart(build, Program, ["--headless", "--data-dir", data, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--lang", "en"]);
        var lines = new List<string>();
        // The output and error handlers can run on different threads at once, and List is not safe
        // for that.
        var gate = new Lock();
        using var p = new Process { StartInfo = psi };
        DataReceivedEventHandler take = (_, e) =>
        {
            // Null marks the end of a stream and is not a line.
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
        // Both pipes are drained while the game runs; if one filled up, the child would block on
        // its next write until the time limit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill();
        }
        // The wait with a time limit can return before the last lines are delivered. This one also
        // waits for both streams to end, so the list is complete when it is returned.
        p.WaitForExit();
        return (p.ExitCode, lines);
    }

    private static bool IsProblemLine(string line) => line.StartsWith("[error]", StringComparison.Ordinal) || line.StartsWith("[warning]", StringComparison.Ordinal);

    /// <summary>
    /// The header line without its last 64 characters: an 80-character header gives the first 16.
    /// The bytes must contain a newline and at least 64 characters before it.
    /// </summary>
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
        // 3 << 30 is 3221225472 bytes, above the 2 GB that one byte array can take. The L matters,
        // since the same shift on an int comes out negative.
        fs.SetLength(3L << 30);
    }

    private static string? KeptAside(string data, string prefix) =>
        Directory.GetFiles(data).Any(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal)) ? null : $"no {prefix}* file kept";

    private static void Unreadable(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        if (!OperatingSystem.IsWindows())
        {
            // Takes every permission away, the owner's too, so opening the file fails for an
            // ordinary user.
            File.SetUnixFileMode(path, UnixFileMode.None);
        }
    }

    private static void RestorePermissions(string data)
    {
        // SetUnixFileMode throws on Windows, and Unreadable changes no mode there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (var f in Directory.GetFiles(data))
        {
            File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made first because File.Copy does not create missing parents.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        // Needed when the source has no subfolders, as the loop above then creates nothing.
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
