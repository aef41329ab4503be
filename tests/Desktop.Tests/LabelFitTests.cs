/*
 * Measures texts with a real Raylib font and collects those too large for their rectangles. For a
 * combination of font, language and window size, ScreenWalk brings up the game's screens and
 * Misfits measures their draw list, then MenuMisfits measures the pause menu from its layout
 * functions. Misfits are gathered in one list and asserted at the end, so a single run reports
 * them together. The Raylib window has to be open before a font is loaded and until it is
 * unloaded.
 */
using System.Text;
using Raylib_cs;
using TiltRoom.Game.Tests;
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>Every text of every screen, measured with the window's font against the rectangle it is drawn in.</summary>
public sealed class LabelFitTests
{
    /// <summary>
    /// A table over the languages and the fonts: the game's own font with the desktop's hidden, and the desktop's
    /// with the game's hidden (the fallback; a desktop without it has nothing to measure there). One window for all.
    /// </summary>
    [DisplayFact]
    public void Every_text_of_every_screen_and_of_the_menu_fits_its_rectangle_in_both_languages_with_either_font_from_the_smallest_window_up()
    {
        // The small window is there for its graphics context, which Raylib needs to load font
        // textures. The sizes under test go to the headless host instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(200, 200, "TiltRoom fit");
        try
        {
            var misfits = new List<string>();
            foreach (var fonts in new[] { "bundled", "system" })
            {
                var font = fonts == "bundled" ? new UiFont(systemFonts: false) : new UiFont(bundled: false);
                try
                {
                    // A system without such a font is skipped; the continue still passes through
                    // the finally and unloads what was loaded.
                    if (fonts == "system" && !font.IsCjk)
                    {
                        continue;
                    }
                    Assert.True(font.IsCjk, "the game's own font did not load");
                    // For the bundled font a failed load is an error. The next check makes sure
                    // the intended file is measured, not the other font.
                    Assert.Equal(fonts == "bundled", font.FilePath == UiFont.BundledPath);
                    foreach (var language in new[] { "ja", "en" })
                    {
                        var measured = 0;
                        foreach (var (w, h) in new[] { (540, 960), (WindowMode.MinWidth, WindowMode.MinHeight), (720, 720), (1280, 800), (400, 1000) })
                        {
                            var engine = TiltRoomApp.Create(new GameOptions { Seed = 5, Language = language });
                            var host = new HeadlessHost(engine, screenWidth: w, screenHeight: h);
                            var where = $"{fonts} {language} {w}x{h}";
                            ScreenWalk.Run(engine, host, screen => misfits.AddRange(Misfits(engine, font, ref measured).Select(m => $"{where} {screen}: {m}")));
                            misfits.AddRange(MenuMisfits(new PauseMenu(engine), font, w, h).Select(m => $"{where} menu: {m}"));
                        }
                        // Five window sizes with over 100 texts each on average; a walk that drew
                        // nothing would otherwise pass.
                        Assert.True(measured > 5 * 100, $"{fonts} {language}: only {measured} texts measured");
                    }
                }
                finally
                {
                    // Has to come before the window closes, because the font's texture belongs to
                    // its context.
                    font.Unload();
                }
            }
            Assert.Empty(misfits);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Each row's label and its widest value side by side inside the row, the title and the hint inside the panel.</summary>
    private static List<string> MenuMisfits(PauseMenu menu, UiFont font, int w, int h)
    {
        // The characters are added and the font refreshed before measuring, so that widths come
        // from the real glyphs.
        foreach (var text in PauseMenu.AllTexts())
        {
            font.Add(text);
        }
        font.Refresh();
        float Width(string t, float size) => Raylib.MeasureTextEx(font.Font, t, size, 0f).X;
        var misfits = new List<string>();
        var size = (int)PauseMenuLayout.TextSize(w, h);
        // Seven rows: the six settings and Back, the tallest page asked of the layout here.
        var row = PauseMenuLayout.Row(0, 7, w, h);
        var unit = PauseMenuLayout.Scale(w, h);
        var values = new[] { "< 10 >", LabelScript.GetStr(LabelScript.eLABEL_NO.SETTING_OFF), LabelScript.GetStr(LabelScript.eLABEL_NO.SETTING_ON),
            LabelScript.GetStr(LabelScript.eLABEL_NO.LANGUAGE_DESKTOP), LabelScript.GetStr(LabelScript.eLABEL_NO.LANGUAGE_ENGLISH), LabelScript.GetStr(LabelScript.eLABEL_NO.LANGUAGE_JAPANESE) };
        var widestValue = values.Max(v => Width(v, size));
        foreach (var r in Enum.GetValues<PauseMenu.Row>())
        {
            var label = PauseMenu.Label(r);
            // Label, the widest value of any setting, and three gaps of 16 units: before, between
            // and after. At scale 1, a label of 200 and a value of 100 need 348.
            var need = Width(label, size) + widestValue + 3f * 16f * unit;
            if (need > row.Width || size > row.Height)
            {
                misfits.Add($"{r} \"{label}\" needs {need:0}, has {row.Width:0}");
            }
        }
        var panel = PauseMenuLayout.Panel(7, w, h);
        foreach (var (text, textSize) in new[] { (PauseMenu.Hint, PauseMenuLayout.HintSize(w, h)), (menu.Title, PauseMenuLayout.TitleSize(w, h)) })
        {
            if (Width(text, (int)textSize) > row.Width)
            {
                misfits.Add($"\"{text}\" needs {Width(text, (int)textSize):0}, has {row.Width:0}");
            }
        }
        if (panel.Height > h || panel.Y < 0)
        {
            misfits.Add($"the settings panel is {panel.Height:0} high in a window of {h}");
        }
        // The smallest text still readable.
        if (PauseMenuLayout.HintSize(w, h) < 11f)
        {
            misfits.Add($"the hint is {PauseMenuLayout.HintSize(w, h):0} px");
        }
        return misfits;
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
            // Counted after the skips, so the caller's minimum speaks of texts really measured.
            measured++;
            font.Add(text.Text);
            font.Refresh();
            var size = text.FontSize * ui.Scale;
            var spacing = font.IsCjk ? 0f : size / 10f;
            var box = UiLayoutReader.ToScreen(ui, item.Rect, engine.Input.ScreenHeight);
            // Wrap returns lines as bytes; the last byte of each is dropped before decoding.
            var lines = UiFont.Wrap(text.Text, box.Width, t => Raylib.MeasureTextEx(font.Font, t, size, spacing).X)
                .Select(b => Encoding.UTF8.GetString(b, 0, b.Length - 1)).ToList();
            // Gaps lie only between lines: three lines of size 20 need 60 + 2 × 3 = 66.
            var height = lines.Count * size + (lines.Count - 1) * size * 0.15f;
            var width = lines.Max(l => Raylib.MeasureTextEx(font.Font, l, size, spacing).X);
            // A word of Latin letters broken in two does not fit either.
            var brokenWord = lines.Count > 1 && !text.Text.Any(c => c > 0x2E80) && lines.Sum(l => l.Length) + lines.Count - 1 > text.Text.Length;
            // One pixel of tolerance absorbs rounding in measuring and scaling.
            if (height > box.Height + 1f || width > box.Width + 1f || brokenWord)
            {
                misfits.Add($"{item.Object.Name} \"{text.Text.ReplaceLineEndings(" ")}\" needs {width:0}x{height:0}, has {box.Width:0}x{box.Height:0}");
            }
        }
        return misfits;
    }
}
