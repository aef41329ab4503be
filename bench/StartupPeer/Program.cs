using System.Numerics;
using Raylib_cs;
using TiltRoom.Desktop;
using static Raylib_cs.Raylib;

namespace TiltRoom.Bench;

/// <summary>
/// The start-up bench's bare peers: a raylib program that opens the game's window, draws one frame, says so and
/// closes. <c>simple</c> draws 80 cubes, 12 rectangles and one text with raylib's default shader; <c>same FILE</c>
/// draws a frame the bench recorded from the game (its meshes, shaders, textures and font).
/// </summary>
public static class Program
{
    /// <summary>The game's own line once its first frame is shown (the bench waits for it from both).</summary>
    private const string FirstFrameShown = "First frame shown.";

    public static int Main(string[] args)
    {
        var same = args.Length == 2 && args[0] == "same";
        if (!same && (args.Length != 1 || args[0] != "simple"))
        {
            Console.Error.WriteLine("usage: StartupPeer simple | same FILE");
            return 2;
        }
        // Read meanwhile, as the game builds itself while the window opens.
        var reading = same ? Task.Run(() => FrameFile.Read(args[1])) : null;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "peer");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("peer: no window");
            return 1;
        }
        SetTargetFPS(0);
        var calls = reading is null ? null : FrameFile.Load(reading.GetAwaiter().GetResult());
        BeginDrawing();
        if (calls is null)
        {
            Simple();
        }
        else
        {
            Gfx.Replay(calls);
        }
        EndDrawing();
        Console.Error.WriteLine($"[info] {FirstFrameShown}");
        CloseWindow();
        return 0;
    }

    private static void Simple()
    {
        ClearBackground(Color.SkyBlue);
        BeginMode3D(new Camera3D(new Vector3(0, 12, 14), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        for (var i = 0; i < 80; i++)
        {
            var at = new Vector3(i % 10 - 4.5f, 0.5f, i / 10 - 3.5f);
            DrawCube(at, 0.8f, 0.8f, 0.8f, new Color((byte)(60 + i * 2), (byte)(200 - i), (byte)120, (byte)255));
        }
        EndMode3D();
        for (var i = 0; i < 12; i++)
        {
            DrawRectangle(20 + i % 4 * 130, 20 + i / 4 * 60, 110, 44, new Color((byte)255, (byte)(120 + i * 10), (byte)60, (byte)230));
        }
        DrawText("Stage 1", 200, 880, 40, Color.White);
    }
}
