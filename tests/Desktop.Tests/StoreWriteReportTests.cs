using System.Diagnostics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

public sealed class StoreWriteReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-writes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_headless_run_asked_to_report_writes_prints_each_completed_write_with_what_it_saved()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TiltRoom.Desktop.dll"), "--headless", "--frames", "30", "--data-dir", _dir })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["TILTROOM_REPORT_WRITES"] = "1";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = (await p.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(p.WaitForExit(60_000));
        await stderr;

        Assert.Equal(0, p.ExitCode);
        var writes = lines.Where(l => l.StartsWith(StoreWriteReporter.Prefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(writes);
        Assert.All(writes, w => Assert.Matches(@"^store-write \d+ NowLevel=\d+ CoinCount=0 StarCount=0 GameProgress=0$", w.TrimEnd()));
        Assert.Equal(0, PreferenceStore.Open(_dir).GetInt("CoinCount", -1));
    }
}
