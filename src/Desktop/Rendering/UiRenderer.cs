using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// Draws the UI after the 3D scene, in the UI system's draw order (canvases by sort order, children in order,
/// inactive objects left out). Images draw their sprite (a texture made once per sprite path) or a plain
/// rectangle, cut by their fill; texts use the UI font; scroll views clip their content.
/// </summary>
internal sealed unsafe class UiRenderer
{
    private sealed class TextLines
    {
        public string Source = "";
        public byte[][] Lines = [];
        public float[] Widths = [];
        public float Spacing;
        public bool Gathered;
        public float Width = -1f;
        public float Size;
        public int FontVersion = -1;
    }

    private readonly List<UiDrawItem> _items = [];
    private readonly Dictionary<string, Texture2D?> _textures = [];
    private readonly ConditionalWeakTable<UiText, TextLines> _texts = [];
    private UiFont? _font;
    private UiSystem? _ui;
    private int _height;
    private bool _scissor;
    private UiRectF _scissorRect;

    /// <summary>When set, every rectangle and text line drawn is also added here (the window benchmark).</summary>
    internal List<(Rectangle Box, Raylib_cs.Color Colour, byte[]? Text, float Size)>? Recording { get; set; }

    /// <summary>The baked UI font once a CJK font is loaded (the ad overlay draws with it too).</summary>
    public Font? Font => _font is { IsCjk: true } f && f.Font.GlyphCount > 0 ? f.Font : null;

    public void Draw(GameEngine engine)
    {
        _ui = engine.GetModule<UiSystem>();
        if (_ui is null)
        {
            return;
        }
        _ui.FillDrawList(_items);
        if (_items.Count == 0)
        {
            return;
        }
        _font ??= new UiFont();
        _height = GetScreenHeight();
        // New codepoints are gathered first so the font is baked (rarely) before any text is drawn.
        foreach (var item in _items)
        {
            if (item.Text is { } text)
            {
                Gather(text);
            }
        }
        _font.Refresh();
        foreach (var item in _items)
        {
            SetClip(item);
            if (item.Image is { } image)
            {
                DrawImage(image, item);
            }
            if (item.Text is { } text)
            {
                DrawText(text, item);
            }
            if (item.Field is { IsFocused: true })
            {
                var s = UiLayoutReader.ToScreen(_ui, item.Rect, _height);
                Gfx.DrawRectangleLinesEx(new Rectangle(s.X, s.Y, s.Width, s.Height), MathF.Max(2f, s.Height * 0.06f), new Raylib_cs.Color(255, 170, 0, 255));
            }
        }
        if (_scissor)
        {
            Gfx.EndScissorMode();
            _scissor = false;
        }
    }

    /// <summary>Bakes the font's glyphs ahead of the first frame (off the main thread, before any draw).</summary>
    public void PrepareFont()
    {
        _font ??= new UiFont();
        _font.BakeAhead();
    }

    /// <summary>Makes the pixels of every sprite the UI shows now, ahead of the first frame (off the main thread).</summary>
    public static void Prepare(GameEngine engine)
    {
        var ui = engine.GetModule<UiSystem>();
        if (ui is null)
        {
            return;
        }
        var items = new List<UiDrawItem>();
        ui.FillDrawList(items);
        var sprites = new HashSet<Sprite>();
        foreach (var item in items)
        {
            if (item.Image?.Sprite is { } sprite)
            {
                sprites.Add(sprite);
            }
        }
        // Each sprite is drawn by its own pure function into its own pixels.
        Parallel.ForEach(sprites, static s => _ = s.Pixels);
    }

    public void Unload()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } tex)
            {
                UnloadTexture(tex);
            }
        }
        _textures.Clear();
        _font?.Unload();
    }

    private void SetClip(in UiDrawItem item)
    {
        if (!item.Clipped)
        {
            if (_scissor)
            {
                Gfx.EndScissorMode();
                _scissor = false;
            }
            return;
        }
        if (_scissor && _scissorRect == item.Clip)
        {
            return;
        }
        var s = UiLayoutReader.ToScreen(_ui!, item.Clip, _height);
        Gfx.BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        _scissor = true;
        _scissorRect = item.Clip;
    }

    private void DrawImage(UiImage image, in UiDrawItem item)
    {
        var fill = image.FillMethod == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f || image.Color.A <= 0f)
        {
            return;
        }
        var s = UiLayoutReader.ToScreen(_ui!, item.Rect, _height);
        var dst = new Rectangle(s.X, s.Y, s.Width, s.Height);
        var tint = SceneRenderer.ToRaylib(image.Color);
        var tex = image.Sprite is null ? null : TextureOf(image.Sprite);
        // The sprite's own corner of its texture (padded to powers of two).
        var src = tex is not null ? new Rectangle(0, 0, image.Sprite!.Width, image.Sprite.Height) : default;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            src.Width *= fill;
            dst.Width *= fill;
        }
        else if (image.FillMethod == FillMethod.Vertical)
        {
            src.Y += src.Height * (1f - fill);
            src.Height *= fill;
            dst.Y += dst.Height * (1f - fill);
            dst.Height *= fill;
        }
        Recording?.Add((dst, tint, null, 0f));
        // Turned about the pivot: raylib places the origin point at the destination's corner.
        var pivot = UiLayoutReader.ToScreen(_ui!, item.PivotPoint, _height);
        var origin = new Vector2(pivot.X - dst.X, pivot.Y - dst.Y);
        var at = new Rectangle(pivot.X, pivot.Y, dst.Width, dst.Height);
        if (tex is { } texture)
        {
            Gfx.DrawTexturePro(texture, src, at, origin, -item.Rotation, tint);
        }
        else if (item.Rotation == 0f)
        {
            Gfx.DrawRectangleRec(dst, tint);
        }
        else
        {
            Gfx.DrawRectanglePro(at, origin, -item.Rotation, tint);
        }
    }

    private void DrawText(UiText text, in UiDrawItem item)
    {
        if (text.FontSize <= 0f || text.Color.A <= 0f || string.IsNullOrEmpty(text.Text))
        {
            return;
        }
        var font = _font!.Font;
        var size = text.FontSize * _ui!.Scale;
        var spacing = _font.IsCjk ? 0f : size / 10f;
        var gap = size * 0.15f;
        var s = UiLayoutReader.ToScreen(_ui, item.Rect, _height);
        var entry = LinesOf(text, s.Width, size, spacing);
        var lines = entry.Lines;
        var pivot = UiLayoutReader.ToScreen(_ui, item.PivotPoint, _height);
        var total = lines.Length * size + (lines.Length - 1) * gap;
        var y = s.Y + (s.Height - total) / 2f;
        var tint = SceneRenderer.ToRaylib(text.Color);
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length > 1)
            {
                fixed (byte* p = line)
                {
                    var w = entry.Widths[n];
                    var x = text.Alignment switch
                    {
                        TextAlign.Left => s.X,
                        TextAlign.Right => s.X + s.Width - w,
                        _ => s.X + (s.Width - w) / 2f,
                    };
                    if (item.Rotation == 0f)
                    {
                        Gfx.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, tint);
                    }
                    else
                    {
                        Gfx.DrawTextPro(font, (sbyte*)p, pivot, new Vector2(pivot.X - x, pivot.Y - y), -item.Rotation, size, spacing, tint);
                    }
                    Recording?.Add((new Rectangle(x, y, w, size), tint, line, size));
                }
            }
            y += size + gap;
        }
    }

    /// <summary>Hands a changed text's characters to the font before it is baked for this frame.</summary>
    private void Gather(UiText text)
    {
        var entry = _texts.GetValue(text, static _ => new TextLines());
        var value = text.Text ?? "";
        if (entry.Gathered && ReferenceEquals(entry.Source, value))
        {
            return;
        }
        if (!entry.Gathered || entry.Source != value)
        {
            _font!.Add(value);
            entry.FontVersion = -1;
        }
        entry.Source = value;
        entry.Gathered = true;
    }

    /// <summary>The text's lines wrapped to the rectangle and measured, made again only when the text, width, size or font changed.</summary>
    private TextLines LinesOf(UiText text, float width, float size, float spacing)
    {
        var entry = _texts.GetValue(text, static _ => new TextLines());
        var font = _font!;
        if (!ReferenceEquals(entry.Source, text.Text ?? "") && entry.Source != (text.Text ?? ""))
        {
            Gather(text);
        }
        if (entry.FontVersion == font.Version && MathF.Abs(entry.Width - width) < 0.5f && entry.Size == size && entry.Spacing == spacing)
        {
            return entry;
        }
        entry.Lines = Wrap(entry.Source, font.Font, width, size, spacing);
        entry.Widths = new float[entry.Lines.Length];
        for (var n = 0; n < entry.Lines.Length; n++)
        {
            fixed (byte* p = entry.Lines[n])
            {
                entry.Widths[n] = entry.Lines[n].Length > 1 ? MeasureTextEx(font.Font, (sbyte*)p, size, spacing).X : 0f;
            }
        }
        entry.FontVersion = font.Version;
        entry.Width = width;
        entry.Size = size;
        entry.Spacing = spacing;
        return entry;
    }

    // Apart from the caller, so the measuring closure is made only when a text is wrapped again.
    private static byte[][] Wrap(string text, Font font, float width, float size, float spacing)
        => UiFont.Wrap(text, width, t => MeasureTextEx(font, t, size, spacing).X);

    /// <summary>
    /// The pixels in the corner of a texture whose sides are powers of two: software GL builds its texture-sampling
    /// code per kind of texture, and other sizes cost a first frame noticeably more (measured: see PLATFORM-NOTES).
    /// The sprite's last column and row are repeated once beyond it, so its filtered edge blends with itself.
    /// </summary>
    internal static uint[] Padded(uint[] pixels, int width, int height, out int paddedWidth, out int paddedHeight)
    {
        paddedWidth = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)width);
        paddedHeight = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)height);
        if (paddedWidth == width && paddedHeight == height)
        {
            return pixels;
        }
        var padded = new uint[paddedWidth * paddedHeight];
        for (var y = 0; y < height; y++)
        {
            Array.Copy(pixels, y * width, padded, y * paddedWidth, width);
            if (paddedWidth > width)
            {
                padded[y * paddedWidth + width] = pixels[y * width + width - 1];
            }
        }
        if (paddedHeight > height)
        {
            Array.Copy(padded, (height - 1) * paddedWidth, padded, height * paddedWidth, Math.Min(paddedWidth, width + 1));
        }
        return padded;
    }

    private Texture2D? TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Path, out var cached))
        {
            return cached;
        }
        Texture2D? made = null;
        var pixels = sprite.Pixels;
        if (sprite.Width <= 0 || sprite.Height <= 0 || pixels.Length < sprite.Width * sprite.Height)
        {
            Log.Warning($"Sprite \"{sprite.Path}\" has {pixels.Length} pixels for {sprite.Width} x {sprite.Height}; drawn as a plain rectangle.");
        }
        else
        {
            var padded = Padded(pixels, sprite.Width, sprite.Height, out var width, out var height);
            fixed (uint* p = padded)
            {
                var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = LoadTextureFromImage(img);
                Gfx.SetTextureFilter(tex, TextureFilter.Bilinear);
                made = tex;
            }
        }
        _textures[sprite.Path] = made;
        return made;
    }
}
