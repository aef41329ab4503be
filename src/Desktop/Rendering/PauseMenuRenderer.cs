/*
 * Paints the menu back to front: panel, outline, title, rows and hint, each over what was drawn
 * before. PauseMenuLayout supplies the rectangles and text sizes from the window's size and row
 * count, and PauseMenu supplies the words and the focused row. Everything is recomputed on each
 * call, so a resized window needs no extra step. Nothing here changes the menu.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>Draws the pause menu's panel over the paused picture: title, rows with their values, the focused row lit, a hint.</summary>
internal static class PauseMenuRenderer
{
    private static readonly Color PanelColour = new(28, 32, 44, 240);
    private static readonly Color Edge = new(255, 255, 255, 50);
    private static readonly Color RowColour = new(52, 58, 76, 255);
    private static readonly Color FocusColour = new(255, 196, 64, 255);
    private static readonly Color Soft = new(205, 210, 224, 255);
    private static readonly Color Ink = new(30, 26, 20, 255);

    public static void Draw(PauseMenu menu, Font? font)
    {
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var rows = menu.Rows;
        var panel = PauseMenuLayout.Panel(rows.Count, w, h);
        // Fixed margins are multiplied by this, so they grow and shrink with the layout.
        var unit = PauseMenuLayout.Scale(w, h);
        var p = new Rectangle(panel.X, panel.Y, panel.Width, panel.Height);
        Gfx.DrawRectangleRounded(p, 0.08f, 8, PanelColour);
        Gfx.DrawRectangleRoundedLinesEx(p, 0.08f, 8, MathF.Max(1f, 2f * unit), Edge);
        var titleSize = (int)PauseMenuLayout.TitleSize(w, h);
        CentredText.Draw(font, menu.Title, w / 2f, panel.Y + 24f * unit, titleSize, Color.White);
        var size = (int)PauseMenuLayout.TextSize(w, h);
        for (var i = 0; i < rows.Count; i++)
        {
            var box = PauseMenuLayout.Row(i, rows.Count, w, h);
            var r = new Rectangle(box.X, box.Y, box.Width, box.Height);
            var focused = i == menu.Focus;
            Gfx.DrawRectangleRounded(r, 0.3f, 6, focused ? FocusColour : RowColour);
            var ink = focused ? Ink : Color.White;
            // Centres the text by its nominal size: a row 50 high with text of 20 starts it 15
            // below the row's top.
            var y = box.Y + (box.Height - size) / 2f;
            var label = PauseMenu.Label(rows[i]);
            // A row with a value has its label at the left and value at the right; one without has
            // its label centred.
            if (menu.Value(rows[i]) is { } value)
            {
                Text(font, label, box.X + 16f * unit, y, size, ink);
                var vw = CentredText.Width(font, value, size);
                // The value's measured width is taken off the right edge, so it must be measured
                // at the size it is drawn with.
                Text(font, value, box.X + box.Width - 16f * unit - vw, y, size, ink);
            }
            else
            {
                CentredText.Draw(font, label, box.X + box.Width / 2f, y, size, ink);
            }
        }
        var hintSize = (int)PauseMenuLayout.HintSize(w, h);
        // Subtracting the hint's own size leaves the same 24-unit margin below it as above the
        // title.
        CentredText.Draw(font, PauseMenu.Hint, w / 2f, panel.Y + panel.Height - 24f * unit - hintSize, hintSize, Soft);
    }

    private static void Text(Font? font, string text, float x, float y, int size, Color colour)
    {
        if (font is { } f)
        {
            // Rounded to whole pixels, where the fallback below truncates: x of 10.7 becomes 11
            // here and 10 there.
            Gfx.DrawTextEx(f, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, colour);
        }
        else
        {
            Gfx.DrawText(text, (int)x, (int)y, size, colour);
        }
    }
}
