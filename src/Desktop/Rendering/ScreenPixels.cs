using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// The window's picture as an image of its framebuffer's size. Raylib's LoadImageFromScreen reads the screen size
/// times the desktop scale, which on a scaled desktop is more than the framebuffer holds: the picture came out in
/// one corner of an image twice its size.
/// </summary>
public static unsafe class ScreenPixels
{
    /// <summary>What has been drawn so far; the caller unloads it.</summary>
    public static Image Read()
    {
        var w = GetRenderWidth();
        var h = GetRenderHeight();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(w, h),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
