using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TiltRoom.Desktop;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Bench;

/// <summary>
/// The window figures under Xvfb: the full "GameMain" frame against a bare raylib loop drawing the same
/// meshes, rectangles and texts, and the start-up of the game against a bare window's.
/// </summary>
internal static unsafe class WindowBench
{
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 600;
    private const int StartupRuns = 5;

    public static int Run(string[] args)
    {
        if (args.Contains("--bare-startup"))
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "bare");
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.SkyBlue);
            EndDrawing();
            CloseWindow();
            return 0;
        }
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("window: needs an X display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("tiltroom-bench-").FullName;
        try
        {
            var (frameMs, allocPerFrame, meshes, boxes, camera) = GameFrames(data);
            var bareMs = BareFrames(meshes, boxes, camera);
            var startup = MedianMs(StartupRuns, () => Child(Path.Combine(AppContext.BaseDirectory, "TiltRoom.Desktop.dll"),
                "--frames", "1", "--mute", "--data-dir", Path.Combine(data, "startup")));
            var bareStartup = MedianMs(StartupRuns, () => Child(typeof(WindowBench).Assembly.Location, "window", "--bare-startup"));
            Console.WriteLine(FormattableString.Invariant(
                $"frame_ms={frameMs:F3} bare_frame_ms={bareMs:F3} frame_ratio={frameMs / bareMs:F2} window_alloc_bytes_per_frame={allocPerFrame:F0} meshes={meshes.Count} ui_items={boxes.Count}"));
            Console.WriteLine(FormattableString.Invariant(
                $"startup_ms={startup:F0} bare_startup_ms={bareStartup:F0} startup_ratio={startup / bareStartup:F2}"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static (double FrameMs, double AllocPerFrame, List<(Mesh, Matrix4x4, Raylib_cs.Color)> Meshes,
        List<(Rectangle, Raylib_cs.Color, byte[]?, float)> Boxes, Camera3D Camera) GameFrames(string data)
    {
        Log.Writer = null;
        var engine = TiltRoomApp.Create(new GameOptions { DataDirectory = Path.Combine(data, "frames") });
        engine.LoadSceneNow(TiltRoomApp.FirstScene);
        var times = new List<double>(MeasuredFrames);
        var meshes = new List<(Mesh, Matrix4x4, Raylib_cs.Color)>();
        var boxes = new List<(Rectangle, Raylib_cs.Color, byte[]?, float)>();
        var sw = new Stopwatch();
        var frame = 0;
        long allocStart = 0;
        long allocEnd = 0;
        DesktopHost? host = null;
        host = new DesktopHost(engine, new DesktopOptions { Frames = WarmFrames + MeasuredFrames + 1, Mute = true })
        {
            UncappedFrameRate = true,
            AfterFrame = () =>
            {
                frame++;
                if (frame > WarmFrames && frame <= WarmFrames + MeasuredFrames)
                {
                    times.Add(sw.Elapsed.TotalMilliseconds);
                }
                if (frame == WarmFrames)
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
                if (frame == WarmFrames + MeasuredFrames)
                {
                    allocEnd = GC.GetAllocatedBytesForCurrentThread();
                    host!.Scene.Recording = [];
                    host.Ui.Recording = [];
                }
                sw.Restart();
            },
        };
        sw.Start();
        host.Run();
        foreach (var (mesh, m, c) in host.Scene.Recording ?? [])
        {
            // The meshes belong to the closed window: keep only what is needed to make them again.
            meshes.Add((mesh, m, c));
        }
        boxes.AddRange(host.Ui.Recording ?? []);
        times.Sort();
        return (times[times.Count / 2], (allocEnd - allocStart) / (double)MeasuredFrames, meshes, boxes, host.Scene.LastCamera);
    }

    /// <summary>The same meshes (by vertex count), rectangles and texts, drawn with raylib's defaults.</summary>
    private static double BareFrames(List<(Mesh Mesh, Matrix4x4 M, Raylib_cs.Color C)> recorded, List<(Rectangle Box, Raylib_cs.Color C, byte[]? Text, float Size)> boxes, Camera3D camera)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "bare");
        SetTargetFPS(0);
        var cube = GenMeshCube(1, 1, 1);
        var sphere = GenMeshSphere(0.5f, 12, 16);
        var cylinder = GenMeshCylinder(0.5f, 1f, 18);
        var material = LoadMaterialDefault();
        var draws = new List<(Mesh, Matrix4x4, Raylib_cs.Color)>();
        foreach (var (mesh, m, c) in recorded)
        {
            var same = mesh.VertexCount == sphere.VertexCount ? sphere : mesh.VertexCount == cylinder.VertexCount ? cylinder : cube;
            draws.Add((same, m, c));
        }
        var font = GetFontDefault();
        var times = new List<double>(MeasuredFrames);
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < WarmFrames + MeasuredFrames && !WindowShouldClose(); f++)
        {
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.SkyBlue);
            BeginMode3D(camera);
            foreach (var (mesh, m, c) in draws)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = c;
                DrawMesh(mesh, material, m);
            }
            EndMode3D();
            foreach (var (box, c, text, size) in boxes)
            {
                if (text is null)
                {
                    DrawRectangleRec(box, c);
                }
                else
                {
                    fixed (byte* p = text)
                    {
                        DrawTextEx(font, (sbyte*)p, new Vector2(box.X, box.Y), size, size / 10f, c);
                    }
                }
            }
            EndDrawing();
            if (f >= WarmFrames)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            sw.Restart();
        }
        UnloadMesh(cube);
        UnloadMesh(sphere);
        UnloadMesh(cylinder);
        CloseWindow();
        times.Sort();
        return times[times.Count / 2];
    }

    private static void Child(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}");
        }
    }

    private static double MedianMs(int runs, Action run)
    {
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            run();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
