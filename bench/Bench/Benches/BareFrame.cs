/*
 * Replays a recorded draw list through plain raylib calls. The constructor turns each recorded
 * mesh kind into one of three generated meshes, Frame draws the meshes in 3D and then the boxes
 * and texts over them, and Unload frees the meshes. The window must be open before an instance is
 * made and still open at Unload, because the meshes live in its GL context.
 */
using System.Numerics;
using Raylib_cs;
using TiltRoom.Desktop;
using static Raylib_cs.Raylib;

namespace TiltRoom.Bench;

/// <summary>One recorded frame drawn with raylib's own defaults: default shader, default font, no engine.</summary>
internal sealed unsafe class BareFrame
{
    private readonly List<(Mesh Mesh, Matrix4x4 M, Raylib_cs.Color C)> _draws = [];
    private readonly List<(Rectangle Box, Raylib_cs.Color C, byte[]? Text, float Size)> _boxes;
    private readonly Camera3D _camera;
    private readonly ViewFrame _frame;
    private readonly Mesh _cube = GenMeshCube(1, 1, 1);
    private readonly Mesh _sphere = GenMeshSphere(0.5f, 12, 16);
    private readonly Mesh _cylinder = GenMeshCylinder(0.5f, 1f, 16);
    private readonly Material _material = LoadMaterialDefault();
    private readonly Font _font = GetFontDefault();

    public BareFrame(List<(int Kind, Matrix4x4 M, Raylib_cs.Color C)> meshes, List<(Rectangle, Raylib_cs.Color, byte[]?, float)> boxes, Camera3D camera, ViewFrame frame)
    {
        foreach (var (kind, m, c) in meshes)
        {
            // A kind that is neither sphere nor cylinder is drawn as a cube.
            _draws.Add((kind == SceneRenderer.SphereMesh ? _sphere : kind == SceneRenderer.CylinderMesh ? _cylinder : _cube, m, c));
        }
        _boxes = boxes;
        _camera = camera;
        _frame = frame;
    }

    public int Meshes => _draws.Count;

    public int UiItems => _boxes.Count;

    public void Frame()
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.SkyBlue);
        BeginMode3D(_camera);
        // The game's own frame (shifted, its clip planes), so both draw the same picture.
        var (right, bottom, top) = _frame.Edges;
        // Comes after BeginMode3D, which loads a projection of its own that this one replaces.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, bottom, top, _frame.Near, _frame.Far);
        // Back to the model-view matrix, so later matrix calls do not alter the projection.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        foreach (var (mesh, m, c) in _draws)
        {
            // One material serves all meshes, so its colour is set before each draw.
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = c;
            DrawMesh(mesh, _material, m);
        }
        EndMode3D();
        foreach (var (box, c, text, size) in _boxes)
        {
            if (text is null)
            {
                DrawRectangleRec(box, c);
            }
            else
            {
                // Pinned while raylib reads it. The bytes must end in a zero, as no length is
                // passed.
                fixed (byte* p = text)
                {
                    DrawTextEx(_font, (sbyte*)p, new Vector2(box.X, box.Y), size, size / 10f, c);
                }
            }
        }
        EndDrawing();
    }

    public void Unload()
    {
        UnloadMesh(_cube);
        UnloadMesh(_sphere);
        UnloadMesh(_cylinder);
    }
}
