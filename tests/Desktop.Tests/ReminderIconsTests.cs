/*
 * Exports the reminder icons into a data folder where symbolic links and leftover files already
 * stand, and checks that the export replaces them without writing through a link. The first test
 * plants links at the icons' own names, the second makes the whole icon folder a link. Link
 * targets lie beside the data folder under the same temporary root, so a write that followed a
 * link shows up outside the data folder. The root is made afresh for each test and deleted after
 * it.
 */
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>The reminders' icons written into the data folder, whatever stands at their names.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReminderIconsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-icons-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Icons_replace_links_at_their_names_and_never_write_through_them()
    {
        var data = Path.Combine(_dir, "data");
        var icons = Path.Combine(data, "icons");
        Directory.CreateDirectory(icons);
        var victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "victim");
        File.CreateSymbolicLink(Path.Combine(icons, "icon_large.png"), victim);
        // This link dangles: a write through it would create "nowhere", so the absence of that
        // file afterwards shows it was not followed.
        File.CreateSymbolicLink(Path.Combine(icons, "icon_small.png"), Path.Combine(_dir, "nowhere"));
        // The name the icons were once written under on their way, and what a crash left under today's.
        File.CreateSymbolicLink(Path.Combine(icons, "icon_large.part.png"), victim);
        File.WriteAllText(Path.Combine(icons, "icon_small.png.tmp"), "half");

        var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = data, SessionReminders = true, ProgramSearchPath = _dir });
        ReminderIcons.Export(engine);
        engine.Shutdown();

        Assert.Equal("victim", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(_dir, "nowhere")));
        // The exact list also proves that the two leftovers, icon_large.part.png and
        // icon_small.png.tmp, are gone. It is sorted because directory listings come in no
        // promised order.
        Assert.Equal(["icon_large.png", "icon_small.png"], Directory.GetFileSystemEntries(icons).Select(Path.GetFileName).Order());
        foreach (var name in new[] { "icon_large.png", "icon_small.png" })
        {
            var path = Path.Combine(icons, name);
            // Reading the bytes alone would follow a link, so the entry itself is checked first.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(path)[..4]);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void A_link_in_place_of_the_icon_folder_is_not_followed()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(data, "icons"), elsewhere);
        // Captured lines are shared by the whole process, so earlier ones must go before the count
        // below.
        Log.ClearCaptured();

        var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = data, SessionReminders = true, ProgramSearchPath = _dir });
        ReminderIcons.Export(engine);
        engine.Shutdown();

        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains("icons", StringComparison.Ordinal));
    }
}
