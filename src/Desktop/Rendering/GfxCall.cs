using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TiltRoom.Desktop;

/// <summary>
/// One drawing call with the arguments it was made with: meshes, materials, textures and fonts are the game's own
/// handles, so a replay draws the very same frame. A material's albedo is kept apart (the game changes it between calls).
/// </summary>
[StructLayout(LayoutKind.Auto)]
public struct GfxCall
{
    public GfxOp Op;
    public Mesh Mesh;
    public Material Material;
    public Color Albedo;
    public Texture2D AlbedoTexture;
    public Matrix4x4 Matrix;
    public Texture2D Texture;
    public RenderTexture2D Target;
    public Shader Shader;
    public Font Font;
    public Camera3D Camera;
    public Rectangle A;
    public Rectangle B;
    public Vector2 P;
    public Vector2 Q;
    public Vector2 R;
    public Vector4 Value;
    public float F;
    public float G;
    public int I;
    public int J;
    public Color Colour;
    public byte[]? Text;
    public string? String;
}
