/*
 * Passes drawing and state calls on to raylib and rlgl. Each wrapper first adds a GfxCall to
 * Recording, if a list is set, and then makes the real call with the same arguments. Replay walks
 * such a list and Run turns each entry back into a direct raylib call, so a replay never records
 * itself. GfxCall's fields are shared between operations, so a wrapper and its case in Run must
 * agree on which field holds which argument. Shader sources and texture filters go into two tables
 * instead, filled whether or not a recording is on.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TiltRoom.Desktop;

/// <summary>
/// Every drawing call the renderers make goes through here, so the window benchmark can record a frame exactly as the
/// game drew it and replay it bare. Recording is off (null) in play: each call is then raylib's own and nothing more.
/// </summary>
public static unsafe class Gfx
{
    /// <summary>
    /// Exposed through ShaderSources as this same live dictionary, so shaders loaded later show up
    /// there too.
    /// </summary>
    private static readonly Dictionary<uint, (string Vertex, string Fragment)> s_shaderSources = [];
    /// <summary>
    /// Holds the last filter set for each texture; a texture whose filter was never set through
    /// here has no entry.
    /// </summary>
    private static readonly Dictionary<uint, TextureFilter> s_filters = [];

    /// <summary>When set, each call is also added here.</summary>
    public static List<GfxCall>? Recording { get; set; }

    /// <summary>The sources of each shader loaded through here, by program id (a replay elsewhere compiles them again).</summary>
    public static IReadOnlyDictionary<uint, (string Vertex, string Fragment)> ShaderSources => s_shaderSources;

    /// <summary>The filter set on each texture through here, by texture id.</summary>
    public static IReadOnlyDictionary<uint, TextureFilter> Filters => s_filters;

    public static Shader LoadShaderFromMemory(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        lock (s_shaderSources)
        {
            // The indexer overwrites where Add would throw: the graphics driver may hand out a
            // program id again once its shader is deleted, and the newest sources must win.
            s_shaderSources[shader.Id] = (vertex, fragment);
        }
        return shader;
    }

    /// <summary>
    /// Makes no GfxCall, so a replay does not set filters; whoever replays on other textures has to
    /// take them from Filters.
    /// </summary>
    public static void SetTextureFilter(Texture2D texture, TextureFilter filter)
    {
        Raylib.SetTextureFilter(texture, filter);
        lock (s_filters)
        {
            s_filters[texture.Id] = filter;
        }
    }

    public static void ClearBackground(Color c)
    {
        // With Recording null, the ?. skips the argument as well, so no GfxCall is built in play.
        Recording?.Add(new GfxCall { Op = GfxOp.ClearBackground, Colour = c });
        Raylib.ClearBackground(c);
    }

    public static void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        if (Recording is { } r)
        {
            // Maps is a pointer, so the Material copied into the call still shares its maps with
            // the game. Colour and texture are therefore copied out by value here. If one material
            // draws a red mesh and then a blue one, both entries point at maps that now say blue,
            // and only Albedo still knows the first was red.
            var albedo = material.Maps[(int)MaterialMapIndex.Albedo];
            r.Add(new GfxCall { Op = GfxOp.DrawMesh, Mesh = mesh, Material = material, Albedo = albedo.Color, AlbedoTexture = albedo.Texture, Matrix = transform });
        }
        Raylib.DrawMesh(mesh, material, transform);
    }

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.DrawTexturePro, Texture = texture, A = source, B = dest, P = origin, F = rotation, Colour = tint });
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    /// <summary>
    /// Goes through DrawRectangleRec, which does the recording; adding a call here too would put
    /// the rectangle in the list twice.
    /// </summary>
    public static void DrawRectangle(int x, int y, int width, int height, Color c) => DrawRectangleRec(new Rectangle(x, y, width, height), c);

    public static void DrawRectangleV(Vector2 position, Vector2 size, Color c) => DrawRectangleRec(new Rectangle(position, size), c);

    public static void DrawRectangleRec(Rectangle rec, Color c)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.DrawRectangleRec, A = rec, Colour = c });
        Raylib.DrawRectangleRec(rec, c);
    }

    public static void DrawRectanglePro(Rectangle rec, Vector2 origin, float rotation, Color c)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.DrawRectanglePro, A = rec, P = origin, F = rotation, Colour = c });
        Raylib.DrawRectanglePro(rec, origin, rotation, c);
    }

    public static void DrawRectangleLinesEx(Rectangle rec, float thick, Color c)
    {
        // The thickness sits in F here, but in G for the rounded outline, where F is the
        // roundness.
        Recording?.Add(new GfxCall { Op = GfxOp.DrawRectangleLinesEx, A = rec, F = thick, Colour = c });
        Raylib.DrawRectangleLinesEx(rec, thick, c);
    }

    public static void DrawRectangleRounded(Rectangle rec, float roundness, int segments, Color c)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.DrawRectangleRounded, A = rec, F = roundness, I = segments, Colour = c });
        Raylib.DrawRectangleRounded(rec, roundness, segments, c);
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle rec, float roundness, int segments, float thick, Color c)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.DrawRectangleRoundedLinesEx, A = rec, F = roundness, I = segments, G = thick, Colour = c });
        Raylib.DrawRectangleRoundedLinesEx(rec, roundness, segments, thick, c);
    }

    public static void DrawCircleV(Vector2 centre, float radius, Color c)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.DrawCircleV, P = centre, F = radius, Colour = c });
        Raylib.DrawCircleV(centre, radius, c);
    }

    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.DrawTriangle, P = a, Q = b, R = c, Colour = colour });
        Raylib.DrawTriangle(a, b, c, colour);
    }

    public static void DrawLineEx(Vector2 start, Vector2 end, float thick, Color c)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.DrawLineEx, P = start, Q = end, F = thick, Colour = c });
        Raylib.DrawLineEx(start, end, thick, c);
    }

    public static void DrawTextEx(Font font, sbyte* text, Vector2 position, float size, float spacing, Color tint)
    {
        if (Recording is { } r)
        {
            // The text is copied because the pointer is only good for this call: the caller may
            // reuse or free its buffer before the replay.
            r.Add(new GfxCall { Op = GfxOp.DrawTextEx, Font = font, Text = Bytes(text), P = position, F = size, G = spacing, Colour = tint });
        }
        Raylib.DrawTextEx(font, text, position, size, spacing, tint);
    }

    public static void DrawTextEx(Font font, string text, Vector2 position, float size, float spacing, Color tint)
    {
        // A string cannot change, so keeping the reference is enough. Text stays null, which is
        // how Run tells this overload from the pointer one.
        Recording?.Add(new GfxCall { Op = GfxOp.DrawTextEx, Font = font, String = text, P = position, F = size, G = spacing, Colour = tint });
        Raylib.DrawTextEx(font, text, position, size, spacing, tint);
    }

    public static void DrawTextPro(Font font, sbyte* text, Vector2 position, Vector2 origin, float rotation, float size, float spacing, Color tint)
    {
        if (Recording is { } r)
        {
            // F and G are taken by size and spacing, so the rotation goes into Value. The
            // constructor sets all four components to it and Run reads X.
            r.Add(new GfxCall { Op = GfxOp.DrawTextPro, Font = font, Text = Bytes(text), P = position, Q = origin, F = size, G = spacing, Value = new Vector4(rotation), Colour = tint });
        }
        Raylib.DrawTextPro(font, text, position, origin, rotation, size, spacing, tint);
    }

    /// <summary>Text in raylib's own font (no UI font loaded).</summary>
    public static void DrawText(string text, int x, int y, int size, Color c)
    {
        // The whole-number size travels in the float F and is cast back in Run, which is exact up
        // to 16,777,216.
        Recording?.Add(new GfxCall { Op = GfxOp.DrawDefaultText, String = text, I = x, J = y, F = size, Colour = c });
        Raylib.DrawText(text, x, y, size, c);
    }

    public static void BeginMode3D(Camera3D camera)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.BeginMode3D, Camera = camera });
        Raylib.BeginMode3D(camera);
    }

    public static void EndMode3D()
    {
        Note(GfxOp.EndMode3D);
        Raylib.EndMode3D();
    }

    public static void BeginScissorMode(int x, int y, int width, int height)
    {
        // The four integers are kept as floats in A, and Run casts them back to int.
        Recording?.Add(new GfxCall { Op = GfxOp.BeginScissorMode, A = new Rectangle(x, y, width, height) });
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public static void EndScissorMode()
    {
        Note(GfxOp.EndScissorMode);
        Raylib.EndScissorMode();
    }

    public static void BeginTextureMode(RenderTexture2D target)
    {
        // Only the handle is kept, so the render texture must still be loaded when the call is
        // replayed.
        Recording?.Add(new GfxCall { Op = GfxOp.BeginTextureMode, Target = target });
        Raylib.BeginTextureMode(target);
    }

    public static void EndTextureMode()
    {
        Note(GfxOp.EndTextureMode);
        Raylib.EndTextureMode();
    }

    public static void DrawRenderBatchActive()
    {
        // raylib queues shapes and text in a batch, and this sends them to the GPU. The flush is
        // recorded so that a replay applies later state changes after the same queued shapes.
        Note(GfxOp.DrawRenderBatchActive);
        Rlgl.DrawRenderBatchActive();
    }

    public static void EnableDepthMask()
    {
        // Enable and disable share one operation, with 1 for on and 0 for off in I; depth test and
        // backface culling work the same way.
        Note(GfxOp.DepthMask, 1);
        Rlgl.EnableDepthMask();
    }

    public static void DisableDepthMask()
    {
        Note(GfxOp.DepthMask, 0);
        Rlgl.DisableDepthMask();
    }

    public static void EnableDepthTest()
    {
        Note(GfxOp.DepthTest, 1);
        Rlgl.EnableDepthTest();
    }

    public static void DisableDepthTest()
    {
        Note(GfxOp.DepthTest, 0);
        Rlgl.DisableDepthTest();
    }

    public static void EnableBackfaceCulling()
    {
        Note(GfxOp.BackfaceCulling, 1);
        Rlgl.EnableBackfaceCulling();
    }

    public static void DisableBackfaceCulling()
    {
        Note(GfxOp.BackfaceCulling, 0);
        Rlgl.DisableBackfaceCulling();
    }

    public static void SetCullFace(int mode)
    {
        Note(GfxOp.SetCullFace, mode);
        Rlgl.SetCullFace(mode);
    }

    public static void MatrixMode(MatrixMode mode)
    {
        Note(GfxOp.MatrixMode, (int)mode);
        Rlgl.MatrixMode(mode);
    }

    public static void LoadIdentity()
    {
        Note(GfxOp.LoadIdentity);
        Rlgl.LoadIdentity();
    }

    public static void Frustum(double left, double right, double bottom, double top, double near, double far)
    {
        // The live call gets the full doubles, while the recording keeps them as floats. Left,
        // right, bottom and top fill Value's X, Y, Z and W in that order, and Run reads them back
        // in the same order.
        Recording?.Add(new GfxCall { Op = GfxOp.Frustum, Value = new Vector4((float)left, (float)right, (float)bottom, (float)top), F = (float)near, G = (float)far });
        Rlgl.Frustum(left, right, bottom, top, near, far);
    }

    public static void Scalef(float x, float y, float z)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.Scalef, Value = new Vector4(x, y, z, 0f) });
        Rlgl.Scalef(x, y, z);
    }

    public static void SetClipPlanes(double near, double far)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.SetClipPlanes, F = (float)near, G = (float)far });
        Rlgl.SetClipPlanes(near, far);
    }

    public static void SetShaderValue(Shader shader, int location, Vector3 value)
    {
        // J holds the number of components, 3 here and 1 in the float overload, and Run picks the
        // uniform type by it.
        Recording?.Add(new GfxCall { Op = GfxOp.SetShaderValue, Shader = shader, I = location, J = 3, Value = new Vector4(value, 0f) });
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }

    public static void SetShaderValue(Shader shader, int location, float value)
    {
        Recording?.Add(new GfxCall { Op = GfxOp.SetShaderValue, Shader = shader, I = location, J = 1, Value = new Vector4(value, 0f, 0f, 0f) });
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
    }

    /// <summary>Draws recorded calls again, straight through raylib.</summary>
    public static void Replay(List<GfxCall> calls)
    {
        // The span lets Run take each large struct by reference instead of copying it out of the
        // list. The list must not grow or shrink while the loop runs.
        var span = CollectionsMarshal.AsSpan(calls);
        for (var i = 0; i < span.Length; i++)
        {
            Run(span[i]);
        }
    }

    private static void Run(in GfxCall c)
    {
        // There is no default case, so an operation without a case is skipped silently. A new
        // wrapper needs its case here, reading the same fields it wrote.
        switch (c.Op)
        {
            case GfxOp.ClearBackground: Raylib.ClearBackground(c.Colour); break;
            case GfxOp.DrawMesh:
                // Puts the recorded albedo back into the shared maps before drawing. The write
                // goes through the pointer, so after a replay the material keeps the albedo of its
                // last replayed mesh.
                c.Material.Maps[(int)MaterialMapIndex.Albedo].Color = c.Albedo;
                c.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = c.AlbedoTexture;
                Raylib.DrawMesh(c.Mesh, c.Material, c.Matrix);
                break;
            case GfxOp.DrawTexturePro: Raylib.DrawTexturePro(c.Texture, c.A, c.B, c.P, c.F, c.Colour); break;
            case GfxOp.DrawRectangleRec: Raylib.DrawRectangleRec(c.A, c.Colour); break;
            case GfxOp.DrawRectanglePro: Raylib.DrawRectanglePro(c.A, c.P, c.F, c.Colour); break;
            case GfxOp.DrawRectangleLinesEx: Raylib.DrawRectangleLinesEx(c.A, c.F, c.Colour); break;
            case GfxOp.DrawRectangleRounded: Raylib.DrawRectangleRounded(c.A, c.F, c.I, c.Colour); break;
            case GfxOp.DrawRectangleRoundedLinesEx: Raylib.DrawRectangleRoundedLinesEx(c.A, c.F, c.I, c.G, c.Colour); break;
            case GfxOp.DrawCircleV: Raylib.DrawCircleV(c.P, c.F, c.Colour); break;
            case GfxOp.DrawTriangle: Raylib.DrawTriangle(c.P, c.Q, c.R, c.Colour); break;
            case GfxOp.DrawLineEx: Raylib.DrawLineEx(c.P, c.Q, c.F, c.Colour); break;
            case GfxOp.DrawTextEx:
                if (c.Text is { } bytes)
                {
                    // Pins the array so that the garbage collector cannot move it while raylib
                    // reads the text.
                    fixed (byte* p = bytes)
                    {
                        Raylib.DrawTextEx(c.Font, (sbyte*)p, c.P, c.F, c.G, c.Colour);
                    }
                }
                else
                {
                    Raylib.DrawTextEx(c.Font, c.String ?? "", c.P, c.F, c.G, c.Colour);
                }
                break;
            case GfxOp.DrawTextPro:
                // No check for a string is needed, since DrawTextPro is recorded only from a
                // pointer and so has its bytes in Text.
                fixed (byte* p = c.Text)
                {
                    Raylib.DrawTextPro(c.Font, (sbyte*)p, c.P, c.Q, c.Value.X, c.F, c.G, c.Colour);
                }
                break;
            case GfxOp.DrawDefaultText: Raylib.DrawText(c.String ?? "", c.I, c.J, (int)c.F, c.Colour); break;
            case GfxOp.BeginMode3D: Raylib.BeginMode3D(c.Camera); break;
            case GfxOp.EndMode3D: Raylib.EndMode3D(); break;
            case GfxOp.BeginScissorMode: Raylib.BeginScissorMode((int)c.A.X, (int)c.A.Y, (int)c.A.Width, (int)c.A.Height); break;
            case GfxOp.EndScissorMode: Raylib.EndScissorMode(); break;
            case GfxOp.BeginTextureMode: Raylib.BeginTextureMode(c.Target); break;
            case GfxOp.EndTextureMode: Raylib.EndTextureMode(); break;
            case GfxOp.DrawRenderBatchActive: Rlgl.DrawRenderBatchActive(); break;
            case GfxOp.DepthMask: if (c.I != 0) { Rlgl.EnableDepthMask(); } else { Rlgl.DisableDepthMask(); } break;
            case GfxOp.DepthTest: if (c.I != 0) { Rlgl.EnableDepthTest(); } else { Rlgl.DisableDepthTest(); } break;
            case GfxOp.BackfaceCulling: if (c.I != 0) { Rlgl.EnableBackfaceCulling(); } else { Rlgl.DisableBackfaceCulling(); } break;
            case GfxOp.SetCullFace: Rlgl.SetCullFace(c.I); break;
            case GfxOp.MatrixMode: Rlgl.MatrixMode((MatrixMode)c.I); break;
            case GfxOp.LoadIdentity: Rlgl.LoadIdentity(); break;
            case GfxOp.Frustum: Rlgl.Frustum(c.Value.X, c.Value.Y, c.Value.Z, c.Value.W, c.F, c.G); break;
            case GfxOp.Scalef: Rlgl.Scalef(c.Value.X, c.Value.Y, c.Value.Z); break;
            case GfxOp.SetClipPlanes: Rlgl.SetClipPlanes(c.F, c.G); break;
            case GfxOp.SetShaderValue:
                var v = c.Value;
                if (c.J == 1)
                {
                    Raylib.SetShaderValue(c.Shader, c.I, v.X, ShaderUniformDataType.Float);
                }
                else
                {
                    Raylib.SetShaderValue(c.Shader, c.I, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3);
                }
                break;
        }
    }

    /// <summary>
    /// Records operations that need no argument or a single integer, which goes into I; does
    /// nothing while Recording is null.
    /// </summary>
    private static void Note(GfxOp op, int value = 0) => Recording?.Add(new GfxCall { Op = op, I = value });

    /// <summary>
    /// Copies a zero-terminated text into a managed array. The pointer must not be null and the
    /// text must end in a zero byte, as the loop has no other stop.
    /// </summary>
    private static byte[] Bytes(sbyte* text)
    {
        var n = 0;
        while (text[n] != 0)
        {
            n++;
        }
        // The extra byte keeps the terminator, which raylib needs on replay: "Hi" gives n = 2 and
        // the bytes 72, 105, 0. Empty text still gives one byte, so pinning the array yields a
        // real pointer and not null.
        return new ReadOnlySpan<byte>(text, n + 1).ToArray();
    }
}
