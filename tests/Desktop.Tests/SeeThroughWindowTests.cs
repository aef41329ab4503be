/*
 * Runs a small scene in a real window to check that a wall hiding the character fades and later
 * returns to full opacity. A callback after each frame acts as the script: at frame 30 it records
 * the fade and asks for a picture, at frame 40 it moves the character aside, and the remaining
 * frames let the wall recover. The checks after the run use the recorded values, the picture and
 * the fader's final state.
 */
using System.Numerics;
using Raylib_cs;
using TiltRoom.Platform;
using PColor = TiltRoom.Platform.Color;

namespace TiltRoom.Desktop.Tests;

/// <summary>Real frames: a wall put between the camera and the character fades out, and comes back once it is not.</summary>
public sealed class SeeThroughWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-seethrough-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Its channels are equal, so a strong excess of red in the picture has to come from the body
    /// behind the wall.
    /// </summary>
    private static readonly PColor WallGrey = new(0.5f, 0.5f, 0.5f);

    [DisplayFact]
    public void A_wall_in_front_of_the_character_fades_while_it_covers_it_and_turns_opaque_again()
    {
        SceneObject player = null!, wall = null!;
        var engine = new GameEngine();
        engine.Scenes.Register("Test", e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.AddComponent(new Platform.Camera { FieldOfView = 60f, Background = new PColor(0f, 0f, 0f) });
            // Camera, wall and body share the height 0.8 at z = -10, -5 and 0, so the wall stands
            // squarely in the line of sight.
            cam.Transform.Position = new Vector3(0, 0.8f, -10);
            e.CreateObject("Light").AddComponent<DirectionalLight>();
            // As in a level: the character and the room's pieces hang under the stage's root, marked as they are.
            var stage = e.CreateObject("Stage");
            // Named anything: its traits say it is the character.
            player = stage.CreateChild("Someone");
            player.AddComponent(new DrawTraits { IsPlayer = true });
            var body = player.CreateChild("Body", new Vector3(0, 0.8f, 0));
            body.AddComponent(new MeshShape { Size = new Vector3(0.8f, 1.6f, 0.8f), Color = new PColor(1, 0, 0) });
            wall = stage.CreateChild("Wall", new Vector3(0, 0.8f, -5));
            wall.AddComponent(new DrawTraits { FadesWhenCovering = true });
            // Two meshes of one object fade together.
            wall.AddComponent(new MeshShape { Size = new Vector3(4, 4, 0.3f), Color = WallGrey });
            // The trim has no traits of its own. The wall reaches 0.8 + 2 = 2.8 and the trim spans
            // 2.8 to 3.0, above the sight line, so it can fade only along with its owner.
            wall.CreateChild("Trim", new Vector3(0, 2.1f, 0)).AddComponent(new MeshShape { Size = new Vector3(4, 0.2f, 0.3f), Color = WallGrey });
        });
        engine.LoadSceneNow("Test");

        var frame = 0;
        float coveredAlpha = 0, trimAlpha = 0;
        Vector2 playerPixel = default;
        // Declared before it is built because the callback inside its own initializer refers to
        // it.
        DesktopHost host = null!;
        var png = Path.Combine(_dir, "covered.png");
        host = new DesktopHost(engine, new DesktopOptions { Frames = 80, Mute = true, ShotRequest = Path.Combine(_dir, "request") })
        {
            AfterFrame = () =>
            {
                frame++;
                if (frame == 30)
                {
                    coveredAlpha = host.Scene.Fader.AlphaOf(wall);
                    trimAlpha = host.Scene.Fader.AlphaOf(OccluderFader.OwnerOf(wall.FindChild("Trim")!));
                    // The pixel is that of the body's centre, 0.8 above the character's origin,
                    // and is taken now because the character moves later.
                    host.Scene.LastFrame.ToScreen(player.Transform.Position + new Vector3(0, 0.8f, 0), out playerPixel);
                    // The picture is requested by writing its path into the file the host was told
                    // to watch. Ten frames pass before the character moves, so the shot still
                    // shows it covered.
                    File.WriteAllText(Path.Combine(_dir, "request"), png);
                }
                else if (frame == 40)
                {
                    // The line from the camera to x = 8 crosses the wall's plane at x = 4, well
                    // beyond the wall's edge at x = 2.
                    player.Transform.Position = new Vector3(8, 0, 0); // out from behind the wall
                }
            },
        };
        Assert.Equal(0, host.Run());

        Assert.Equal(OccluderFader.FadedAlpha, coveredAlpha);
        Assert.Equal(coveredAlpha, trimAlpha);
        var covered = Pixel(png, playerPixel);
        Assert.True(covered.R > 120 && covered.G < 90, $"the character is not seen through the wall: {covered.R},{covered.G},{covered.B}");
        Assert.Equal(1f, host.Scene.Fader.AlphaOf(wall));
        Assert.Equal(0, host.Scene.Fader.CoveredSamples);
    }

    private static Raylib_cs.Color Pixel(string png, Vector2 at)
    {
        // Waits up to 50 times 20 ms, one second in all, for the picture to appear.
        for (var i = 0; i < 50 && !File.Exists(png); i++)
        {
            Thread.Sleep(20);
        }
        var image = Raylib.LoadImage(png);
        try
        {
            return Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
