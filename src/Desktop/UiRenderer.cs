/*
 * Draws the engine's UI as sprites, plain rectangles and text lines in window pixels. Each Draw
 * runs in a fixed order: Collect lists the enabled canvases by sort order, Gather splits their
 * texts into lines and hands changed texts to the font, the font is refreshed, and DrawTree walks
 * each canvas, passing every object's box down to its children. Split lines and sprite textures
 * are kept between frames, so unchanged texts and known sprites cost little more than a lookup.
 * Unload releases textures and font, and has to run while raylib's window is still open.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// Draws every canvas after the 3D scene: lowest sort order first, children in order, inactive objects skipped.
/// Images draw their sprite (a texture made once per sprite path) or a plain rectangle; texts use the UI font.
/// </summary>
internal sealed unsafe class UiRenderer
{
    /// <summary>
    /// Cached split of one component's text. Lines belongs to the string in Source, and only Update
    /// writes them, so the two stay in step.
    /// </summary>
    private sealed class TextLines
    {
        public string Source = "";
        public byte[][] Lines = [];
    }

    private static readonly Comparison<Canvas> BySortOrder = static (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _scratch = [];
    /// <summary>
    /// Keyed by sprite path. A null value records a sprite whose pixels did not fit its size, so it
    /// is neither tried nor warned about again.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = [];
    /// <summary>
    /// The keys are weak: an entry does not keep its component alive and goes once the component is
    /// collected, so nothing here has to remove it.
    /// </summary>
    private readonly ConditionalWeakTable<UiText, TextLines> _texts = [];
    private readonly ConditionalWeakTable<UiInputField, TextLines> _fields = [];
    private UiFont? _font;
    /// <summary>
    /// Window size read once at the start of Draw, so all boxes and font sizes of one frame share
    /// the same scale even after a resize.
    /// </summary>
    private int _width;
    private int _height;

    /// <summary>When set, every rectangle and text line drawn is also added here (the window benchmark).</summary>
    internal List<(Rectangle Box, Raylib_cs.Color Colour, byte[]? Text, float Size)>? Recording { get; set; }

    /// <summary>The baked UI font once a CJK font is loaded (the ad overlay draws with it too).</summary>
    public Font? Font => _font is { IsCjk: true } f && f.Font.GlyphCount > 0 ? f.Font : null;

    public void Draw(GameEngine engine)
    {
        _font ??= new UiFont();
        _width = GetScreenWidth();
        _height = GetScreenHeight();
        Collect(engine);
        if (_canvases.Count == 0)
        {
            return;
        }
        // New codepoints are gathered first so the font is baked (rarely) before any text is drawn.
        foreach (var c in _canvases)
        {
            Gather(c.SceneObject);
        }
        _font.Refresh();
        foreach (var c in _canvases)
        {
            DrawTree(c.SceneObject, CanvasBox.Reference, isRoot: true);
        }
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

    private void Collect(GameEngine engine)
    {
        _canvases.Clear();
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            _scratch.Clear();
            o.GetComponents(_scratch);
            foreach (var c in _scratch)
            {
                if (c.Enabled)
                {
                    _canvases.Add(c);
                }
            }
        }
        // Stable, so canvases of equal order keep their creation order.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var x = _canvases[i];
            var j = i - 1;
            // Shifts earlier canvases of greater order one place right until x fits. Orders 2, 0,
            // 2 become 0, first 2, second 2: the strict comparison stops at an equal order,
            // whereas List.Sort gives no promise about equal elements.
            while (j >= 0 && BySortOrder(_canvases[j], x) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = x;
        }
    }

    /// <summary>
    /// Fills the line caches ahead of drawing. Unlike DrawTree it also enters nested canvases;
    /// their texts are then found unchanged when their own turn comes. An inactive object ends the
    /// walk for its whole subtree, so hidden texts are not handed to the font.
    /// </summary>
    private void Gather(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var text = o.GetComponent<UiText>();
        if (text is not null && text.Enabled)
        {
            LinesOf(text);
        }
        var field = o.GetComponent<UiInputField>();
        if (field is not null && field.Enabled && text is null)
        {
            FieldLines(field);
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Gather(children[i].SceneObject);
        }
    }

    private void DrawTree(SceneObject o, CanvasBox parent, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        // The test does not look at Enabled, so a disabled nested canvas hides its whole subtree:
        // it is passed over here, and Collect did not list it.
        if (!isRoot && o.GetComponent<Canvas>() is not null)
        {
            return; // a nested canvas is drawn in its own turn
        }
        var rect = o.GetComponent<UiRect>();
        // A root canvas takes the whole reference area whatever its own rectangle says. An object
        // without a rectangle hands its parent's box on unchanged, so it can group children
        // without moving them.
        var box = rect is null || isRoot ? parent : UiLayoutReader.Layout(rect, parent);
        var image = o.GetComponent<UiImage>();
        if (image is not null && image.Enabled)
        {
            DrawImage(image, box);
        }
        var text = o.GetComponent<UiText>();
        if (text is not null && text.Enabled)
        {
            DrawText(LinesOf(text).Lines, text.FontSize, text.Alignment, text.Color, box);
        }
        else
        {
            var field = o.GetComponent<UiInputField>();
            if (field is not null && field.Enabled)
            {
                DrawText(FieldLines(field).Lines, box.Height * 0.6f, TextAlign.Center, Platform.Color.Black, box);
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i].SceneObject, box, isRoot: false);
        }
    }

    private void DrawImage(UiImage image, CanvasBox box)
    {
        // Without a fill method the amount is ignored and the image is whole; otherwise it is held
        // to 0 to 1, so the crop below cannot grow past the box.
        var fill = image.FillMethod == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f || image.Color.A <= 0f)
        {
            return;
        }
        var s = UiLayoutReader.ToScreen(box, _width, _height);
        var dst = new Rectangle(s.X, s.Y, s.Width, s.Height);
        var tint = SceneRenderer.ToRaylib(image.Color);
        var tex = image.Sprite is null ? null : TextureOf(image.Sprite);
        var src = tex is { } t ? new Rectangle(0, 0, t.Width, t.Height) : default;
        // Source and target are cut by the same share, so a partly filled picture is cropped
        // rather than squashed. Horizontal keeps the left part. Vertical keeps the bottom: at 0.25
        // a target 100 high moves down 75 and is 25 high. Without a texture the source stays all
        // zero and is not used.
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
        if (tex is { } texture)
        {
            DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
        }
        else
        {
            DrawRectangleRec(dst, tint);
        }
    }

    private void DrawText(byte[][] lines, float fontSize, TextAlign align, Platform.Color color, CanvasBox box)
    {
        if (lines.Length == 0 || fontSize <= 0f || color.A <= 0f)
        {
            return;
        }
        var font = _font!.Font;
        var scale = UiLayoutReader.Scale(_width, _height);
        var size = fontSize * scale;
        var spacing = _font.IsCjk ? 0f : size / 10f;
        var gap = size * 0.15f;
        var s = UiLayoutReader.ToScreen(box, _width, _height);
        // Height of the whole block, with gaps only between lines: two lines of size 20 have a gap
        // of 3 and take 43, which is then centred in the box.
        var total = lines.Length * size + (lines.Length - 1) * gap;
        var y = s.Y + (s.Height - total) / 2f;
        var tint = SceneRenderer.ToRaylib(color);
        foreach (var line in lines)
        {
            // raylib reads the text up to a zero byte, so a line of one byte holds no text. It is
            // not drawn but still takes its height below, which keeps blank lines.
            if (line.Length > 1)
            {
                fixed (byte* p = line)
                {
                    var w = MeasureTextEx(font, (sbyte*)p, size, spacing).X;
                    var x = align switch
                    {
                        TextAlign.Left => s.X,
                        TextAlign.Right => s.X + s.Width - w,
                        _ => s.X + (s.Width - w) / 2f,
                    };
                    DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, tint);
                    Recording?.Add((new Rectangle(x, y, w, size), tint, line, size));
                }
            }
            y += size + gap;
        }
    }

    private TextLines LinesOf(UiText text)
    {
        var entry = _texts.GetValue(text, static _ => new TextLines());
        Update(entry, text.Text);
        return entry;
    }

    private TextLines FieldLines(UiInputField field)
    {
        var entry = _fields.GetValue(field, static _ => new TextLines());
        Update(entry, field.Text);
        return entry;
    }

    /// <summary>
    /// Splits a text again only when its content changed. An equal string in a new object, as from
    /// a number formatted every frame, keeps the old lines, and its reference is stored so the next
    /// comparison can end at once.
    /// </summary>
    private void Update(TextLines entry, string text)
    {
        text ??= "";
        if (ReferenceEquals(entry.Source, text) || entry.Source == text && entry.Lines.Length > 0)
        {
            entry.Source = text;
            return;
        }
        entry.Source = text;
        entry.Lines = UiFont.Lines(text);
        _font!.Add(text);
    }

    /// <summary>
    /// Makes the texture on first use and returns the cached result afterwards. The path alone
    /// decides, so sprites sharing a path share the first one's texture.
    /// </summary>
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
            // The image borrows the managed array, which must stay pinned until the upload to the
            // graphics card returns. It is not unloaded through raylib, which does not own that
            // memory.
            fixed (uint* p = pixels)
            {
                var img = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = LoadTextureFromImage(img);
                SetTextureFilter(tex, TextureFilter.Bilinear);
                made = tex;
            }
        }
        _textures[sprite.Path] = made;
        return made;
    }
}
