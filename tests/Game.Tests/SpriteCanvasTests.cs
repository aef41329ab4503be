/*
 * Tests the pixel canvas by reading single pixels inside, outside and on the edge of its shapes,
 * and the sprites registered with a drawing callback. Pixels are stored row by row, so the index
 * is y * width + x.
 */
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests;

public sealed class SpriteCanvasTests
{
    private static readonly Color Red = new(1, 0, 0);

    [Fact]
    public void Shapes_cover_their_inside_leave_their_outside_and_soften_the_edge()
    {
        var c = new PixelCanvas(64, 64);
        c.FillCircle(32, 32, 10.5f, Red);
        Assert.Equal(Red, c.GetPixel(32, 32));
        Assert.Equal(0u, c.Pixels[(32 * 64) + 50]);
        // A pixel the edge cuts through is partly covered.
        var edge = c.GetPixel(42, 32);
        Assert.InRange(edge.A, 0.1f, 0.9f);

        var s = new PixelCanvas(64, 64);
        s.FillStar(32, 32, 30, 12, Red);
        // The top point reaches 30 up from the centre, so y = 5 is covered, while (8, 8) is about
        // 34 away.
        Assert.Equal(1f, s.GetPixel(32, 32).A);
        Assert.Equal(1f, s.GetPixel(32, 5).A);   // the top point
        Assert.Equal(0f, s.GetPixel(8, 8).A);    // between two points

        var r = new PixelCanvas(40, 20);
        r.FillRoundedRect(0, 0, 40, 20, 8, Red);
        Assert.Equal(0f, r.GetPixel(0, 0).A);    // the corner is cut
        Assert.Equal(1f, r.GetPixel(20, 0).A);   // the straight edge is not
    }

    [Fact]
    public void Outlines_leave_the_middle_empty_and_blending_keeps_what_lies_below()
    {
        var c = new PixelCanvas(40, 40);
        c.Clear(Color.White);
        c.StrokeRoundedRect(0, 0, 40, 40, 6, 3, Red);
        Assert.Equal(Color.White, c.GetPixel(20, 20));
        Assert.Equal(Red, c.GetPixel(20, 1));
        // Half blue over white gives red 0.5 and blue 1, and the result stays opaque.
        c.FillRect(10, 10, 10, 10, new Color(0, 0, 1, 0.5f));
        var mix = c.GetPixel(15, 15);
        Assert.Equal(1f, mix.A, 2);
        Assert.Equal(0.5f, mix.R, 1);
        Assert.Equal(1f, mix.B, 2);
    }

    [Fact]
    public void A_registered_sprite_loads_by_path_and_draws_once()
    {
        var engine = new GameEngine();
        var draws = 0;
        SpriteCanvas.Register(engine, "Test/dot", 8, 8, pc => { draws++; pc.FillCircle(4, 4, 3, Red); });
        var sprite = engine.Resources.Load<Sprite>("Test/dot");
        Assert.NotNull(sprite);
        // Loading does not draw. The first read of Pixels runs the callback, and the second read
        // reuses its result.
        Assert.Equal(0, draws);
        Assert.Equal(PixelCanvas.Pack(Red), sprite.Pixels[(4 * 8) + 4]);
        _ = sprite.Pixels;
        Assert.Equal(1, draws);
    }
}
