using TiltRoom.Platform;

/// <summary>Sprites drawn by code and registered as resources by path; the pixels are drawn on first use.</summary>
public static class SpriteCanvas
{
    public static Sprite Create(string path, int width, int height, Action<PixelCanvas> draw) =>
        new(path, width, height, () =>
        {
            var canvas = new PixelCanvas(width, height);
            draw(canvas);
            return canvas.Pixels;
        });

    /// <summary>Registers a sprite under <paramref name="path"/> for <c>Resources.Load&lt;Sprite&gt;</c>.</summary>
    public static void Register(GameEngine engine, string path, int width, int height, Action<PixelCanvas> draw) =>
        engine.Resources.Register(path, () => Create(path, width, height, draw));

    /// <summary>A lighter (amount &gt; 0) or darker (amount &lt; 0) shade of a colour, alpha kept.</summary>
    public static Color Shade(Color c, float amount) => amount >= 0
        ? new Color(c.R + ((1 - c.R) * amount), c.G + ((1 - c.G) * amount), c.B + ((1 - c.B) * amount), c.A)
        : new Color(c.R * (1 + amount), c.G * (1 + amount), c.B * (1 + amount), c.A);
}
