using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// The UI's font: VL PGothic with every codepoint the texts use (raylib bakes only the glyphs it is given). The
/// game ships it in its content; the desktop's copy is the fallback, and the built-in ASCII font the last one.
/// </summary>
internal sealed class UiFont
{
    private const int ShippedTextMaxBytes = 4 << 20;

    public const string DefaultPath = "/usr/share/fonts/truetype/vlgothic/VL-PGothic-Regular.ttf";

    /// <summary>The copy shipped with the game, beside the program.</summary>
    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "VL-PGothic-Regular.ttf");
    private const int BakeSize = 64;

    /// <summary>Empty pixels around each glyph in the atlas (raylib's own for fonts it bakes).</summary>
    private const int GlyphPadding = 4;
    private const string FixedTexts = "★5日本語英語0123456789 x×%:/-+";

    private readonly SortedSet<int> _codepoints = [];
    private readonly string? _path;
    private bool _dirty = true;
    private bool _loaded;
    private bool _failed;

    /// <param name="path">A font file to use; none: the shipped one, else the desktop's.</param>
    /// <param name="systemFonts">Whether the desktop's fonts may stand in for a missing shipped one.</param>
    /// <param name="bundled">Whether the shipped font is looked for (tests measure the fallback without it).</param>
    public UiFont(string? path = null, bool systemFonts = true, bool bundled = true)
    {
        _path = path ?? (bundled && File.Exists(BundledPath) ? BundledPath : null);
        if (_path is null && systemFonts)
        {
            _path = FindFontFile();
            if (_path is not null && bundled)
            {
                Log.Warning($"The game's own font {BundledPath} is missing; texts use the desktop's {_path}.");
            }
        }
        if (_path is null)
        {
            Log.Warning($"The game's own font {BundledPath} is missing and the desktop has no VL PGothic (fonts-vlgothic); texts use the built-in ASCII font.");
        }
        for (var c = 32; c < 127; c++)
        {
            _codepoints.Add(c);
        }
        Add(FixedTexts);
        foreach (var file in ShippedTextFiles())
        {
            try
            {
                Add(SafeFile.ReadAllText(file, ShippedTextMaxBytes, followLinks: true));
            }
            catch (IOException e)
            {
                Log.Warning($"The text file {file} could not be read for the font: {e.Message}");
            }
        }
    }

    public Font Font { get; private set; }

    /// <summary>Changes whenever the font is baked again (measured widths change with it).</summary>
    public int Version { get; private set; }

    public bool IsCjk => _path is not null && !_failed;

    /// <summary>The font file in use; none for the built-in font.</summary>
    public string? FilePath => IsCjk ? _path : null;

    /// <summary>Adds the text's codepoints; the font is baked again before the next draw if one was new.</summary>
    public void Add(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && _codepoints.Add(rune.Value))
            {
                _dirty = true;
            }
        }
    }

    /// <summary>Bakes the font if new codepoints came in; call outside of text drawing.</summary>
    public void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        Version++;
        if (_path is null || _failed)
        {
            if (!_loaded)
            {
                Font = GetFontDefault();
                _loaded = true;
            }
            return;
        }
        if (_loaded)
        {
            UnloadFont(Font);
        }
        var points = _codepoints.ToArray();
        var ahead = _ahead;
        _ahead = null;
        var reused = ahead is { } a && a.Points.AsSpan().SequenceEqual(points);
        if (ahead is { } stale && !reused)
        {
            stale.Pixels.Free();
        }
        var baked = reused ? ahead!.Value.Pixels : Bake(_path, points);
        Font = baked.Upload();
        _loaded = true;
        if (Font.GlyphCount == 0)
        {
            Log.Warning($"The font {_path} could not be loaded; texts use the built-in ASCII font.");
            _failed = true;
            Font = GetFontDefault();
            return;
        }
        Gfx.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Bakes the glyphs gathered so far without touching GL, so it may run on another thread while the window
    /// opens; <see cref="Refresh"/> then only uploads them if no codepoint came in meanwhile.
    /// </summary>
    public void BakeAhead()
    {
        if (_path is null || _failed || !_dirty || _ahead is not null)
        {
            return;
        }
        var points = _codepoints.ToArray();
        _ahead = (points, Bake(_path, points));
    }

    /// <summary>A baked font not yet uploaded: its glyphs, their places and the atlas's pixels.</summary>
    private readonly unsafe struct BakedFont(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        /// <summary>The font with its atlas uploaded (a GL call: main thread); nothing to free after.</summary>
        public Font Upload()
        {
            if (glyphs is null)
            {
                return default;
            }
            var font = new Font
            {
                BaseSize = BakeSize,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Texture = LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            UnloadImage(atlas);
            return font;
        }

        /// <summary>Frees a bake never uploaded.</summary>
        public void Free()
        {
            if (glyphs is null)
            {
                return;
            }
            UnloadImage(atlas);
            var font = new Font { GlyphCount = count, Recs = recs, Glyphs = glyphs };
            UnloadFont(font);
        }
    }

    private (int[] Points, BakedFont Pixels)? _ahead;

    /// <summary>
    /// Bakes the glyphs as raylib's LoadFontEx does, but keeps the atlas in the sprites' pixel format (its grey
    /// copied to red, green and blue, as a grey-alpha texture is sampled): text and sprites are then drawn by one
    /// shader variant, where one more texture format is one more compile before the first frame shows.
    /// </summary>
    private static unsafe BakedFont Bake(string path, int[] codepoints)
    {
        var size = 0;
        var data = LoadFileData(path, ref size);
        if (data is null)
        {
            return default(BakedFont);
        }
        GlyphInfo* glyphs;
        fixed (int* cp = codepoints)
        {
            glyphs = size > 0 ? LoadFontData(data, size, BakeSize, cp, codepoints.Length, FontType.Default) : null;
        }
        UnloadFileData(data);
        if (glyphs is null)
        {
            return default(BakedFont);
        }
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BakeSize, GlyphPadding, 0);
        var upload = atlas;
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var pixels = atlas.Width * UsedHeight(recs, codepoints.Length, atlas.Height);
            var from = (byte*)atlas.Data;
            var to = (byte*)MemAlloc((uint)pixels * 4);
            for (var i = 0; i < pixels; i++)
            {
                var grey = from[2 * i];
                to[4 * i] = grey;
                to[4 * i + 1] = grey;
                to[4 * i + 2] = grey;
                to[4 * i + 3] = from[2 * i + 1];
            }
            upload = new Image { Data = to, Width = atlas.Width, Height = pixels / atlas.Width, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (upload.Data != atlas.Data)
        {
            UnloadImage(atlas);
        }
        return new BakedFont(glyphs, recs, codepoints.Length, upload);
    }

    /// <summary>
    /// The atlas's rows down to its lowest glyph, as a power of two: raylib sizes the atlas from a rough estimate of
    /// the glyphs' area and leaves the rows below empty (here half of it), and software GL clears and copies every
    /// row of a texture as the first frame waits. The glyphs keep their places, so they are drawn as before.
    /// </summary>
    private static unsafe int UsedHeight(Rectangle* recs, int count, int height)
    {
        var used = 1;
        for (var i = 0; i < count; i++)
        {
            used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        }
        return Math.Min(height, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)used));
    }

    public void Unload()
    {
        if (_loaded && IsCjk)
        {
            UnloadFont(Font);
        }
        _loaded = false;
        _ahead?.Pixels.Free();
        _ahead = null;
    }

    private static string? FindFontFile()
    {
        if (File.Exists(DefaultPath))
        {
            return DefaultPath;
        }
        if (HelperProgram.FindOnPath("fc-match", Environment.GetEnvironmentVariable("PATH")) is not { } matcher)
        {
            return null;
        }
        var psi = new ProcessStartInfo(matcher) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{file}");
        psi.ArgumentList.Add("VL PGothic");
        try
        {
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            // fc-match always answers with some font; only a VL Gothic file will carry the glyphs.
            return file.Length > 0 && File.Exists(file) && file.Contains("VL-", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The texts shipped in the game's content folder (the language table among them).</summary>
    private static IEnumerable<string> ShippedTextFiles()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(dir))
        {
            return [];
        }
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(static f => f.EndsWith(".csv", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".txt", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The text as lines no wider than <paramref name="width"/> pixels (UTF-8, each ending in a NUL for the native
    /// side): broken at its own line ends, then at spaces, or between any two characters of East Asian text.
    /// A word longer than the width is broken where it must.
    /// </summary>
    public static byte[][] Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (width <= 0f || measure(paragraph) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var token in Tokens(paragraph))
            {
                var candidate = line.ToString() + token;
                if (line.Length == 0 || measure(candidate.TrimEnd()) <= width)
                {
                    line.Append(token);
                    if (measure(line.ToString().TrimEnd()) > width)
                    {
                        BreakLong(line, lines, width, measure);
                    }
                    continue;
                }
                lines.Add(line.ToString().TrimEnd());
                line.Clear().Append(token.TrimStart());
                if (measure(line.ToString().TrimEnd()) > width)
                {
                    BreakLong(line, lines, width, measure);
                }
            }
            lines.Add(line.ToString().TrimEnd());
        }
        var result = new byte[lines.Count][];
        for (var i = 0; i < lines.Count; i++)
        {
            var n = Encoding.UTF8.GetByteCount(lines[i]);
            result[i] = new byte[n + 1];
            Encoding.UTF8.GetBytes(lines[i], result[i]);
        }
        return result;
    }

    /// <summary>Pieces that may start a line: a word with its trailing spaces, or one East Asian character.</summary>
    private static IEnumerable<string> Tokens(string paragraph)
    {
        var token = new StringBuilder();
        foreach (var rune in paragraph.EnumerateRunes())
        {
            var wide = rune.Value >= 0x2E80;
            if (wide || token.Length > 0 && token[^1] == ' ' && rune.Value != ' ')
            {
                if (token.Length > 0)
                {
                    yield return token.ToString();
                    token.Clear();
                }
            }
            token.Append(rune.ToString());
            if (wide)
            {
                yield return token.ToString();
                token.Clear();
            }
        }
        if (token.Length > 0)
        {
            yield return token.ToString();
        }
    }

    /// <summary>Moves full lines out of <paramref name="line"/> character by character until what is left fits.</summary>
    private static void BreakLong(StringBuilder line, List<string> lines, float width, Func<string, float> measure)
    {
        while (line.Length > 1 && measure(line.ToString()) > width)
        {
            var cut = line.Length - 1;
            while (cut > 1 && measure(line.ToString(0, cut)) > width)
            {
                cut--;
            }
            if (char.IsLowSurrogate(line[cut]))
            {
                cut--;
            }
            lines.Add(line.ToString(0, cut));
            line.Remove(0, cut);
        }
    }
}
