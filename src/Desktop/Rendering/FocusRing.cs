using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>The ring round the button the keys or pad are on.</summary>
internal static class FocusRing
{
    // Not the yellow of a selected skin tile, so the two never read as one.
    private static readonly Color Ring = new(30, 160, 255, 255);
    private static readonly Color Shade = new(20, 16, 8, 160);

    public static void Draw(FocusWalk focus)
    {
        if (focus.Shown is not { } shown)
        {
            return;
        }
        var h = GetScreenHeight();
        var unit = PauseMenuLayout.Scale(GetScreenWidth(), h);
        var r = shown.Rect;
        var margin = 6f * unit;
        var box = new Rectangle(r.X - margin, h - r.Y - r.Height - margin, r.Width + 2f * margin, r.Height + 2f * margin);
        Gfx.DrawRectangleRoundedLinesEx(box, 0.25f, 8, 7f * unit, Shade);
        Gfx.DrawRectangleRoundedLinesEx(box, 0.25f, 8, 4f * unit, Ring);
    }
}
