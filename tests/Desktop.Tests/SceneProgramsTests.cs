using System.Numerics;
using Raylib_cs;

namespace TiltRoom.Desktop.Tests;

/// <summary>
/// The scene's general program draws the first frames and a program made for one surface takes over after them:
/// every surface must come out the same from both, or the picture changes a few frames after the start.
/// </summary>
public sealed class SceneProgramsTests
{
    [DisplayFact]
    public void Every_surface_draws_the_same_pixels_under_the_general_program_and_under_its_own()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(200, 200, "TiltRoom programs");
        var programs = new ScenePrograms();
        var cube = default(Mesh);
        try
        {
            programs.Load();
            cube = Raylib.GenMeshCube(1f, 1f, 1f);
            // A box seen from above a corner: the top face shows a floor's pattern, the sides the house's wall.
            var camera = new Camera3D(new Vector3(1.1f, 1.5f, 1.7f), Vector3.Zero, Vector3.UnitY, 55f, CameraProjection.Perspective);
            var size = new Vector3(12f, 90f, 9f);
            var problems = new List<string>();
            for (var surface = 0; surface < SceneShaders.Surfaces; surface++)
            {
                var general = Draw(programs, cube, camera, surface, size);
                programs.BeginFrame(); // makes the program of the surface just drawn
                var own = Draw(programs, cube, camera, surface, size);
                try
                {
                    var (differing, lit) = Compare(general, own);
                    if (differing > 0 || lit < 2000)
                    {
                        problems.Add($"surface {surface}: {differing} pixels differ, {lit} drawn");
                    }
                }
                finally
                {
                    Raylib.UnloadImage(general);
                    Raylib.UnloadImage(own);
                }
            }
            Assert.Empty(problems);
        }
        finally
        {
            programs.Unload();
            Raylib.UnloadMesh(cube);
            Raylib.CloseWindow();
        }
    }

    private static Image Draw(ScenePrograms programs, Mesh cube, Camera3D camera, int surface, Vector3 size)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginMode3D(camera);
        programs.SetLight(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), Vector3.One);
        Raylib.DrawMesh(cube, programs.For(surface, size), Matrix4x4.Identity);
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    private static (int Differing, int Lit) Compare(Image a, Image b)
    {
        var differing = 0;
        var lit = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                differing += p.R != q.R || p.G != q.G || p.B != q.B ? 1 : 0;
                lit += p.R + p.G + p.B > 30 ? 1 : 0;
            }
        }
        return (differing, lit);
    }
}
