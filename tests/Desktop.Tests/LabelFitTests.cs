using System.Text;
using Raylib_cs;
using TiltRoom.Game.Tests;
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>Every text of every screen, measured with the window's font against the rectangle it is drawn in.</summary>
public sealed class LabelFitTests
{
    [DisplayFact]
    public void Every_text_fits_its_rectangle_in_both_languages_at_the_default_and_at_resized_windows()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(200, 200, "TiltRoom fit");
        var font = new UiFont();
        try
        {
            Assert.True(font.IsCjk, "the VL Gothic font is needed (.ci/run installs fonts-vlgothic)");
            var misfits = new List<string>();
            var measured = 0;
            foreach (var language in new[] { "ja", "en" })
            {
                foreach (var (w, h) in new[] { (540, 960), (720, 720), (1280, 800), (400, 1000) })
                {
                    var engine = TiltRoomApp.Create(new GameOptions { Seed = 5, Language = language });
                    var host = new HeadlessHost(engine, screenWidth: w, screenHeight: h);
                    ScreenWalk.Run(engine, host, screen => misfits.AddRange(Misfits(engine, font, ref measured).Select(m => $"{language} {w}x{h} {screen}: {m}")));
                }
            }
            Assert.Empty(misfits);
            Assert.True(measured > 8 * 100, $"only {measured} texts measured");
        }
        finally
        {
            font.Unload();
            Raylib.CloseWindow();
        }
    }

    // Laid out as the renderer does: wrapped to the rectangle's width, lines of the font size with a gap of 0.15 of it.
    private static List<string> Misfits(GameEngine engine, UiFont font, ref int measured)
    {
        var misfits = new List<string>();
        var ui = UiSystem.Of(engine);
        var items = new List<UiDrawItem>();
        ui.FillDrawList(items);
        foreach (var item in items)
        {
            if (item.Text is not { } text || string.IsNullOrEmpty(text.Text) || text.FontSize <= 0f)
            {
                continue;
            }
            measured++;
            font.Add(text.Text);
            font.Refresh();
            var size = text.FontSize * ui.Scale;
            var spacing = font.IsCjk ? 0f : size / 10f;
            var box = UiLayoutReader.ToScreen(ui, item.Rect, engine.Input.ScreenHeight);
            var lines = UiFont.Wrap(text.Text, box.Width, t => Raylib.MeasureTextEx(font.Font, t, size, spacing).X)
                .Select(b => Encoding.UTF8.GetString(b, 0, b.Length - 1)).ToList();
            var height = lines.Count * size + (lines.Count - 1) * size * 0.15f;
            var width = lines.Max(l => Raylib.MeasureTextEx(font.Font, l, size, spacing).X);
            // A word of Latin letters broken in two does not fit either.
            var brokenWord = lines.Count > 1 && !text.Text.Any(c => c > 0x2E80) && lines.Sum(l => l.Length) + lines.Count - 1 > text.Text.Length;
            if (height > box.Height + 1f || width > box.Width + 1f || brokenWord)
            {
                misfits.Add($"{item.Object.Name} \"{text.Text.ReplaceLineEndings(" ")}\" needs {width:0}x{height:0}, has {box.Width:0}x{box.Height:0}");
            }
        }
        return misfits;
    }
}
