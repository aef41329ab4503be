using System.Diagnostics;

namespace TiltRoom.Desktop.Tests;

/// <summary>An X server of the test's own, on a free display, so that the test can take it away.</summary>
internal sealed class OwnXServer : IDisposable
{
    private readonly Process _server;

    /// <summary>A server with one screen of <paramref name="screen"/> ("WxHxDepth"); it keeps its resources (xrdb) between clients.</summary>
    public OwnXServer(string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
        {
            psi.ArgumentList.Add(a);
        }
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += static (_, _) => { };
        _server.BeginErrorReadLine();
        // Xvfb writes its display number once it accepts connections.
        Display = ":" + _server.StandardOutput.ReadLine()!.Trim();
    }

    public string Display { get; }

    private bool _gone;

    public void Dispose()
    {
        if (_gone)
        {
            return;
        }
        _gone = true;
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
