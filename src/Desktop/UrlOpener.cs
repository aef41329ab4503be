using System.ComponentModel;
using System.Diagnostics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>Hands a URL to the desktop's opener as one argument, never through a shell.</summary>
internal static class UrlOpener
{
    public static void Open(string url) => Open(url, Environment.GetEnvironmentVariable("PATH"));

    /// <summary>Opens through the opener found in <paramref name="searchPath"/> (a PATH list).</summary>
    internal static void Open(string url, string? searchPath)
    {
        // Only an absolute URL goes to the opener, so nothing can pass for one of its options.
        if (!Uri.TryCreate(url, UriKind.Absolute, out _) || url.StartsWith('-'))
        {
            Log.Error($"Not opening \"{url}\": not an absolute URL.");
            return;
        }
        if (HelperProgram.FindOnPath("xdg-open", searchPath) is not { } opener)
        {
            Log.Info($"Open URL: {url} (no opener available: xdg-open is not on PATH)");
            return;
        }
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(psi);
            Log.Info($"Open URL: {url}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Info($"Open URL: {url} (no opener available: {e.Message})");
        }
    }
}
