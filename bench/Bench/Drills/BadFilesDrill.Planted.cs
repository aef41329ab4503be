using System.Diagnostics;
using TiltRoom.Platform;

namespace TiltRoom.Bench;

/// <summary>
/// What another local user, or an accident, could leave in the data folder in place of each file the game opens
/// there: a named pipe, a link to /dev/zero, a link to a file of someone else's, a dangling link, a folder; and the
/// folder itself open to everyone. Each start must end in time, name the file in the expected number of lines,
/// leave the link's target as it was and create nothing where a dangling link points.
/// </summary>
internal static partial class BadFilesDrill
{
    private const string VictimText = "someone else's file\n";

    /// <summary>
    /// Each file with the lines naming it for: pipe, link to /dev/zero, link to a victim, dangling link, folder. A
    /// save or reminders file that cannot be read is moved aside, links included (one line; a folder in its place
    /// is told of as a failed write); the analytics log is appended to, so it says once that it cannot be; the lock
    /// is the folder's own, so nothing at its old file name matters.
    /// </summary>
    private static readonly (string File, int[] Lines)[] Planted =
    [
        (PreferenceStore.FileName, [1, 1, 1, 1, 1]),
        (LocalNotifications.FileName, [1, 1, 1, 1, 1]),
        (Analytics.FileName, [1, 1, 1, 1, 1]),
        ("tiltroom.lock", [0, 0, 0, 0, 0]),
    ];

    private static readonly string[] PlantedKinds = ["fifo", "link-to-dev-zero", "link-to-victim", "dangling-link", "folder"];

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static IEnumerable<Case> PlantedCases()
    {
        foreach (var (file, lines) in Planted)
        {
            for (var k = 0; k < PlantedKinds.Length; k++)
            {
                var kind = PlantedKinds[k];
                yield return new("planted", $"{file}/{kind}", (d, _) => Plant(kind, Path.Combine(d, file), d), file, lines[k], (d, _) => Untouched(d));
            }
        }
        // Once for the folder: the start makes it private and says so, then plays on.
        yield return new("planted", "folder-open-to-all", (d, _) => File.SetUnixFileMode(d, (UnixFileMode)0x1FF), "{data}", 1, (d, _) =>
            File.GetUnixFileMode(d) == (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute) ? null : $"the folder is still {File.GetUnixFileMode(d)}");
        // Two starts at once on a folder whose old lock file is a folder: the lock is still one.
        yield return new("planted", "two-racing-starts", (d, _) => Directory.CreateDirectory(Path.Combine(d, "tiltroom.lock")), "already running", 1, (_, _) => null)
        {
            Start = Race,
        };
        // The drills' switch in the environment of an ordinary start: ignored, said once, and the game saves.
        yield return new("planted", "drill-break-variable-set", (_, _) => { }, DrillBreak.EnvironmentVariable, 1, (d, _) =>
            File.Exists(Path.Combine(d, PreferenceStore.FileName)) ? null : "nothing was saved")
        {
            Start = (build, data) => Finish(StartGame(build, data, Frames, new Dictionary<string, string> { [DrillBreak.EnvironmentVariable] = DrillBreak.NoSave })),
        };
    }

    private static void Plant(string kind, string path, string data)
    {
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                }
                break;
            case "link-to-dev-zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link-to-victim":
                File.WriteAllText(Victim(data), VictimText);
                File.CreateSymbolicLink(path, Victim(data));
                break;
            case "dangling-link":
                File.CreateSymbolicLink(path, Nowhere(data));
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }

    private static string Victim(string data) => data + "-victim";

    private static string Nowhere(string data) => data + "-nowhere";

    private static string? Untouched(string data)
    {
        if (File.Exists(Victim(data)) && File.ReadAllText(Victim(data)) != VictimText)
        {
            return "the link's target was written";
        }
        return File.Exists(Nowhere(data)) || Directory.Exists(Nowhere(data)) ? "a dangling link's target was created" : null;
    }

    /// <summary>Two games started together: one plays on, the other says the folder is taken and exits 2 meanwhile.</summary>
    private static (int Code, List<string> Lines) Race(string build, string data)
    {
        var a = StartGame(build, data, 100_000_000);
        var b = StartGame(build, data, 100_000_000);
        var clock = Stopwatch.StartNew();
        while (!a.Process.HasExited && !b.Process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(RunSeconds))
        {
            Thread.Sleep(10);
        }
        var (loser, winner) = a.Process.HasExited ? (a, b) : (b, a);
        var refused = loser.Process.HasExited && loser.Process.ExitCode == 2;
        var playing = !winner.Process.HasExited;
        winner.Process.Kill(); // SIGKILL: the kernel's lock goes with it
        var lines = Finish(loser).Lines.Concat(Finish(winner).Lines).ToList();
        // The case wants exit 0 for "one refused while the other played"; anything else shows as its own code.
        return (refused && playing ? 0 : 100 + (refused ? 1 : 0) + (playing ? 2 : 0), lines);
    }
}
