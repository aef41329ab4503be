/*
 * Checks which addresses UrlOpener passes on and where it looks for the program that opens them. A
 * shell script named xdg-open plays the opener and writes its argument to a file, so the presence
 * and content of that file tell whether it ran and with what. The PATH text is handed to the calls
 * as an argument, so the process's own PATH stays as it is.
 */
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-opener-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--help")]
    [InlineData("details?id=x")]
    [InlineData("")]
    public void What_is_not_an_absolute_url_never_reaches_the_opener(string url)
    {
        // Captured lines stay until cleared, and the exact comparison below allows a single error.
        Log.ClearCaptured();
        UrlOpener.Open(url);
        Assert.Equal([$"Not opening \"{url}\": not an absolute URL."], Log.Errors);
        Assert.DoesNotContain(Log.Captured, l => l.Text.StartsWith("Open URL", StringComparison.Ordinal));
    }

    /// <summary>An opener that writes what it was given to a file beside it.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string FakeOpener(string folder)
    {
        // The returned path does not exist until the script has run. printf adds no newline, so
        // the file holds exactly the address.
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "xdg-open");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s' \"$1\" > '{folder}/opened'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return Path.Combine(folder, "opened");
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_opener_runs_only_from_an_absolute_PATH_entry_never_from_a_relative_one()
    {
        var planted = FakeOpener(Path.Combine(_dir, "planted"));
        // This path does lead to the planted script from the current directory, so a search that
        // accepted relative entries would find and run it.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(_dir, "planted"));
        Log.ClearCaptured();

        // Tries a leading and a trailing empty entry, a relative folder and the dot; shells read
        // an empty entry as the current directory.
        UrlOpener.Open("market://details?id=x", $":{relative}:.:");
        Assert.False(File.Exists(planted));
        Assert.Contains(Log.Captured, l => l.Text.Contains("no opener available", StringComparison.Ordinal));

        var real = FakeOpener(Path.Combine(_dir, "bin"));
        UrlOpener.Open("market://details?id=x", $"{relative}:{Path.Combine(_dir, "bin")}");
        // The opener is a process of its own, so its file is waited for. The shell creates the
        // file before printf fills it, hence the check on length as well.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(real) && File.ReadAllText(real).Length > 0, 10_000));
        Assert.Equal("market://details?id=x", File.ReadAllText(real));
        Assert.False(File.Exists(planted));
    }

    [Fact]
    public void Only_rooted_entries_of_PATH_are_searched()
    {
        Assert.Null(HelperProgram.FindOnPath("sh", ""));
        Assert.Null(HelperProgram.FindOnPath("sh", null));
        Assert.Null(HelperProgram.FindOnPath("sh", "bin:usr/bin"));
        // The relative and the empty entry are passed over and the search goes on to the rooted
        // one.
        Assert.Equal("/bin/sh", HelperProgram.FindOnPath("sh", "relative::/bin"));
    }
}
