/*
 * Draws the stage file's current error as a band across the top of the window, wrapping the text
 * only when the error or window width changes and otherwise reusing the cached lines.
 */
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>While a played stage file fails its check, its fault over the top of the picture, wrapped to the window.</summary>
internal sealed class StageFileErrorRenderer
{
    private const int FontSize = 18;
    private const int Pad = 10;

    private readonly List<string> _lines = [];
    private string? _wrappedFor;
    private int _wrappedWidth;

    public void Draw(GameEngine engine)
    {
        if (StageFileWatcher.Of(engine)?.Error is not { } error)
        {
            return;
        }
        var w = GetScreenWidth();
        // Compares by reference, so an equal text in a new string is merely wrapped again.
        if (!ReferenceEquals(error, _wrappedFor) || w != _wrappedWidth)
        {
            Wrap(error, w - 2 * Pad);
            _wrappedFor = error;
            _wrappedWidth = w;
        }
        var lineHeight = FontSize + 4;
        // Three lines give 3 * 22 + 20 = 86 pixels.
        Gfx.DrawRectangle(0, 0, w, _lines.Count * lineHeight + 2 * Pad, new Raylib_cs.Color(120, 20, 20, 230));
        for (var i = 0; i < _lines.Count; i++)
        {
            Gfx.DrawText(_lines[i], Pad, Pad + i * lineHeight, FontSize, Raylib_cs.Color.White);
        }
    }

    private void Wrap(string text, int width)
    {
        _lines.Clear();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // A first word wider than the limit stays whole and overruns, with no empty line added
            // before it.
            if (line.Length > 0 && MeasureText(next, FontSize) > width)
            {
                _lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }
        // The last line is still pending after the loop; empty text yields one empty line.
        _lines.Add(line);
    }
}
