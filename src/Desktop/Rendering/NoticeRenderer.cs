/*
 * Draws the text held by the engine's ScreenNotice module, looked up afresh on each call, and
 * draws nothing when there is none. The text is measured first, since the box takes its width from
 * it, and the box goes down before the text.
 */
using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace TiltRoom.Desktop;

/// <summary>Draws the game's short notice, small, above the bottom buttons and over everything else (the HUD stays clear).</summary>
internal static class NoticeRenderer
{
    private static readonly RColor Back = new(20, 20, 24, 210);

    public static void Draw(GameEngine engine, Font? font)
    {
        if (engine.GetModule<ScreenNotice>()?.Text is not { } text)
        {
            return;
        }
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        // The shorter side sets the size, with a floor of 12: a 1280 by 720 window gives 25.
        var size = Math.Max(12, (int)(MathF.Min(w, h) * 0.035f));
        var width = font is { } f ? MeasureTextEx(f, text, size, 0f).X : MeasureText(text, size);
        var pad = size * 0.6f;
        // The height terms cancel, so the bottom edge stays at 86% of the window's height at any
        // text size.
        var box = new Rectangle((w - width) / 2f - pad, h * 0.86f - size - pad * 1.2f, width + pad * 2f, size + pad * 1.2f);
        Gfx.DrawRectangleRounded(box, 0.4f, 6, Back);
        var at = new Vector2(MathF.Round((w - width) / 2f), MathF.Round(box.Y + pad * 0.6f));
        if (font is { } loaded)
        {
            Gfx.DrawTextEx(loaded, text, at, size, 0f, RColor.White);
        }
        else
        {
            Gfx.DrawText(text, (int)at.X, (int)at.Y, size, RColor.White);
        }
    }
}
