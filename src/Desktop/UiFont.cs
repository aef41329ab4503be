using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// The UI's font: VL PGothic with every codepoint the texts use (raylib bakes only the glyphs it is given),
/// or the built-in ASCII font when it is missing.
/// </summary>
internal sealed class UiFont
{
    public const string DefaultPath = "/usr/share/fonts/truetype/vlgothic/VL-PGothic-Regular.ttf";
    private const int BakeSize = 64;
    private const string FixedTexts = "★5日本語英語0123456789 x×%:/-+";

    private readonly SortedSet<int> _codepoints = [];
    private readonly string? _path;
    private bool _dirty = true;
    private bool _loaded;
    private bool _failed;

    public UiFont(string? path = null)
    {
        _path = path ?? FindFontFile();
        if (_path is null)
        {
            Log.Warning("The CJK font VL PGothic was not found (install fonts-vlgothic); texts use the built-in ASCII font.");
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
                Add(File.ReadAllText(file));
            }
            catch (IOException e)
            {
                Log.Warning($"The text file {file} could not be read for the font: {e.Message}");
            }
        }
    }

    public Font Font { get; private set; }

    public bool IsCjk => _path is not null && !_failed;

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
        Font = LoadFontEx(_path, BakeSize, points, points.Length);
        _loaded = true;
        if (Font.GlyphCount == 0)
        {
            Log.Warning($"The font {_path} could not be loaded; texts use the built-in ASCII font.");
            _failed = true;
            Font = GetFontDefault();
            return;
        }
        SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
    }

    public void Unload()
    {
        if (_loaded && IsCjk)
        {
            UnloadFont(Font);
        }
        _loaded = false;
    }

    private static string? FindFontFile()
    {
        if (File.Exists(DefaultPath))
        {
            return DefaultPath;
        }
        var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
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

    /// <summary>UTF-8 of the text split into lines, each ending in a NUL for the native side.</summary>
    public static byte[][] Lines(string text)
    {
        var parts = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var lines = new byte[parts.Length][];
        for (var i = 0; i < parts.Length; i++)
        {
            var n = Encoding.UTF8.GetByteCount(parts[i]);
            var b = new byte[n + 1];
            Encoding.UTF8.GetBytes(parts[i], b);
            lines[i] = b;
        }
        return lines;
    }
}
