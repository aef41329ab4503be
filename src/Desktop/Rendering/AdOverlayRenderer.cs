/*
 * Paints the ads layer's current state over the finished frame and changes nothing in that layer.
 * Draw reads the AdsSdk module and paints back to front: banner, full-screen ad, then advertiser
 * page, so a later one covers an earlier one. Its helpers share the font that Draw stores first,
 * and text goes through Centred, which shrinks it to fit. Rectangles from the ads layer are
 * measured from the bottom of the screen and pass through ToScreen before drawing.
 */
using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;
using static LabelScript;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace TiltRoom.Desktop;

/// <summary>Draws the simulated ads over the game from the ads layer's state: the banner strip and full-screen ads.</summary>
internal sealed class AdOverlayRenderer
{
    private static readonly RColor BannerBack = new(40, 44, 52, 255);
    private static readonly RColor InterstitialBack = new(22, 46, 92, 255);
    private static readonly RColor RewardedBack = new(70, 30, 96, 255);
    private static readonly RColor Accent = new(255, 196, 64, 255);
    private static readonly RColor PageBack = new(236, 240, 246, 255);
    private static readonly RColor PageInk = new(40, 44, 52, 255);

    // Countdown labels change once a second; they are made once per value, not per frame.
    private int _labelSeconds = -1;
    private string _label = "";

    /// <summary>
    /// Set at the start of each Draw and read by Centred, which saves passing the font through
    /// every helper; _font means nothing while _hasFont is false.
    /// </summary>
    private Font _font;
    private bool _hasFont;

    /// <summary>Draws with the UI's font when one is loaded, else raylib's own.</summary>
    public void Draw(GameEngine engine, Font? font = null)
    {
        _hasFont = font is not null;
        _font = font ?? default;
        var ads = engine.GetModule<AdsSdk>();
        if (ads is null)
        {
            return;
        }
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var banner = ads.Banner;
        // A visible banner of zero height is skipped, so no outline or text is drawn for it.
        if (banner.Visible && banner.HeightPx > 0)
        {
            DrawBanner(banner.RectOn(w, h), h);
        }
        if (ads.ShowingAd is { } shown)
        {
            DrawFullScreen(shown, w, h);
        }
        // Drawn last because it fills the window and must hide both the banner and the ad beneath.
        if (ads.Page is { } page)
        {
            DrawPage(page, w, h);
        }
    }

    // Stands in for the browser a phone would switch to.
    private void DrawPage(AdvertiserPage page, int w, int h)
    {
        Gfx.DrawRectangle(0, 0, w, h, PageBack);
        var unit = MathF.Min(w, h);
        // Sizes follow the shorter side, so portrait and landscape windows get the same text size:
        // a side of 720 gives a title of 57 after truncation.
        var title = (int)(unit * 0.08f);
        Gfx.DrawRectangle(0, 0, w, (int)(title * 2.2f), Accent);
        Centred(GetStr(eLABEL_NO.AD_ADVERTISER), w / 2f, title * 0.6f, title, PageInk);
        Centred(GetStr(eLABEL_NO.AD_ADVERTISER_NOTE), w / 2f, h * 0.45f, (int)(title * 0.5f), PageInk);
        DrawClose(ToScreen(page.CloseButton, h));
    }

    /// <summary>
    /// Flips from a bottom-left origin to raylib's top-left one. With a screen height of 800, a
    /// rectangle at Y 20 and 100 high starts at 800 - 20 - 100 = 680.
    /// </summary>
    private static Rectangle ToScreen(ScreenRect r, int screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private void DrawBanner(ScreenRect rect, int h)
    {
        var r = ToScreen(rect, h);
        Gfx.DrawRectangleRec(r, BannerBack);
        Gfx.DrawRectangleLinesEx(r, 2f, Accent);
        var size = (int)MathF.Max(10f, r.Height * 0.4f);
        // The text keeps clear of the tag in the corner, however narrow the window.
        var left = r.X + 4 + size * 2 + 8;
        // For a banner 50 high at X 0, size is 20, the tag spans 4 to 44 and the text may start at
        // 52. The text is centred between left and right, not across the whole banner.
        var right = r.X + r.Width - 8;
        Centred(GetStr(eLABEL_NO.AD_BANNER), (left + right) / 2f, r.Y + (r.Height - size) / 2f, size, RColor.White, right - left);
        Gfx.DrawRectangle((int)r.X + 4, (int)r.Y + 4, size * 2, size, Accent);
        Centred(GetStr(eLABEL_NO.AD_TAG), r.X + 4 + size, r.Y + 4, size, BannerBack);
    }

    private void DrawFullScreen(ShowingAd ad, int w, int h)
    {
        var rewarded = ad.Kind == AdKind.Rewarded;
        Gfx.DrawRectangle(0, 0, w, h, rewarded ? RewardedBack : InterstitialBack);
        var unit = MathF.Min(w, h);
        var title = (int)(unit * 0.09f);
        Centred(GetStr(rewarded ? eLABEL_NO.AD_REWARDED : eLABEL_NO.AD_INTERSTITIAL), w / 2f, h * 0.30f, title, RColor.White);
        Centred(GetStr(eLABEL_NO.AD_SIMULATED), w / 2f, h * 0.30f + title * 1.4f, (int)(title * 0.5f), new RColor(200, 200, 220, 255));

        // The countdown as a bar that empties.
        var barW = w * 0.7f;
        var barH = MathF.Max(8f, unit * 0.03f);
        var bar = new Rectangle((w - barW) / 2f, h * 0.55f, barW, barH);
        Gfx.DrawRectangleRec(bar, new RColor(255, 255, 255, 60));
        // The share of the ad already shown, so the accent part grows from the left: with 2 of 5
        // seconds left it covers 0.6 of the bar. A duration of zero or less counts as finished,
        // which avoids the division.
        var done = ad.Duration <= 0f ? 1f : 1f - ad.SecondsLeft / ad.Duration;
        Gfx.DrawRectangleRec(bar with { Width = barW * Math.Clamp(done, 0f, 1f) }, Accent);
        Centred(Label(ad, rewarded), w / 2f, bar.Y + barH * 2.5f, (int)(title * 0.45f), RColor.White);

        DrawClose(ToScreen(ad.CloseButton, h));
    }

    private static void DrawClose(Rectangle close)
    {
        Gfx.DrawRectangleRec(close, new RColor(235, 235, 240, 255));
        // The cross keeps 28% of the button's width clear on all sides, so a button 50 wide has
        // its strokes 14 in from the edges.
        var m = close.Width * 0.28f;
        var thick = MathF.Max(2f, close.Width * 0.09f);
        var dark = new RColor(40, 40, 48, 255);
        Gfx.DrawLineEx(new Vector2(close.X + m, close.Y + m), new Vector2(close.X + close.Width - m, close.Y + close.Height - m), thick, dark);
        Gfx.DrawLineEx(new Vector2(close.X + close.Width - m, close.Y + m), new Vector2(close.X + m, close.Y + close.Height - m), thick, dark);
    }

    private string Label(ShowingAd ad, bool rewarded)
    {
        // Rounded up, so 2.1 seconds left reads as 3 and zero appears only when no time is left or
        // the ad is marked completed.
        var seconds = ad.Completed ? 0 : (int)MathF.Ceiling(ad.SecondsLeft);
        // The offset keeps the two kinds of ad apart in the one cached label: 5 seconds is key 5
        // for a rewarded ad and 100005 for an interstitial. Without it, switching kind at the same
        // second would keep the old wording.
        var key = rewarded ? seconds : seconds + 100_000;
        if (key != _labelSeconds)
        {
            _labelSeconds = key;
            _label = seconds == 0
                ? GetStr(rewarded ? eLABEL_NO.AD_REWARD_EARNED : eLABEL_NO.AD_FINISHED)
                : Format(rewarded ? eLABEL_NO.AD_REWARD_IN : eLABEL_NO.AD_ENDS_IN, seconds);
        }
        return _label;
    }

    // Longer wordings (Japanese ones among them) shrink to stay inside the window.
    private void Centred(string text, float cx, float y, int size, RColor colour, float room = -1f)
    {
        var font = _hasFont ? _font : (Font?)null;
        // The default of -1, like a room of zero or less, means 92% of the window's width.
        room = room > 0f ? room : GetScreenWidth() * 0.92f;
        var width = CentredText.Width(font, text, size);
        // Scales the size by the overflow: text 600 wide at size 40 in a room of 300 is drawn at
        // 20. The floor of 1 keeps the size positive in a tiny room.
        var fitted = width > room ? Math.Max(1, (int)(size * room / width)) : size;
        CentredText.Draw(font, text, cx, y, fitted, colour);
    }
}
