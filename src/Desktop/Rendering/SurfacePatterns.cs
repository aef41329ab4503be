using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// Which surface the scene shader draws next (its pattern uniform: plain, a floor, the house, a blob shadow) and
/// the size the pattern is laid out in. Each is set only when it changes, and afresh every frame, so a recorded
/// frame holds every value it draws with.
/// </summary>
internal sealed class SurfacePatterns
{
    private Shader _shader;
    private int _patternLoc;
    private int _sizeLoc;
    private int _pattern;
    private Vector3 _size;

    public void Load(Shader shader)
    {
        _shader = shader;
        _patternLoc = GetShaderLocation(shader, "pattern");
        _sizeLoc = GetShaderLocation(shader, "patternSize");
        Forget();
    }

    /// <summary>Sets both again on their next use (at the start of a frame).</summary>
    public void Forget()
    {
        _pattern = -1;
        _size = new Vector3(float.NaN);
    }

    public void Use(int pattern)
    {
        if (pattern != _pattern)
        {
            _pattern = pattern;
            Gfx.SetShaderValue(_shader, _patternLoc, pattern);
        }
    }

    public void Use(int pattern, Vector3 size)
    {
        Use(pattern);
        if (size != _size)
        {
            _size = size;
            Gfx.SetShaderValue(_shader, _sizeLoc, size);
        }
    }
}
