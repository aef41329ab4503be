/*
 * Draws the reward screens' pictures with shape calls and registers them under resource paths.
 * Register pairs each path with a canvas size and a drawing routine, either a short lambda or one
 * of the private methods. The routines use fixed pixel coordinates, so a change of canvas size
 * means redoing the numbers in the matching routine. Later shapes cover earlier ones, which makes
 * the order of calls inside a routine part of the picture.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

/// <summary>The pictures of the reward screens, drawn by code.</summary>
internal static class RewardArt
{
    /// <summary>
    /// UiSprites and AdsTemplates use the same folder, so names have to differ across the three
    /// classes.
    /// </summary>
    private const string Dir = "Framework/Graphics/";
    public const string RouletteBoard = Dir + "roulette_board";
    public const string RouletteArrow = Dir + "roulette_arrow";
    public const string RouletteFrame = Dir + "roulette_frame";
    public const string EffectRay = Dir + "effect_ray";
    public const string Congratulation = Dir + "congratulation";
    public const string ItemCell = Dir + "item_cell";
    /// <summary>
    /// The reward sounds also have an item_select; only the folder part of the path tells the two
    /// apart.
    /// </summary>
    public const string ItemSelect = Dir + "item_select";
    public const string DebugEntry = Dir + "debug_entry";
    public const string Field = Dir + "debug_field";

    private static readonly Color Gold = Color.FromBytes(250, 196, 45);
    private static readonly Color GoldDark = Color.FromBytes(196, 128, 20);

    /// <summary>
    /// Indexed by sector number in Board, so it needs at least GlobalDataScript.ROULETTE_NUM
    /// entries.
    /// </summary>
    private static readonly Color[] SlotColors =
    [
        Color.FromBytes(238, 96, 96), Color.FromBytes(250, 170, 70), Color.FromBytes(250, 220, 90),
        Color.FromBytes(120, 200, 110), Color.FromBytes(90, 170, 235), Color.FromBytes(170, 120, 220),
    ];

    public static void Register(GameEngine engine)
    {
        SpriteCanvas.Register(engine, RouletteBoard, 512, 512, Board);
        SpriteCanvas.Register(engine, RouletteArrow, 128, 512, Arrow);
        SpriteCanvas.Register(engine, RouletteFrame, 160, 160, c => c.StrokeCircle(80, 80, 76, 10, Gold));
        SpriteCanvas.Register(engine, EffectRay, 512, 512, Rays);
        SpriteCanvas.Register(engine, Congratulation, 768, 192, Banner);
        SpriteCanvas.Register(engine, ItemCell, 160, 160, c =>
        {
            c.FillRoundedRect(4, 4, 152, 152, 22, Color.FromBytes(255, 255, 255));
            c.StrokeRoundedRect(4, 4, 152, 152, 22, 4, Color.FromBytes(205, 200, 215));
        });
        // The ring's rectangle lies two pixels outside that of ItemCell on each side (2 against
        // 4), on a canvas of the same size, so it frames the cell when laid over it.
        SpriteCanvas.Register(engine, ItemSelect, 160, 160, c => c.StrokeRoundedRect(2, 2, 156, 156, 24, 10, Gold));
        SpriteCanvas.Register(engine, DebugEntry, 96, 96, c =>
        {
            c.FillCircle(48, 48, 44, Color.FromBytes(90, 90, 100));
            // Two 36 by 8 bars crossing at the disc's centre form a plus: 30 + 18 and 44 + 4 are
            // both 48.
            c.FillRect(30, 44, 36, 8, Color.White);
            c.FillRect(44, 30, 8, 36, Color.White);
        });
        SpriteCanvas.Register(engine, Field, 256, 64, c =>
        {
            c.FillRoundedRect(2, 2, 252, 60, 10, Color.White);
            c.StrokeRoundedRect(2, 2, 252, 60, 10, 3, Color.FromBytes(150, 150, 160));
        });
    }

    /// <summary>Six sectors; sector k is centred 60 x k degrees anticlockwise from straight up, as the arrow reads them.</summary>
    private static void Board(PixelCanvas c)
    {
        const float cx = 256, cy = 256, r = 246;
        // The dark disc goes first and is 6 pixels larger than the sectors, which leaves it
        // visible as a rim.
        c.FillCircle(cx, cy, 252, GoldDark);
        // The 60 degree step and the colour table both assume six sectors; another ROULETTE_NUM
        // needs both changed.
        for (var k = 0; k < GlobalDataScript.ROULETTE_NUM; k++)
        {
            var pts = new List<Vector2> { new(cx, cy) };
            // Thirteen points, 5 degrees apart, trace the arc from 30 degrees before the sector's
            // centre to 30 after it. For k = 1 that is 30 to 90 degrees. Each straight piece
            // strays only about a quarter of a pixel from the true circle.
            for (var s = 0; s <= 12; s++)
            {
                var a = ((60f * k) - 30f + (s * 5f)) * MathF.PI / 180f;
                // Anticlockwise from up on the screen: pixel y grows downwards.
                pts.Add(new Vector2(cx - (r * MathF.Sin(a)), cy - (r * MathF.Cos(a))));
            }
            c.FillPolygon([.. pts], SlotColors[k]);
        }
        // The hub is drawn last to cover the point where the sectors meet.
        c.FillCircle(cx, cy, 40, Gold);
        c.StrokeCircle(cx, cy, 40, 6, GoldDark);
    }

    private static void Arrow(PixelCanvas c)
    {
        // Points straight up from the centre of the picture, which is the pivot.
        c.FillPolygon([new(64, 30), new(100, 120), new(74, 110), new(74, 256), new(54, 256), new(54, 110), new(28, 120)], Color.FromBytes(200, 40, 60));
        // The outline repeats the corner list of the fill above, so both lists must be changed
        // together.
        c.StrokePolyline([new(64, 30), new(100, 120), new(74, 110), new(74, 256), new(54, 256), new(54, 110), new(28, 120)], 4, Color.FromBytes(120, 20, 40), closed: true);
        // This disc sits on the canvas centre (64, 256) and hides the square end of the shaft. The
        // space below it stays empty so that the centre remains the turning point.
        c.FillCircle(64, 256, 30, Color.FromBytes(200, 40, 60));
    }

    private static void Rays(PixelCanvas c)
    {
        // Thin rays that fade outwards, with a soft glow in the middle.
        for (var ring = 0; ring < 3; ring++)
        {
            // The three passes have radii 250, 190 and 130 with opacities 0.18, 0.28 and 0.38. The
            // shorter, stronger rays lie on the longer ones, which makes the light fade outwards.
            var r = 250f - (ring * 60f);
            var ray = new Color(1f, 0.93f, 0.55f, 0.18f + (ring * 0.1f));
            for (var k = 0; k < 16; k++)
            {
                // Sixteen rays stand 22.5 degrees apart, and each is about 6.4 degrees wide.
                var a0 = k * MathF.PI / 8f;
                var a1 = a0 + (MathF.PI / 28f);
                c.FillPolygon([new(256, 256), new(256 + (r * MathF.Cos(a0)), 256 + (r * MathF.Sin(a0))), new(256 + (r * MathF.Cos(a1)), 256 + (r * MathF.Sin(a1)))], ray);
            }
        }
        for (var i = 0; i < 4; i++)
        {
            // Nested discs of radius 130, 102, 74 and 46; the largest reaches as far as the
            // shortest rays.
            c.FillCircle(256, 256, 130 - (i * 28), new Color(1f, 0.97f, 0.75f, 0.15f));
        }
    }

    private static void Banner(PixelCanvas c)
    {
        c.FillRoundedRect(8, 24, 752, 144, 60, Color.FromBytes(236, 80, 110));
        // A lighter strip on the upper part of the plate, laid down before the stars so that they
        // cover it.
        c.FillRoundedRect(24, 36, 720, 40, 20, Color.FromBytes(246, 130, 150));
        for (var i = 0; i < 5; i++)
        {
            // Star centres run 120, 252, 384, 516, 648, so the middle one is at half of the 768
            // pixel width. Changing the count or the spacing means moving the start as well.
            c.FillStar(120 + (i * 132), 96, 44, 20, Gold);
            c.StrokeStar(120 + (i * 132), 96, 44, 20, 3, GoldDark);
        }
    }
}
