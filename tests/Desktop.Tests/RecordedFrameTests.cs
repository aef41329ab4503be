using Raylib_cs;

namespace TiltRoom.Desktop.Tests;

/// <summary>
/// The window bench's fair peer: a frame of the real game recorded through <see cref="Gfx"/> and replayed bare must
/// give the very picture the game drew, or some drawing bypasses the recording and the peer draws less.
/// </summary>
public sealed class RecordedFrameTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-recorded-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void A_recorded_game_frame_replays_to_the_same_pixels()
    {
        const int frames = 40;
        var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = Path.Combine(_dir, "data") });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var shot = Path.Combine(_dir, "game.png");
        var frame = 0;
        List<GfxCall>? calls = null;
        Image replayed = default;
        var host = new DesktopHost(engine, new DesktopOptions { Frames = frames, Screenshot = shot, Mute = true })
        {
            AfterFrame = () =>
            {
                if (++frame == frames - 1)
                {
                    Gfx.Recording = [];
                }
                else if (frame == frames)
                {
                    calls = Gfx.Recording;
                    Gfx.Recording = null;
                    Raylib.BeginDrawing();
                    Gfx.Replay(calls!);
                    Rlgl.DrawRenderBatchActive();
                    replayed = Raylib.LoadImageFromScreen();
                    Raylib.EndDrawing();
                }
            },
        };
        try
        {
            Assert.Equal(0, host.Run());
        }
        finally
        {
            Gfx.Recording = null;
        }
        Assert.NotNull(calls);
        // The picture is the whole game: 3D meshes under its own shaders, textured sprites and text in the font atlas.
        Assert.Contains(calls, c => c.Op == GfxOp.DrawMesh && c.Material.Shader.Id != Rlgl.GetShaderIdDefault());
        Assert.Contains(calls, c => c.Op == GfxOp.DrawTexturePro);
        Assert.Contains(calls, c => c.Op is GfxOp.DrawTextEx or GfxOp.DrawTextPro);
        var game = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((game.Width, game.Height), (replayed.Width, replayed.Height));
            var differing = 0;
            for (var y = 0; y < game.Height; y++)
            {
                for (var x = 0; x < game.Width; x++)
                {
                    var a = Raylib.GetImageColor(game, x, y);
                    var b = Raylib.GetImageColor(replayed, x, y);
                    differing += a.R != b.R || a.G != b.G || a.B != b.B ? 1 : 0;
                }
            }
            Assert.True(differing == 0, $"{differing} of {game.Width * game.Height} pixels differ between the game's frame and its replay");
        }
        finally
        {
            Raylib.UnloadImage(game);
            Raylib.UnloadImage(replayed);
        }
    }
}
