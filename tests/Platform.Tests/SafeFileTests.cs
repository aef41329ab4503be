/*
 * Exercises SafeFile's reads, appends, whole-file writes and folder creation against a real Unix
 * file system. Tests build paths with At inside a temporary folder, put something unexpected there
 * with Plant, and then check both the refusal and that nothing behind a link was touched. Planted
 * supplies the same set of obstacles to the reading and the appending theory, so a new kind needs
 * a row there and a case in Plant. The folder is removed with its contents when the test is
 * disposed.
 */
using System.Diagnostics;
using System.Text;

namespace TiltRoom.Platform.Tests;

/// <summary>
/// The obstacles are made with mkfifo, /dev/zero and Unix permission bits, none of which Windows
/// offers.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so fixed names such as "victim"
    /// cannot collide between tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-safefile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    private string Victim()
    {
        var victim = At("victim");
        File.WriteAllText(victim, "victim");
        return victim;
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        // Without this check a failed mkfifo would leave no file, and the test would then meet a
        // missing file instead of a pipe.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>What stands at the path in place of the file the game expects.</summary>
    private void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "link-to-zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link-to-victim": File.CreateSymbolicLink(path, Victim()); break;
            case "dangling-link": File.CreateSymbolicLink(path, At("nowhere")); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// The first value selects the case in Plant; the second is a fragment the refusal message must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> Planted => new()
    {
        { "fifo", "named pipe" },
        { "link-to-zero", "symbolic link" },
        { "link-to-victim", "symbolic link" },
        { "dangling-link", "symbolic link" },
        { "folder", "folder" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void Reading_refuses_what_is_not_a_plain_file_at_once(string kind, string said)
    {
        var path = At("file.json");
        Plant(kind, path);
        var watch = Stopwatch.StartNew();
        var e = Assert.Throws<RefusedFileException>(() => SafeFile.ReadAll(path, 1000));
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        // Opening a pipe that has no writer normally blocks, and /dev/zero never ends, so a quick
        // return shows that neither was waited on or read through.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Theory]
    [MemberData(nameof(Planted))]
    public void Appending_refuses_what_is_not_a_plain_file_and_leaves_the_target_alone(string kind, string said)
    {
        var path = At("events.jsonl");
        Plant(kind, path);
        var e = Assert.Throws<RefusedFileException>(() => SafeFile.OpenAppend(path));
        // A pipe with no reader is refused by open itself, with its own words.
        Assert.Contains(kind == "fifo" ? "named pipe" : said, e.Message, StringComparison.Ordinal);
        // A creating open that followed the dangling link would have made this file.
        Assert.False(File.Exists(At("nowhere")));
        if (kind == "link-to-victim")
        {
            Assert.Equal("victim", File.ReadAllText(At("victim")));
        }
    }

    [Fact]
    public void A_device_named_directly_is_refused_and_a_followed_link_is_read()
    {
        // followLinks lifts the refusal of the link itself, not the check on what it leads to: a
        // link to a text file is read, while /dev/zero is refused both directly and through a
        // link.
        Assert.Contains("device", Assert.Throws<RefusedFileException>(() => SafeFile.ReadAll("/dev/zero", 1000, followLinks: true)).Message, StringComparison.Ordinal);
        File.CreateSymbolicLink(At("link"), Victim());
        Assert.Equal("victim"u8.ToArray(), SafeFile.ReadAll(At("link"), 1000, followLinks: true));
        File.CreateSymbolicLink(At("zero"), "/dev/zero");
        Assert.Throws<RefusedFileException>(() => SafeFile.ReadAll(At("zero"), 1000, followLinks: true));
    }

    [Fact]
    public void Reads_are_capped_and_text_must_be_utf8()
    {
        File.WriteAllBytes(At("ten"), new byte[10]);
        // The limit is inclusive: ten bytes pass with a limit of 10 and are refused with 9. A
        // missing file keeps its usual exception, so callers can tell absence from refusal.
        Assert.Equal(10, SafeFile.ReadAll(At("ten"), 10).Length);
        Assert.Contains("longer than 9 bytes", Assert.Throws<RefusedFileException>(() => SafeFile.ReadAll(At("ten"), 9)).Message, StringComparison.Ordinal);
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAll(At("missing"), 9));

        File.WriteAllBytes(At("bom"), [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", SafeFile.ReadAllText(At("bom"), 100));
        // 0xE9 opens a multi-byte sequence in UTF-8, and the file ends before the bytes that must
        // follow it.
        File.WriteAllBytes(At("latin1"), [(byte)'c', (byte)'a', (byte)'f', 0xE9]);
        Assert.Contains("not valid UTF-8", Assert.Throws<RefusedFileException>(() => SafeFile.ReadAllText(At("latin1"), 100)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Appends_create_an_owner_only_file_whose_length_is_its_own()
    {
        var path = At("log");
        using (var fs = SafeFile.OpenAppend(path))
        {
            fs.Write("one\n"u8);
        }
        using (var fs = SafeFile.OpenAppend(path))
        {
            // The four bytes of "one\n" are already counted on the second open, so the file was
            // neither truncated nor given a fresh length.
            Assert.Equal(4, fs.Length);
            fs.Write("two\n"u8);
        }
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Whole_writes_replace_a_link_and_never_write_its_target()
    {
        var path = At("state.json");
        File.CreateSymbolicLink(path, Victim());
        SafeFile.WriteAtomically(path, Encoding.UTF8.GetBytes("new"));
        Assert.Equal("victim", File.ReadAllText(At("victim")));
        // LinkTarget is null for an entry that is not a link, so the link itself was replaced and
        // its target kept the old text.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(_dir, "state.json.tmp*"));
    }

    [Fact]
    public void A_link_in_place_of_a_subfolder_is_refused()
    {
        Directory.CreateDirectory(At("elsewhere"));
        Directory.CreateSymbolicLink(At("icons"), At("elsewhere"));
        Assert.Throws<RefusedFileException>(() => SafeFile.EnsureFolder(At("icons")));
        SafeFile.EnsureFolder(At("fresh"));
        // Owner read, write and execute is mode 0700; a folder needs the execute bit to be
        // entered.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(At("fresh")));
    }
}
