/*
 * Rasterises simple shapes into an array of packed pixels. Each public shape method describes
 * itself as a function from a pixel centre to a coverage between 0 and 1, mostly by way of a
 * signed distance that is negative inside. Cover runs that function over the shape's bounding box,
 * clipped to the canvas, and Blend mixes the colour into each pixel touched. Calls take effect at
 * once, so later shapes lie over earlier ones.
 */
using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// An RGBA picture being drawn by code. Coordinates are in pixels from the top-left corner, y down,
/// with pixel centres at +0.5. Shapes are anti-aliased over about one pixel and blended over what is there.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// A new canvas is all zeros, which is fully transparent.
    /// </summary>
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top, 0xAABBGGRR, the layout <see cref="Sprite.Pixels"/> takes.</summary>
    public uint[] Pixels { get; }

    /// <summary>
    /// Replaces every pixel, alpha included, where the shapes blend over what is there.
    /// </summary>
    public void Clear(Color c) => Array.Fill(Pixels, Pack(c));

    public void FillRect(float x, float y, float w, float h, Color c) => FillRoundedRect(x, y, w, h, 0f, c);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        var (cx, cy, hx, hy, r) = RoundedRectParams(x, y, w, h, radius);
        // The box is one pixel larger on each side because the soft edge reaches half a pixel
        // beyond the outline.
        Cover(x - 1, y - 1, x + w + 1, y + h + 1, c, (px, py) => Coverage(RoundedRectDistance(px - cx, py - cy, hx, hy, r)));
    }

    /// <summary>An outline of <paramref name="thickness"/> pixels lying inside the rectangle.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color c)
    {
        var (cx, cy, hx, hy, r) = RoundedRectParams(x, y, w, h, radius);
        Cover(x - 1, y - 1, x + w + 1, y + h + 1, c, (px, py) =>
        {
            var d = RoundedRectDistance(px - cx, py - cy, hx, hy, r);
            // The second term fades out deeper than the thickness, so the smaller of the two
            // leaves a band. With thickness 3, d = -1 gives 1 and d = -5 gives 0.
            return MathF.Min(Coverage(d), Coverage(-d - thickness));
        });
    }

    public void FillCircle(float cx, float cy, float radius, Color c) =>
        Cover(cx - radius - 1, cy - radius - 1, cx + radius + 1, cy + radius + 1, c,
            (px, py) => Coverage(MathF.Sqrt(((px - cx) * (px - cx)) + ((py - cy) * (py - cy))) - radius));

    /// <summary>A ring of <paramref name="thickness"/> pixels inside the circle's edge.</summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Color c) =>
        Cover(cx - radius - 1, cy - radius - 1, cx + radius + 1, cy + radius + 1, c, (px, py) =>
        {
            var d = MathF.Sqrt(((px - cx) * (px - cx)) + ((py - cy) * (py - cy))) - radius;
            return MathF.Min(Coverage(d), Coverage(-d - thickness));
        });

    /// <summary>A filled polygon (any winding, even-odd rule for self-crossing outlines).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3)
        {
            return;
        }
        // A span cannot be captured by a lambda, hence the copy.
        var pts = points.ToArray();
        var (minX, minY, maxX, maxY) = Bounds(pts);
        Cover(minX - 1, minY - 1, maxX + 1, maxY + 1, c, (px, py) =>
        {
            // EdgeDistance has no sign, so Inside supplies it. On the edge itself both branches
            // give 0.5, and the fill has no seam there.
            var d = EdgeDistance(pts, px, py, closed: true);
            return Inside(pts, px, py) ? Coverage(-d) : Coverage(d);
        });
    }

    /// <summary>Lines through the points, <paramref name="thickness"/> pixels wide, optionally closed.</summary>
    public void StrokePolyline(ReadOnlySpan<Vector2> points, float thickness, Color c, bool closed = false)
    {
        if (points.Length < 2)
        {
            return;
        }
        var pts = points.ToArray();
        var (minX, minY, maxX, maxY) = Bounds(pts);
        // Half the width lies outside the points, plus a pixel for the soft edge.
        var pad = (thickness / 2f) + 1f;
        // The nearest segment alone decides coverage, so ends and joints come out round, and a
        // translucent line is not darker where segments meet.
        Cover(minX - pad, minY - pad, maxX + pad, maxY + pad, c,
            (px, py) => Coverage(EdgeDistance(pts, px, py, closed) - (thickness / 2f)));
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c) =>
        StrokePolyline([new Vector2(x0, y0), new Vector2(x1, y1)], thickness, c);

    /// <summary>The corners of a star, first point straight up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outerRadius, float innerRadius, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            // Starts at -90 degrees, which is up because y grows downwards. Outer and inner
            // corners alternate; five points give ten corners 36 degrees apart.
            var a = (-MathF.PI / 2f) + (i * MathF.PI / points);
            pts[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }
        return pts;
    }

    public void FillStar(float cx, float cy, float outerRadius, float innerRadius, Color c, int points = 5) =>
        FillPolygon(StarPoints(cx, cy, outerRadius, innerRadius, points), c);

    public void StrokeStar(float cx, float cy, float outerRadius, float innerRadius, float thickness, Color c, int points = 5) =>
        StrokePolyline(StarPoints(cx, cy, outerRadius, innerRadius, points), thickness, c, closed: true);

    /// <summary>Colour at a pixel, for tests and checks.</summary>
    public Color GetPixel(int x, int y) => Unpack(Pixels[(y * Width) + x]);

    public static uint Pack(Color c)
    {
        // Clamping keeps an out-of-range channel from spilling into its neighbour's bits: 1.2
        // becomes 306 and then 255.
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B(c.A) << 24) | (B(c.B) << 16) | (B(c.G) << 8) | B(c.R);
    }

    public static Color Unpack(uint p) =>
        Color.FromBytes((byte)(p & 0xFF), (byte)((p >> 8) & 0xFF), (byte)((p >> 16) & 0xFF), (byte)(p >> 24));

    /// <summary>
    /// The bounds must enclose all pixels with coverage, since nothing outside them is tested.
    /// Clipping lets shapes hang over the border; one wholly outside leaves the loops empty.
    /// </summary>
    private void Cover(float x0, float y0, float x1, float y1, Color c, Func<float, float, float> coverage)
    {
        var ix0 = Math.Max(0, (int)MathF.Floor(x0));
        var iy0 = Math.Max(0, (int)MathF.Floor(y0));
        var ix1 = Math.Min(Width, (int)MathF.Ceiling(x1));
        var iy1 = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (var y = iy0; y < iy1; y++)
        {
            for (var x = ix0; x < ix1; x++)
            {
                var a = coverage(x + 0.5f, y + 0.5f);
                if (a > 0f)
                {
                    Blend(x, y, c, a);
                }
            }
        }
    }

    /// <summary>
    /// Source-over blending with colour not premultiplied by alpha: the mix is weighted by alpha
    /// and divided by the resulting alpha. White at half coverage over opaque black gives 0.5 grey
    /// at alpha 1; over an empty pixel it stays white at alpha 0.5.
    /// </summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        var i = (y * Width) + x;
        var dst = Unpack(Pixels[i]);
        var sa = c.A * coverage;
        var oa = sa + (dst.A * (1f - sa));
        // Nothing visible results, and the divisions below would be by zero.
        if (oa <= 0f)
        {
            Pixels[i] = 0;
            return;
        }
        var r = ((c.R * sa) + (dst.R * dst.A * (1f - sa))) / oa;
        var g = ((c.G * sa) + (dst.G * dst.A * (1f - sa))) / oa;
        var b = ((c.B * sa) + (dst.B * dst.A * (1f - sa))) / oa;
        Pixels[i] = Pack(new Color(r, g, b, oa));
    }

    // Signed distance to an edge (negative inside) turned into a one-pixel soft edge.
    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static (float Cx, float Cy, float Hx, float Hy, float R) RoundedRectParams(float x, float y, float w, float h, float radius)
    {
        var hx = w / 2f;
        var hy = h / 2f;
        // The radius is limited to half the shorter side, so 40 by 10 with radius 20 gets 5 and
        // becomes a pill. Width and height must not be negative, as Math.Clamp throws when its
        // maximum is below its minimum.
        return (x + hx, y + hy, hx, hy, Math.Clamp(radius, 0f, MathF.Min(hx, hy)));
    }

    /// <summary>
    /// Takes a point relative to the centre and measures to the rectangle shrunk by r, then
    /// subtracts r. With half sizes 10 and 5 and r = 2, the point (12, 0) gives 4 - 2 = 2, and the
    /// centre gives -3 - 2 = -5.
    /// </summary>
    private static float RoundedRectDistance(float px, float py, float hx, float hy, float r)
    {
        var qx = MathF.Abs(px) - hx + r;
        var qy = MathF.Abs(py) - hy + r;
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>
    /// Needs at least one point, or the result stays inverted; both callers return early on too
    /// few.
    /// </summary>
    private static (float, float, float, float) Bounds(Vector2[] pts)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return (minX, minY, maxX, maxY);
    }

    private static float EdgeDistance(Vector2[] pts, float px, float py, bool closed)
    {
        var p = new Vector2(px, py);
        var best = float.MaxValue;
        // An open line has one segment fewer, so the wrap from last to first point happens only
        // when closed.
        var n = closed ? pts.Length : pts.Length - 1;
        for (var i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var ab = b - a;
            var len2 = ab.LengthSquared();
            // t is the nearest position along the segment, held between its ends. Two equal points
            // have length zero and count as a single point, which avoids dividing by zero.
            var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + (t * ab)));
        }
        return best;
    }

    private static bool Inside(Vector2[] pts, float px, float py)
    {
        var inside = false;
        // j trails i by one, so the first edge tested joins the last point to the first.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // Counts edges crossed going towards larger x; an odd number means inside. The unequal
            // comparison counts a shared corner consistently and skips horizontal edges, so b.Y -
            // a.Y is not zero in the division.
            if ((a.Y > py) != (b.Y > py) && px < ((b.X - a.X) * (py - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
