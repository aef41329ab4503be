/*
 * Starts the built desktop program as a child process with write reporting switched on, and checks
 * the store lines it prints against each other and against the file it leaves. Run returns the
 * child's standard output and AssertEveryWrite judges it, once for a headless run and once for a
 * run in the window. The data folder is new for each test, which is why the first write holds a
 * coin count of 0.
 */
using System.Diagnostics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

public sealed class StoreWriteReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-writes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private async Task<string[]> Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TiltRoom.Desktop.dll"));
        foreach (var a in args.Concat(["--frames", "30", "--mute", "--data-dir", _dir]))
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment[StoreWriteReporter.EnvironmentVariable] = "1";
        using var p = Process.Start(psi)!;
        // Reading of stderr starts before stdout is awaited. Read one after the other, a full
        // stderr pipe could stall the child while this side waits for stdout to close.
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = (await p.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(p.WaitForExit(60_000));
        Assert.True(p.ExitCode == 0, await stderr);
        return lines;
    }

    /// <summary>Every write is told as it starts and once done, numbered from the first, with what it holds; the last done is the file.</summary>
    private void AssertEveryWrite(string[] lines)
    {
        var writes = lines.Where(l => l.StartsWith("store-", StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToList();
        Assert.StartsWith("store-writing 1 CoinCount=0 ", writes[0], StringComparison.Ordinal);
        for (var i = 0; i < writes.Count; i += 2)
        {
            // Lines come in pairs, start then done: indexes 0 and 1 are write 1, indexes 4 and 5
            // are write 3.
            var n = i / 2 + 1;
            Assert.StartsWith($"{StoreWriteReporter.StartPrefix}{n} ", writes[i], StringComparison.Ordinal);
            // With the prefixes cut off, both lines must agree in number and content, so writes
            // may not overlap or change between start and end.
            Assert.Equal(writes[i][StoreWriteReporter.StartPrefix.Length..], writes[i + 1][StoreWriteReporter.Prefix.Length..]);
        }
        // The child has exited by now, so this snapshot is its final file.
        var file = PreferenceStore.Open(_dir).Snapshot();
        Assert.Equal(StoreWriteReporter.Line(StoreWriteReporter.Prefix, writes.Count / 2, file), writes[^1]);
    }

    [Fact]
    public async Task A_headless_run_asked_to_report_writes_tells_of_every_write_from_the_first()
    {
        AssertEveryWrite(await Run("--headless"));
    }

    [DisplayFact]
    public async Task A_run_in_the_window_asked_to_report_writes_tells_of_every_write_too()
    {
        AssertEveryWrite(await Run());
    }
}
