using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>
/// The X library's error handlers, replaced so that a window destroyed from outside or a lost display is a
/// close rather than the library's exit(1) in the middle of a frame. An error about the window (BadWindow,
/// BadDrawable) marks it lost and the frame loop ends; any other error is logged and ignored. A connection that
/// is gone cannot be drawn to again: the close path runs right inside the handler, then the process exits with 1.
/// The library is the one the window already loaded (libX11.so.6), reached at run time.
/// </summary>
internal static unsafe class XConnection
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static volatile bool s_windowLost;
    private static Action? s_onConnectionLost;
    private static int s_otherErrors;

    public static bool WindowLost => s_windowLost;

    /// <summary>Installs the handlers (after the window opened); <paramref name="onConnectionLost"/> must not draw.</summary>
    public static void Install(Action onConnectionLost)
    {
        s_onConnectionLost = onConnectionLost;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError))
        {
            return;
        }
        ((delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)setError)(&OnError);
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIoError)(&OnConnectionLost);
    }

    /// <summary>Forgets the close path (the engine is closing by itself); the handlers stay, harmless.</summary>
    public static void Release() => s_onConnectionLost = null;

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint errorEvent)
    {
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; then the error, request and minor codes.
        var code = Unsafe.Read<byte>((byte*)errorEvent + 4 * sizeof(nint));
        var request = Unsafe.Read<byte>((byte*)errorEvent + 4 * sizeof(nint) + 1);
        if (code is BadWindow or BadDrawable)
        {
            if (!s_windowLost)
            {
                s_windowLost = true;
                Log.Warning($"The window was lost (X error {code}, request {request}); closing.");
                LeaveRequest.Watchdog(1);
            }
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
        // The library exits when this returns, so the close happens here; nothing may touch the display any more.
        Log.Warning("The connection to the X display was lost; closing.");
        LeaveRequest.Watchdog(1);
        try
        {
            Interlocked.Exchange(ref s_onConnectionLost, null)?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"The close after the lost display failed: {e.Message}");
        }
        Environment.Exit(1);
        return 0;
    }
}
