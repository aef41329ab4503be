using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// The window's size and mode: the first window kept inside the screen's work area, a minimum size that keeps
/// every label readable, and borderless fullscreen (F11, Alt+Enter, the settings).
/// </summary>
public static class WindowMode
{
    /// <summary>The smallest window: two thirds of the default, where the smallest label is still about 12 px.</summary>
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    /// <summary>How much of the monitor's height the first window may take, leaving room for panels and the title bar.</summary>
    private const float WorkAreaShare = 0.94f;
    private const int WorkAreaMargin = 60;

    /// <summary>
    /// Sizes and centres the first window: the default size times the desktop's scale, shrunk to fit the monitor.
    /// The window works in physical pixels (no raylib high-DPI mode), so the layout, the 3D view and the mouse
    /// all follow the framebuffer and scale with it as with any window size.
    /// </summary>
    public static void FitFirstWindow()
    {
        var monitor = GetCurrentMonitor();
        var scale = DesktopScale(GetWindowScaleDPI().Y);
        var (width, height) = FirstSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor), scale);
        Log.Info($"Window {width} x {height} (screen {GetMonitorWidth(monitor)} x {GetMonitorHeight(monitor)}, desktop scale {scale:0.##}).");
        SetWindowMinSize(Math.Min((int)MathF.Round(MinWidth * scale), width), Math.Min((int)MathF.Round(MinHeight * scale), height));
        if (width != GetScreenWidth() || height != GetScreenHeight())
        {
            SetWindowSize(width, height);
        }
        var at = GetMonitorPosition(monitor);
        SetWindowPosition((int)at.X + (GetMonitorWidth(monitor) - width) / 2, (int)at.Y + (GetMonitorHeight(monitor) - height) / 2);
    }

    /// <summary>The desktop's scale as used here: 1 for anything unreadable or below 1 (a 96 dpi desktop).</summary>
    public static float DesktopScale(float dpiScale) => float.IsFinite(dpiScale) && dpiScale > 1f ? dpiScale : 1f;

    /// <summary>The first window's size on a monitor of this size and DPI scale (1 at 96 dpi).</summary>
    public static (int Width, int Height) FirstSize(int monitorWidth, int monitorHeight, float dpiScale)
    {
        var scale = DesktopScale(dpiScale);
        var height = DesktopHost.DefaultHeight * scale;
        if (monitorHeight > 0)
        {
            height = MathF.Min(height, MathF.Min(monitorHeight * WorkAreaShare, monitorHeight - WorkAreaMargin));
        }
        var width = height * DesktopHost.DefaultWidth / DesktopHost.DefaultHeight;
        if (monitorWidth > 0 && width > monitorWidth * WorkAreaShare)
        {
            width = monitorWidth * WorkAreaShare;
            height = width * DesktopHost.DefaultHeight / DesktopHost.DefaultWidth;
        }
        return ((int)MathF.Round(width), (int)MathF.Round(height));
    }

    public static bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Brings the window into the wanted mode; the windowed size comes back on leaving fullscreen.</summary>
    public static void Apply(bool fullscreen)
    {
        if (fullscreen != IsFullscreen)
        {
            ToggleBorderlessWindowed();
            Log.Info(fullscreen ? "Fullscreen." : "Windowed.");
        }
    }
}
