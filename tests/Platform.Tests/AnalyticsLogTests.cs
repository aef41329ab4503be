/*
 * Writes enough progression events to overflow the analytics log and checks what rotation leaves
 * behind, using a temporary folder that is deleted after the test.
 */
namespace TiltRoom.Platform.Tests;

public sealed class AnalyticsLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_is_rotated_at_its_size_keeping_one_older_file_of_whole_lines()
    {
        var analytics = new Analytics(new AppServices { DataDirectory = _dir });
        var name = new string('x', 2000);
        // Each event starts with its number, so order and gaps can be checked after reading back.
        // Together they exceed 3.2 million characters.
        for (var i = 0; i < 1600; i++)
        {
            analytics.AddProgressionEvent(ProgressionStatus.Complete, $"{i} {name}");
        }

        var log = Path.Combine(_dir, Analytics.FileName);
        var older = Path.Combine(_dir, Analytics.OlderFileName);
        Assert.Equal([Analytics.FileName, Analytics.OlderFileName], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(log).Length, 1, Analytics.MaxFileBytes);
        // The older file ends within 4096 bytes of the limit without passing it, so rotation
        // happens before a line that would not fit.
        Assert.InRange(new FileInfo(older).Length, Analytics.MaxFileBytes - 4096, Analytics.MaxFileBytes);
        var recent = Analytics.ReadFile(older).Concat(Analytics.ReadFile(log)).Select(e => int.Parse(e.Name.Split(' ')[0])).ToList();
        // Whole lines only, in order, ending with the last event.
        Assert.Equal(Enumerable.Range(1600 - recent.Count, recent.Count), recent);
        Assert.Equal(File.ReadAllLines(log).Length + File.ReadAllLines(older).Length, recent.Count);
    }
}
