using System.Diagnostics;

namespace TiltRoom.Desktop.Tests;

/// <summary>The built executable run as a child process, as a player or the CI starts it.</summary>
public sealed class ProgramRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    internal static (int Code, string Out, string Err) Run(IEnumerable<string> args, bool withDisplay = true)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TiltRoom.Desktop.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_bad_option_is_one_clear_line_and_exit_code_2()
    {
        var (code, _, err) = Run(["--frames", "many"]);
        Assert.Equal(2, code);
        Assert.Equal("TiltRoom: --frames needs a whole number of 0 or more, not \"many\" (see --help)", err.Trim());
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_exit_code_is_2()
    {
        var (code, _, err) = Run(["--frames", "1", "--data-dir", _dir], withDisplay: false);
        Assert.Equal(2, code);
        Assert.Equal("[error] No X display: DISPLAY is not set. Run under xvfb-run, or pass --headless.", err.Trim());
    }

    [Fact]
    public void Headless_run_plays_frames_and_saves_into_the_data_folder()
    {
        var (code, _, err) = Run(["--headless", "--frames", "30", "--data-dir", _dir], withDisplay: false);
        Assert.True(code == 0, err);
        Assert.DoesNotContain("[error]", err);
        Assert.NotEmpty(Directory.GetFiles(_dir));
    }
}
