using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// The paused screen: the game's last picture, dimmed, under a panel that says so. The picture is kept as a
/// texture, so a paused frame costs one copy instead of a scene, and only a few are drawn a second.
/// </summary>
internal sealed class PauseOverlay
{
    private static string Title => LabelScript.GetStr(LabelScript.eLABEL_NO.PAUSED);

    private static string Hint => LabelScript.GetStr(LabelScript.eLABEL_NO.PAUSED_HINT);

    // Each frame costs software GL about 20 ms of CPU; once a second brings the overlay back soon enough after the window is uncovered.
    private const double RedrawSeconds = 1.0;

    private static readonly Color Dim = new(8, 12, 20, 170);
    private static readonly Color Panel = new(28, 32, 44, 235);
    private static readonly Color Edge = new(255, 255, 255, 50);
    private static readonly Color Accent = new(255, 196, 64, 255);
    private static readonly Color Soft = new(205, 210, 224, 255);

    private Texture2D _still;
    private bool _hasStill;
    private long _drawnAt;

    /// <summary>Whether the game's picture under the overlay is there at the window's size.</summary>
    public bool HasStill => _hasStill && _still.Width == GetRenderWidth() && _still.Height == GetRenderHeight();

    /// <summary>Whether the paused window wants a frame: a minimised one never, else at a new size or a few times a second.</summary>
    public bool Due(bool minimised) => !minimised && (!HasStill || Stopwatch.GetElapsedTime(_drawnAt).TotalSeconds >= RedrawSeconds);

    /// <summary>Keeps what has been drawn so far this frame as the picture under the overlay.</summary>
    public void Capture()
    {
        Gfx.DrawRenderBatchActive();
        var image = ScreenPixels.Read();
        Forget();
        _still = LoadTextureFromImage(image);
        _hasStill = true;
        UnloadImage(image);
    }

    /// <summary>The game's picture, dimmed, with nothing over it (the menu draws its own panel).</summary>
    public void DrawStill()
    {
        _drawnAt = Stopwatch.GetTimestamp();
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        if (_hasStill)
        {
            Gfx.DrawTexturePro(_still, new Rectangle(0, 0, _still.Width, _still.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        }
        Gfx.DrawRectangle(0, 0, w, h, Dim);
    }

    public void Draw(Font? font)
    {
        DrawStill();
        var w = GetScreenWidth();
        var h = GetScreenHeight();

        var unit = MathF.Min(w, h);
        var titleSize = (int)(unit * 0.13f);
        var hintSize = (int)(unit * 0.06f);
        var pad = unit * 0.07f;
        var icon = titleSize * 0.8f;
        var textW = MathF.Max(CentredText.Width(font, Title, titleSize), CentredText.Width(font, Hint, hintSize));
        var panelW = MathF.Max(textW + 2f * pad, unit * 0.6f);
        var panelH = pad + icon + pad * 0.5f + titleSize + hintSize * 0.6f + hintSize + pad;
        var panel = new Rectangle((w - panelW) / 2f, (h - panelH) / 2f, panelW, panelH);
        Gfx.DrawRectangleRounded(panel, 0.18f, 8, Panel);
        Gfx.DrawRectangleRoundedLinesEx(panel, 0.18f, 8, MathF.Max(1f, unit * 0.004f), Edge);

        var cx = w / 2f;
        var y = panel.Y + pad;
        var bar = icon * 0.28f;
        Gfx.DrawRectangleRounded(new Rectangle(cx - bar * 1.4f, y, bar, icon), 0.4f, 4, Accent);
        Gfx.DrawRectangleRounded(new Rectangle(cx + bar * 0.4f, y, bar, icon), 0.4f, 4, Accent);
        y += icon + pad * 0.5f;
        CentredText.Draw(font, Title, cx, y, titleSize, Color.White);
        y += titleSize + hintSize * 0.6f;
        CentredText.Draw(font, Hint, cx, y, hintSize, Soft);
    }

    /// <summary>Lets the picture go (the game runs again, or the window closes).</summary>
    public void Forget()
    {
        if (_hasStill)
        {
            UnloadTexture(_still);
            _hasStill = false;
        }
    }
}
