using System.Numerics;
using Raylib_cs;

namespace TiltRoom.Desktop.Tests;

/// <summary>The UI font's atlas is uploaded only down to its lowest glyph: every glyph stays in it and draws as in the whole atlas.</summary>
public sealed unsafe class FontAtlasTests
{
    [DisplayFact]
    public void The_cut_atlas_holds_every_glyph_and_draws_the_texts_as_the_whole_atlas_does()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 300, "TiltRoom atlas");
        var font = new UiFont(systemFonts: false);
        Texture2D whole = default;
        try
        {
            const string texts = "ステージ 1 ★5 ガチャ Coins 1234567890 設定 xyzjgq";
            font.Add(texts);
            font.Refresh();
            Assert.True(font.IsCjk, "the game's own font did not load");
            var cut = font.Font;
            var lowest = 0f;
            for (var i = 0; i < cut.GlyphCount; i++)
            {
                lowest = MathF.Max(lowest, cut.Recs[i].Y + cut.Recs[i].Height + cut.GlyphPadding);
            }
            Assert.True(lowest <= cut.Texture.Height, $"a glyph reaches row {lowest} of a {cut.Texture.Height}-row atlas");

            // The same pixels in an atlas twice as tall, the rows below left empty as raylib leaves them.
            var image = Raylib.LoadImageFromTexture(cut.Texture);
            Raylib.ImageResizeCanvas(ref image, cut.Texture.Width, cut.Texture.Height * 2, 0, 0, Color.Blank);
            whole = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(whole, TextureFilter.Bilinear);
            var full = cut;
            full.Texture = whole;

            Assert.Equal(Draw(full, texts), Draw(cut, texts));
        }
        finally
        {
            if (whole.Id != 0)
            {
                Raylib.UnloadTexture(whole);
            }
            font.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The texts at a few sizes and places (sub-pixel ones too), read back as RGBA bytes.</summary>
    private static byte[] Draw(Font font, string texts)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        var y = 4f;
        foreach (var size in new[] { 13f, 24.5f, 40f, 64f, 90f })
        {
            Raylib.DrawTextEx(font, texts, new Vector2(3.3f, y), size, 0f, Color.White);
            y += size * 1.1f;
        }
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            return new Span<byte>(shot.Data, shot.Width * shot.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
