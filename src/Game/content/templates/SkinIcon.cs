/*
 * Computes a skin's badge picture pixel by pixel, without a canvas. Draw takes four sample points
 * in each pixel, asks Sample for the colour at each and averages them into packed pixels. Sample
 * lays the shapes over one another from back to front and calls Feature for the skin's special
 * parts, with InBody, Box and Dist as the hit tests. Its measures are separate from those in
 * CharacterModel, so a change to the figure has to be repeated here.
 */
using TiltRoom.Platform;

/// <summary>
/// A skin's icon: the figure of its character model (body, limbs, head and the skin's feature) drawn front on in
/// a round badge, smoothed by four samples a pixel. Shapes are laid out on a 128-unit grid and drawn at <see cref="Size"/>.
/// </summary>
internal static class SkinIcon
{
    /// <summary>At least the largest size an icon is shown at (the collection's large picture on a tall window).</summary>
    public const int Size = 448;

    /// <summary>
    /// Same values as the shoe colour in CharacterModel, so that icon and figure agree.
    /// </summary>
    private static readonly Color Shoe = new(0.18f, 0.16f, 0.20f);

    /// <summary>The size of the reminders' icon.</summary>
    public const int NotificationSize = 128;

    public static uint[] Draw(PlayerSkins.Skin skin, int size = Size)
    {
        var px = new uint[size * size];
        // Grid units per pixel: 1 at size 128, about 0.286 at 448. Shapes keep their proportions
        // at any size.
        var unit = 128f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var s = 0; s < 4; s++)
                {
                    // The two bits of s choose the column and row of a 2 by 2 pattern: s = 0
                    // samples at (0.25, 0.25) of the pixel, s = 3 at (0.75, 0.75).
                    var sx = (x + 0.25f + 0.5f * (s & 1)) * unit;
                    var sy = (y + 0.25f + 0.5f * (s >> 1)) * unit;
                    if (Sample(skin, sx, sy) is { } c)
                    {
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a += 1f;
                    }
                }
                // Colour is averaged over the samples that hit, and only alpha over all four, so
                // rim pixels fade without darkening: two hits give alpha 0.5. The zero check also
                // avoids dividing by zero.
                px[y * size + x] = a == 0f ? 0u : PixelCanvas.Pack(new Color(r / a, g / a, b / a, a / 4f));
            }
        }
        return px;
    }

    /// <summary>The colour of the topmost shape at a point of the 128 grid (y down), or none.</summary>
    private static Color? Sample(PlayerSkins.Skin skin, float x, float y)
    {
        // Later tests overwrite earlier ones, so the order of the blocks is the drawing order;
        // moving one changes what covers what.
        Color? c = null;
        var d = Dist(x, y, 64f, 64f);
        if (d < 62f)
        {
            // The outer 3 units form a rim in the full accent colour around a paler disc.
            c = d < 59f ? skin.Accent.Lerp(Color.White, 0.6f) : skin.Accent;
        }
        var trousers = skin.Accent.Scaled(0.8f);
        if (Box(x, y, 52f, 88f, 60f, 107f) || Box(x, y, 68f, 88f, 76f, 107f))
        {
            c = trousers;
        }
        if (Box(x, y, 50f, 105f, 62f, 112f) || Box(x, y, 66f, 105f, 78f, 112f))
        {
            c = Shoe;
        }
        var round = skin.Body == PrimitiveKind.Sphere;
        var shoulder = round ? 24f : 27f;
        // Mirrored about x = 64. With shoulder 27 the arms cover x 32 to 41 and 87 to 96.
        if (Box(x, y, 64f - shoulder - 5f, 62f, 64f - shoulder + 4f, 88f) || Box(x, y, 64f + shoulder - 4f, 62f, 64f + shoulder + 5f, 88f))
        {
            c = skin.BodyColor;
        }
        if (Dist(x, y, 64f - shoulder, 91f) < 5.5f || Dist(x, y, 64f + shoulder, 91f) < 5.5f)
        {
            c = skin.HeadColor;
        }
        if (InBody(skin.Body, x - 64f, y - 78f))
        {
            c = skin.BodyColor;
            // Tested only inside the body, so the belt is cut to the body's outline.
            if (y is > 87f and < 92f)
            {
                c = skin.Accent;
            }
        }
        if (skin.Head == PrimitiveKind.Box ? Box(x, y, 47f, 27f, 81f, 61f) : Dist(x, y, 64f, 44f) < 17.5f)
        {
            c = skin.HeadColor;
        }
        // Null means the feature does not cover this point, and the colour below it stays.
        c = Feature(skin, x, y) ?? c;
        // Drawn after the feature so that the eyes lie over the Antenna visor; EyeBumps has
        // already drawn its own pupils.
        if (skin.Feature != SkinFeature.EyeBumps && (Dist(x, y, 58f, 44f) < 3.2f || Dist(x, y, 70f, 44f) < 3.2f))
        {
            c = skin.HeadColor.R + skin.HeadColor.G + skin.HeadColor.B > 1.2f ? Color.Black : Color.White;
        }
        return c;
    }

    /// <summary>
    /// Unlike in Sample, the first match wins here, so the topmost shape has to be tested first: a
    /// pupil before its bump, the inner ear before the ear.
    /// </summary>
    private static Color? Feature(PlayerSkins.Skin skin, float x, float y)
    {
        switch (skin.Feature)
        {
            case SkinFeature.Cap:
                // The && binds first: the circle is cut off below y 34 to make the dome, and the
                // box adds a brim towards one side.
                return Dist(x, y, 64f, 38f) < 19f && y < 34f || Box(x, y, 64f, 31f, 88f, 36f) ? skin.Accent : null;
            case SkinFeature.Antenna:
                if (Dist(x, y, 64f, 12f) < 4.5f)
                {
                    return skin.Accent;
                }
                return Box(x, y, 62.8f, 12f, 65.2f, 27f) || Box(x, y, 51f, 39f, 77f, 49f) ? skin.BodyColor.Scaled(0.45f) : null;
            case SkinFeature.EyeBumps:
                if (Dist(x, y, 55f, 29f) < 3.2f || Dist(x, y, 73f, 29f) < 3.2f)
                {
                    return Color.Black;
                }
                if (Dist(x, y, 55f, 29f) < 7.5f || Dist(x, y, 73f, 29f) < 7.5f)
                {
                    return skin.HeadColor;
                }
                return Box(x, y, 58f, 51f, 70f, 53.5f) ? skin.Accent : null;
            case SkinFeature.PointedHat:
                if (Dist(x, y, 66f, 5f) < 3.5f)
                {
                    return new Color(1f, 0.85f, 0.2f);
                }
                // A cone from the brim up to the tip, leaning back a little.
                var u = (y - 5f) / 22f;
                // u runs from 0 at y 5 to 1 at y 27. Halfway, at y 16, the centre is 65 and the
                // half width 8.5, so the cone covers x 56.5 to 73.5.
                return Box(x, y, 40f, 25f, 88f, 30f) || u is >= 0f and <= 1f && MathF.Abs(x - (66f - 2f * u)) < 2f + 13f * u ? skin.Accent : null;
            case SkinFeature.Ears:
                if (Dist(x, y, 49f, 27f) < 4f || Dist(x, y, 79f, 27f) < 4f)
                {
                    return skin.Accent;
                }
                if (Dist(x, y, 49f, 27f) < 8f || Dist(x, y, 79f, 27f) < 8f)
                {
                    return skin.HeadColor;
                }
                // Dividing by the half axes 8 and 5.5 turns the snout's ellipse into a unit circle
                // test.
                var sx = (x - 64f) / 8f;
                var sy = (y - 53f) / 5.5f;
                return sx * sx + sy * sy < 1f ? skin.BodyColor.Scaled(1.05f) : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// x and y are relative to the body's centre. The default is the capsule: a straight middle of
    /// 4 units either way, round ends of radius 20, and a flat cut at 18. At y 14 it reaches x =
    /// sqrt(400 - 100), about 17.3.
    /// </summary>
    private static bool InBody(PrimitiveKind kind, float x, float y) => kind switch
    {
        PrimitiveKind.Box => MathF.Abs(x) < 23f && MathF.Abs(y) < 17f,
        PrimitiveKind.Sphere => x * x + y * y < 22f * 22f,
        PrimitiveKind.Cylinder => MathF.Abs(x) < 20f && MathF.Abs(y) < 18f,
        _ => MathF.Abs(x) < 20f && (MathF.Abs(y) < 4f || x * x + (MathF.Abs(y) - 4f) * (MathF.Abs(y) - 4f) < 20f * 20f) && MathF.Abs(y) < 18f,
    };

    /// <summary>
    /// Lower edges are included and upper ones excluded, so boxes that touch never share a point.
    /// </summary>
    private static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x < x1 && y >= y0 && y < y1;

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

}
