/*
 * Draws the general interface pictures in code and registers them under resource paths. Register
 * ties each path to a canvas size and a drawing routine; some paths come from GlobalDataScript and
 * the rest are constants here. Variants of one picture, such as full and empty hearts or sound on
 * and off, share a routine and differ in the colours or the flag passed to it. Outlines and
 * shadows are made by painting a larger or shifted dark shape first and the face on top, so the
 * order of calls matters.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

/// <summary>The pictures of the game's screens: stars, coins, the present box, buttons and panels.</summary>
public static class UiSprites
{
    private const string Dir = "Framework/Graphics/";
    public const string Coin = Dir + "coin";
    public const string PresentGrey = Dir + "present_grey";
    public const string PresentColor = Dir + "present_color";
    public const string Panel = Dir + "panel";
    public const string ButtonGreen = Dir + "btn_green";
    public const string ButtonBlue = Dir + "btn_blue";
    public const string ButtonOrange = Dir + "btn_orange";
    public const string ButtonRed = Dir + "btn_red";
    public const string ButtonGrey = Dir + "btn_grey";
    public const string SquareBlue = Dir + "btn_square_blue";
    public const string SquareOrange = Dir + "btn_square_orange";
    public const string SquareWhite = Dir + "btn_square_white";
    /// <summary>
    /// The constant and its path use different words, so a search for one does not find the other.
    /// </summary>
    public const string IconHanger = Dir + "icon_skins";
    public const string IconSkip = Dir + "icon_skip";
    public const string IconRetry = Dir + "icon_retry";
    public const string IconAd = Dir + "icon_ad";
    public const string HeartFull = Dir + "heart_full";
    public const string HeartEmpty = Dir + "heart_empty";
    public const string SoundOn = Dir + "sound_on";
    public const string SoundOff = Dir + "sound_off";
    public const string Hand = Dir + "hand";

    public static readonly Color Gold = Color.FromBytes(255, 200, 40);
    public static readonly Color GoldDark = Color.FromBytes(196, 120, 10);
    public static readonly Color Ink = Color.FromBytes(60, 52, 70);
    public static readonly Color Green = Color.FromBytes(70, 190, 90);
    public static readonly Color Blue = Color.FromBytes(60, 140, 230);
    public static readonly Color Orange = Color.FromBytes(250, 150, 40);
    public static readonly Color Red = Color.FromBytes(230, 80, 80);
    public static readonly Color Grey = Color.FromBytes(150, 150, 160);
    public static readonly Color PresentRed = Color.FromBytes(235, 70, 95);

    public static void Register(GameEngine engine)
    {
        // The lit and unlit stars go through the same routine, so their outlines match and one can
        // replace the other in place.
        SpriteCanvas.Register(engine, GlobalDataScript.RESOURCE_SPRITE_STARTRUE, 128, 128, c => Star(c, Gold, GoldDark));
        SpriteCanvas.Register(engine, GlobalDataScript.RESOURCE_SPRITE_STARFALSE, 128, 128,
            c => Star(c, Color.FromBytes(120, 116, 130, 150), Color.FromBytes(70, 66, 80, 200)));
        SpriteCanvas.Register(engine, GlobalDataScript.RESOURCE_SPRITE_VIBE_ON, 128, 128, c => Vibe(c, on: true));
        SpriteCanvas.Register(engine, GlobalDataScript.RESOURCE_SPRITE_VIBE_OFF, 128, 128, c => Vibe(c, on: false));
        SpriteCanvas.Register(engine, GlobalDataScript.RESOURCE_SPRITE_ROULETTE_COIN, 128, 128, CoinPicture);
        // The same routine serves a 128 and a 96 pixel coin, because it scales itself to the
        // canvas.
        SpriteCanvas.Register(engine, Coin, 96, 96, CoinPicture);
        SpriteCanvas.Register(engine, PresentGrey, 128, 128, c => Present(c, Color.FromBytes(175, 175, 185), Color.FromBytes(215, 215, 222)));
        SpriteCanvas.Register(engine, PresentColor, 128, 128, c => Present(c, PresentRed, Gold));
        SpriteCanvas.Register(engine, Panel, 470, 360, c =>
        {
            // The plate fills the whole canvas, so its width and height must follow the registered
            // size.
            c.FillRoundedRect(0, 0, 470, 360, 40, Color.FromBytes(250, 248, 240));
            c.StrokeRoundedRect(0, 0, 470, 360, 40, 6, Color.FromBytes(210, 200, 180));
        });
        RegisterButton(engine, ButtonGreen, Green);
        RegisterButton(engine, ButtonBlue, Blue);
        RegisterButton(engine, ButtonOrange, Orange);
        RegisterButton(engine, ButtonRed, Red);
        RegisterButton(engine, ButtonGrey, Grey);
        RegisterSquare(engine, SquareBlue, Blue);
        RegisterSquare(engine, SquareOrange, Orange);
        RegisterSquare(engine, SquareWhite, Color.FromBytes(245, 245, 250));
        SpriteCanvas.Register(engine, IconHanger, 96, 96, Hanger);
        SpriteCanvas.Register(engine, IconSkip, 96, 96, SkipArrows);
        SpriteCanvas.Register(engine, IconRetry, 96, 96, RetryArrow);
        SpriteCanvas.Register(engine, IconAd, 96, 96, AdBadge);
        SpriteCanvas.Register(engine, HeartFull, 96, 96, c => Heart(c, Red, Color.White));
        SpriteCanvas.Register(engine, HeartEmpty, 96, 96, c => Heart(c, Color.FromBytes(120, 116, 130, 150), Color.FromBytes(70, 66, 80, 200)));
        SpriteCanvas.Register(engine, SoundOn, 96, 96, c => Speaker(c, muted: false));
        SpriteCanvas.Register(engine, SoundOff, 96, 96, c => Speaker(c, muted: true));
        SpriteCanvas.Register(engine, Hand, 128, 128, c =>
        {
            // The enlarged dark hand comes first and the white one covers its middle, leaving a 4
            // pixel outline. In the other order the dark shape would hide the white one.
            HandShape(c, 4f, Ink);
            HandShape(c, 0f, Color.White);
        });
    }

    /// <summary>
    /// Two discs and a triangle make a heart, painted once in the rim colour and again 5 pixels
    /// smaller in the fill. The triangle's upper corners lie on the discs' edges: for the fill, at
    /// y = 44, a radius of 17 reaches sqrt(17 * 17 - 8 * 8) = 15 left of x = 32, which is 17. A new
    /// radius therefore needs new corners.
    /// </summary>
    private static void Heart(PixelCanvas c, Color fill, Color rim)
    {
        c.FillCircle(32, 36, 22, rim);
        c.FillCircle(64, 36, 22, rim);
        c.FillPolygon([new(12, 44), new(84, 44), new(48, 86)], rim);
        c.FillCircle(32, 36, 17, fill);
        c.FillCircle(64, 36, 17, fill);
        c.FillPolygon([new(17, 44), new(79, 44), new(48, 79)], fill);
    }

    private static void Speaker(PixelCanvas c, bool muted)
    {
        c.FillPolygon([new(14, 36), new(30, 36), new(50, 16), new(50, 80), new(30, 60), new(14, 60)], Ink);
        if (muted)
        {
            // The cross takes the place of the sound waves, hence the return before they are
            // drawn.
            c.Line(60, 34, 84, 62, 7, Red);
            c.Line(84, 34, 60, 62, 7, Red);
            return;
        }
        // Each wave is a bent pair of lines meeting at y = 48, the middle of the canvas.
        c.Line(60, 36, 66, 48, 6, Ink);
        c.Line(66, 48, 60, 60, 6, Ink);
        c.Line(70, 26, 80, 48, 6, Ink);
        c.Line(80, 48, 70, 70, 6, Ink);
    }

    // A hand pointing up with its finger, grown by `grow` pixels all round (for its outline).
    private static void HandShape(PixelCanvas c, float grow, Color color)
    {
        // Position moves by grow and size by twice grow, so the shape spreads evenly. The corner
        // radius stays half the width (11 of 22, or 15 of 30 when grow is 4), which keeps the
        // fingertip fully round.
        c.FillRoundedRect(48 - grow, 8 - grow, 22 + 2 * grow, 70 + 2 * grow, 11 + grow, color);
        c.FillRoundedRect(36 - grow, 54 - grow, 62 + 2 * grow, 62 + 2 * grow, 20 + grow, color);
        c.FillCircle(78, 58, 10 + grow, color);
        c.FillCircle(90, 62, 9 + grow, color);
        // The slanted side piece is not scaled; its corners are pushed left, up or down by hand.
        // With grow at 4 they become (36, 72), (14, 54), (6, 68) and (34, 104).
        c.FillPolygon([new Vector2(40 - grow, 72), new Vector2(18 - grow, 58 - grow), new Vector2(10 - grow, 68), new Vector2(34, 100 + grow)], color);
    }

    // Wide buttons: a face over a darker lip, so they read as pressable.
    private static void RegisterButton(GameEngine engine, string path, Color face) =>
        SpriteCanvas.Register(engine, path, 384, 128, c =>
        {
            // The lip ends at 128 and the face at 116, so 12 pixels of the darker shade show along
            // the bottom. Its top begins at 8, hidden behind the face.
            c.FillRoundedRect(0, 8, 384, 120, 44, SpriteCanvas.Shade(face, -0.3f));
            c.FillRoundedRect(0, 0, 384, 116, 44, face);
            // A gloss strip with equal margins of 14 on both sides; only its alpha is lowered, so
            // the face colour shows through.
            c.FillRoundedRect(14, 8, 356, 40, 20, SpriteCanvas.Shade(face, 0.3f) with { A = 0.55f });
        });

    /// <summary>
    /// Built like the wide button but without the gloss: the lip ends at 128 and the face at 120,
    /// which leaves an 8 pixel edge.
    /// </summary>
    private static void RegisterSquare(GameEngine engine, string path, Color face) =>
        SpriteCanvas.Register(engine, path, 128, 128, c =>
        {
            c.FillRoundedRect(0, 6, 128, 122, 30, SpriteCanvas.Shade(face, -0.3f));
            c.FillRoundedRect(0, 0, 128, 120, 30, face);
        });

    private static void Star(PixelCanvas c, Color fill, Color edge)
    {
        c.FillStar(64, 68, 60, 26, edge);
        c.FillStar(64, 68, 50, 21, fill);
        // The highlight is a small star shifted up and left. Its alpha is tied to the fill's, so
        // it stays faint on the translucent unlit star: 150 / 255 * 0.6 is about 0.35.
        c.FillStar(58, 60, 22, 9, SpriteCanvas.Shade(fill, 0.45f) with { A = fill.A * 0.6f });
    }

    private static void CoinPicture(PixelCanvas c)
    {
        // Coordinates are written for a canvas 128 pixels wide and scaled from there; a 96 pixel
        // canvas gives 0.75. Only the width is read, so the canvas should be square.
        var s = c.Width / 128f;
        // The dark disc sits 4 pixels lower and is 2 larger than the gold one, so its edge is
        // thickest at the bottom, where it reaches 126 against 120, and the coin looks raised.
        c.FillCircle(64 * s, 66 * s, 60 * s, GoldDark);
        c.FillCircle(64 * s, 62 * s, 58 * s, Gold);
        c.StrokeCircle(64 * s, 62 * s, 44 * s, 6 * s, GoldDark with { A = 0.7f });
        c.FillRoundedRect(56 * s, 34 * s, 16 * s, 56 * s, 8 * s, GoldDark with { A = 0.8f });
    }

    private static void Present(PixelCanvas c, Color box, Color ribbon)
    {
        c.FillRoundedRect(10, 50, 108, 72, 10, box);
        // The lid overlaps the top of the box and is wider by 6 pixels on each side. The ribbon
        // follows, since it has to run over both, from the lid's top at 34 to the box's bottom at
        // 122.
        c.FillRoundedRect(4, 34, 120, 28, 8, SpriteCanvas.Shade(box, 0.15f));
        c.FillRect(56, 34, 16, 88, ribbon);
        c.FillCircle(46, 24, 16, ribbon);
        c.FillCircle(82, 24, 16, ribbon);
        // The holes of the bow are not cut out but painted in the lid's shade, so they must use
        // the same shading as the lid.
        c.FillCircle(46, 24, 7, SpriteCanvas.Shade(box, 0.15f));
        c.FillCircle(82, 24, 7, SpriteCanvas.Shade(box, 0.15f));
        c.FillCircle(64, 32, 10, ribbon);
    }

    private static void Vibe(PixelCanvas c, bool on)
    {
        c.FillRoundedRect(0, 0, 128, 128, 30, on ? Green : Grey);
        c.FillRoundedRect(42, 22, 44, 84, 10, Color.White);
        // The phone's screen repeats the tile colour to look like an opening; change both
        // expressions together.
        c.FillRoundedRect(49, 32, 30, 58, 4, on ? Green : Grey);
        if (on)
        {
            // The zigzags on the two sides mirror each other: matching x values add up to the
            // canvas width, as in 28 + 100 = 128.
            c.StrokePolyline([new Vector2(28, 40), new Vector2(20, 52), new Vector2(28, 64), new Vector2(20, 76), new Vector2(28, 88)], 6, Color.White);
            c.StrokePolyline([new Vector2(100, 40), new Vector2(108, 52), new Vector2(100, 64), new Vector2(108, 76), new Vector2(100, 88)], 6, Color.White);
        }
        else
        {
            // Drawn after the phone so that the slash crosses it.
            c.Line(22, 22, 106, 106, 10, Red);
        }
    }

    private static void Hanger(PixelCanvas c)
    {
        c.StrokeCircle(48, 22, 12, 6, Color.White);
        c.Line(48, 34, 48, 42, 6, Color.White);
        // The list ends on its first point to close the triangle. The stem above joins it to the
        // hook, whose ring ends at 22 + 12 = 34, where the stem starts.
        c.StrokePolyline([new Vector2(48, 42), new Vector2(10, 72), new Vector2(86, 72), new Vector2(48, 42)], 7, Color.White);
    }

    private static void SkipArrows(PixelCanvas c)
    {
        c.FillPolygon([new Vector2(14, 20), new Vector2(50, 48), new Vector2(14, 76)], Color.White);
        // The second arrow begins at 44, before the first one's tip at 50, so the two join; the
        // bar starts at the second tip, 80.
        c.FillPolygon([new Vector2(44, 20), new Vector2(80, 48), new Vector2(44, 76)], Color.White);
        c.FillRect(80, 20, 8, 56, Color.White);
    }

    private static void RetryArrow(PixelCanvas c)
    {
        var pts = new Vector2[24];
        for (var i = 0; i < pts.Length; i++)
        {
            // Angles run from 0.15 to 1.70 times pi, about 27 to 306 degrees, which leaves a gap
            // in the ring. Dividing by Length - 1 makes the last point land on the end angle.
            var a = MathF.PI * (0.15f + (1.55f * i / (pts.Length - 1)));
            pts[i] = new Vector2(48 + (30 * MathF.Cos(a)), 50 - (30 * MathF.Sin(a)));
        }
        c.StrokePolyline(pts, 9, Color.White);
        // The arc is traced anticlockwise, since y is subtracted, and the head sits on its first
        // point, near (74.7, 36.4). It points down there, so the arrow reads as turning clockwise.
        var tip = pts[0];
        c.FillPolygon([tip + new Vector2(-16, -8), tip + new Vector2(16, -8), tip + new Vector2(4, 16)], Color.White);
    }

    private static void AdBadge(PixelCanvas c)
    {
        c.FillRoundedRect(6, 16, 84, 64, 12, Color.White);
        // The triangle's tip is at half the plate's height: 16 + 64 / 2 = 48.
        c.FillPolygon([new Vector2(36, 30), new Vector2(64, 48), new Vector2(36, 66)], Ink);
    }
}
