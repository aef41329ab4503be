using System.Diagnostics;
using System.Globalization;

namespace TiltRoom.Desktop.Tests;

/// <summary>The game on a desktop scaled to 2 (Xft.dpi 192 on a 3840 x 2160 screen of the test's own).</summary>
public sealed class ScaledDesktopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-dpi-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [ScaledDisplayFact]
    public void The_window_opens_at_twice_the_pixels_fills_them_and_a_click_lands_on_the_button_drawn_there()
    {
        using var x = new OwnXServer("3840x2160x24");
        SetDpi(x.Display, 192);
        var shot = Path.Combine(_dir, "shot.png");
        var trace = Path.Combine(_dir, "trace.txt");
        string geometry = "";
        var sceneAfterClick = "";
        var (code, _, err) = ProgramRunTests.Run(
            ["--frames", "600", "--mute", "--data-dir", Path.Combine(_dir, "data"), "--trace-state", trace, "--screenshot", shot],
            env: new Dictionary<string, string> { ["DISPLAY"] = x.Display },
            whileRunning: () =>
            {
                var window = Xdotool.RunOn(x.Display, "search", "--sync", "--name", "^TiltRoom$").Split('\n')[0];
                Thread.Sleep(2500);
                geometry = Xdotool.RunOn(x.Display, "getwindowgeometry", "--shell", window);
                // SKINS, bottom left: drawn at (73, 905) of the 540 x 960 layout, so at twice that in this window.
                Xdotool.RunOn(x.Display, "mousemove", "--window", window, "146", "1810");
                Thread.Sleep(200);
                // Held over a few frames, as a finger presses: a press and release inside one frame is no tap.
                Xdotool.RunOn(x.Display, "mousedown", "1");
                Thread.Sleep(120);
                Xdotool.RunOn(x.Display, "mouseup", "1");
                var until = DateTime.UtcNow.AddSeconds(15);
                while (DateTime.UtcNow < until && !sceneAfterClick.Contains("ItemCollection", StringComparison.Ordinal))
                {
                    Thread.Sleep(200);
                    sceneAfterClick = File.Exists(trace) ? Line(File.ReadAllText(trace), "scene=") : "";
                }
            });
        Assert.Contains("desktop scale 2", err, StringComparison.Ordinal);
        Assert.Contains("WIDTH=1080\n", geometry + "\n", StringComparison.Ordinal);
        Assert.Contains("HEIGHT=1920\n", geometry + "\n", StringComparison.Ordinal);
        Assert.Contains("ItemCollection", sceneAfterClick, StringComparison.Ordinal);
        // The picture read back is the whole framebuffer, the window's own size.
        Assert.Equal((1080, 1920), PngSize(shot));
        Assert.True(code == 0, err);
    }

    private static void SetDpi(string display, int dpi)
    {
        var psi = new ProcessStartInfo("xrdb") { UseShellExecute = false, RedirectStandardInput = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in new[] { "-nocpp", "-merge" })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        p.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Xft.dpi: {dpi}"));
        p.StandardInput.Close();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static string Line(string text, string prefix) =>
        text.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)) ?? "";

    private static (int, int) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        static int Be(byte[] d, int at) => (d[at] << 24) | (d[at + 1] << 16) | (d[at + 2] << 8) | d[at + 3];
        return (Be(b, 16), Be(b, 20));
    }
}

/// <summary>Needs Xvfb, xrdb and xdotool: a scaled screen of the test's own, whatever display the run has.</summary>
public sealed class ScaledDisplayFactAttribute : FactAttribute
{
    public ScaledDisplayFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH")?.Split(':').Where(Path.IsPathRooted).ToArray() ?? [];
        var missing = new[] { "Xvfb", "xrdb", "xdotool" }.Where(t => !path.Any(d => File.Exists(Path.Combine(d, t)))).ToArray();
        if (missing.Length > 0)
        {
            Skip = $"needs {string.Join(", ", missing)} to make a scaled screen of its own";
        }
    }
}
