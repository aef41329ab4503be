using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// The X library's error handlers, replaced so that a window destroyed from outside or a lost display is a
/// close rather than the library's exit(1) in the middle of a frame. Neither can go back to the frame: after a
/// BadWindow or BadDrawable about the window the drawing code goes on with a drawable that is gone (measured: a
/// crash a moment later), and the library exits when its IO error handler returns. So the close path runs right
/// inside the handler (it draws nothing) and the process exits with 1. Other errors are logged and ignored.
/// The library is the one the window already loaded (libX11.so.6), reached at run time.
/// </summary>
internal static unsafe class XConnection
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static Action? s_close;
    private static int s_otherErrors;

    /// <summary>Installs the handlers (after the window opened); <paramref name="close"/> must not draw.</summary>
    public static void Install(Action close)
    {
        s_close = close;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError))
        {
            return;
        }
        ((delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)setError)(&OnError);
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIoError)(&OnConnectionLost);
    }

    /// <summary>The host is closing by itself: errors while the window is taken down are no reason to close again.</summary>
    public static void Release() => s_close = null;

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint errorEvent)
    {
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; then the error, request and minor codes.
        var code = Unsafe.Read<byte>((byte*)errorEvent + 4 * sizeof(nint));
        var request = Unsafe.Read<byte>((byte*)errorEvent + 4 * sizeof(nint) + 1);
        if (code is BadWindow or BadDrawable && Volatile.Read(ref s_close) is not null)
        {
            CloseAndExit($"The window was lost (X error {code}, request {request}); closing.");
        }
        else if (Interlocked.Increment(ref s_otherErrors) <= 3)
        {
            Log.Warning($"X error {code} (request {request}) ignored.");
        }
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        CloseAndExit("The connection to the X display was lost; closing.");
        return 0;
    }

    private static void CloseAndExit(string why)
    {
        Log.Warning(why);
        LeaveRequest.Watchdog(1);
        try
        {
            Interlocked.Exchange(ref s_close, null)?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"The close after the lost window failed: {e.Message}");
        }
        Environment.Exit(1);
    }
}
