/*
 * Builds and keeps one shader and material per surface pattern. For compiles a pattern on its
 * first use, then sets size and light on each call and returns the shared material. Unload frees
 * the shaders and clears the flags, so a later For builds them again.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// One material per surface pattern (the rooms' floors, 1 to 5; the house's wall, floor and ceiling, 6 to 8), made
/// when first drawn, with the surface's size and the light set per draw.
/// </summary>
internal sealed class FloorMaterials
{
    public const int HousePatterns = 5;

    private const int Patterns = 8;

    /// <summary>
    /// The arrays are indexed by pattern number, so slot 0 stays empty and the extra slot makes
    /// room for the last pattern.
    /// </summary>
    private readonly Shader[] _shaders = new Shader[Patterns + 1];
    private readonly Material[] _materials = new Material[Patterns + 1];
    private readonly int[] _sizeLoc = new int[Patterns + 1];
    private readonly int[] _lightDirLoc = new int[Patterns + 1];
    private readonly int[] _lightColourLoc = new int[Patterns + 1];
    private readonly bool[] _loaded = new bool[Patterns + 1];

    public Material For(int pattern, Vector3 size, Vector3 lightDir, Vector3 lightColour)
    {
        // Out-of-range numbers take the nearest pattern: 0 becomes 1 and 12 becomes 8.
        var k = Math.Clamp(pattern, 1, Patterns);
        if (!_loaded[k])
        {
            _loaded[k] = true;
            var shader = Gfx.LoadShaderFromMemory(SceneShaders.Vertex(k), SceneShaders.Fragment(k));
            _shaders[k] = shader;
            _sizeLoc[k] = GetShaderLocation(shader, "patternSize");
            _lightDirLoc[k] = GetShaderLocation(shader, "lightDir");
            _lightColourLoc[k] = GetShaderLocation(shader, "lightColor");
            var material = LoadMaterialDefault();
            material.Shader = shader;
            _materials[k] = material;
        }
        var s = _shaders[k];
        // These values live in the shader, which surfaces of the same pattern share. Draw with the
        // returned material before calling For again for that pattern, or the later size and light
        // apply.
        Gfx.SetShaderValue(s, _sizeLoc[k], size);
        Gfx.SetShaderValue(s, _lightDirLoc[k], lightDir);
        Gfx.SetShaderValue(s, _lightColourLoc[k], lightColour);
        return _materials[k];
    }

    public void Unload()
    {
        for (var k = 1; k <= Patterns; k++)
        {
            if (_loaded[k])
            {
                UnloadShader(_shaders[k]);
                _loaded[k] = false;
            }
        }
    }
}
