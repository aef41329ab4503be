using System.Diagnostics;
using System.Text.Json;

namespace TiltRoom.Platform.Tests;

/// <summary>
/// The private user service manager, session bus and notification daemon of .ci/user-session, for the tests
/// of the real path. A developer's own session is never used: without the private one these tests skip, and
/// with TILTROOM_REQUIRE_USER_SESSION=1 (.ci/run sets it) they fail instead, so CI cannot pass them by skipping.
/// </summary>
internal static class PrivateUserSession
{
    public static string? Folder => Environment.GetEnvironmentVariable("TILTROOM_USER_SESSION") is { Length: > 0 } f ? f : null;

    public static string? SkipReason()
    {
        if (Environment.GetEnvironmentVariable("TILTROOM_REQUIRE_USER_SESSION") == "1")
        {
            return null;
        }
        // Not asked of the manager here: another test assembly may be restarting it while the tests are found.
        return Folder is null ? "needs the private user session: run the tests under .ci/user-session run (.ci/run does)" : null;
    }

    /// <summary>
    /// Fails the test where the session is missing (CI); else holds the session for this test alone until
    /// disposed: the test assemblies run at once, and one restarting the manager or the daemon would upset another.
    /// </summary>
    public static IDisposable Require()
    {
        Assert.True(Folder is not null, "TILTROOM_REQUIRE_USER_SESSION=1 and no private user session (TILTROOM_USER_SESSION): run under .ci/user-session run");
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                var held = new FileStream(Path.Combine(Folder, "tests.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                Assert.Null(new SessionTimers("TiltRoomTest", Path.GetTempPath()).Unavailable());
                return held;
            }
            catch (IOException) when (watch.Elapsed < TimeSpan.FromMinutes(3))
            {
                Thread.Sleep(100);
            }
        }
    }

    public static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), $"{program} {string.Join(' ', args)} did not finish");
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: exit {p.ExitCode}: {error.Result}");
        return output.Result;
    }

    public static string Systemctl(params string[] args) => Run("systemctl", ["--user", .. args]);

    /// <summary>An answer of busctl --json=short: the "data" part.</summary>
    public static JsonElement Busctl(params string[] args) => JsonDocument.Parse(Run("busctl", ["--user", "--json=short", .. args])).RootElement.GetProperty("data");

    /// <summary>A unit's property as the manager holds it.</summary>
    public static JsonElement UnitProperty(string unit, string iface, string property)
    {
        var path = Busctl("call", "org.freedesktop.systemd1", "/org/freedesktop/systemd1", "org.freedesktop.systemd1.Manager", "LoadUnit", "s", unit)[0].GetString()!;
        return Busctl("get-property", "org.freedesktop.systemd1", path, "org.freedesktop.systemd1." + iface, property);
    }

    /// <summary>Stops the manager, its bus and the notification daemon and starts them again, as a logout and a login.</summary>
    public static void RestartManager() => Run(Environment.GetEnvironmentVariable("TILTROOM_USER_SESSION_SCRIPT")!, "restart", Folder!);

    public static int Displayed() => int.Parse(Run("dunstctl", "count", "displayed").Trim(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Closes what the daemon shows and reads it back from its history: summary, body and icon path, newest first.</summary>
    public static List<(string Summary, string Body, string Icon)> CloseAllAndReadHistory()
    {
        Run("dunstctl", "close-all");
        var history = JsonDocument.Parse(Run("dunstctl", "history")).RootElement.GetProperty("data")[0];
        return [.. history.EnumerateArray().Select(static n => (S(n, "summary"), S(n, "body"), S(n, "icon_path")))];

        static string S(JsonElement n, string key) => n.GetProperty(key).GetProperty("data").GetString()!;
    }
}

public sealed class UserSessionFactAttribute : FactAttribute
{
    public UserSessionFactAttribute() => Skip = PrivateUserSession.SkipReason();
}

public sealed class UserSessionTheoryAttribute : TheoryAttribute
{
    public UserSessionTheoryAttribute() => Skip = PrivateUserSession.SkipReason();
}
