using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>One line of text centred on a point across, in the UI's font when one is loaded, else raylib's own.</summary>
internal static class CentredText
{
    public static void Draw(Font? font, string text, float cx, float y, int size, Color colour)
    {
        if (font is not { } f)
        {
            Gfx.DrawText(text, (int)(cx - MeasureText(text, size) / 2f), (int)y, size, colour);
            return;
        }
        var width = MeasureTextEx(f, text, size, 0f).X;
        Gfx.DrawTextEx(f, text, new Vector2(MathF.Round(cx - width / 2f), MathF.Round(y)), size, 0f, colour);
    }

    public static float Width(Font? font, string text, int size)
        => font is { } f ? MeasureTextEx(f, text, size, 0f).X : MeasureText(text, size);
}
