using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// The scene's shader programs (see <see cref="SceneShaders"/>): the general one draws every surface from the first
/// frame on, so a cold start compiles one program before its first picture; from the second frame on, one program
/// a frame is made for a surface drawn so far, which draws that surface from then on at its own cost. Uniforms are
/// set only when they change, and afresh every frame, so a recorded frame holds every value it draws with.
/// </summary>
internal sealed class ScenePrograms
{
    private sealed class Program
    {
        public Shader Shader;
        public Material Material;
        public int LightDir;
        public int LightColour;
        public int Size;
        public int Pattern;
        public int LastPattern;
        public Vector3 LastSize;
    }

    private readonly Program?[] _own = new Program?[SceneShaders.Surfaces];
    private readonly bool[] _drawn = new bool[SceneShaders.Surfaces];
    private Program? _general;
    private Vector3 _lightDir;
    private Vector3 _lightColour;

    public void Load() => _general = Make(SceneShaders.General);

    public void Unload()
    {
        foreach (var p in _own)
        {
            if (p is not null)
            {
                UnloadShader(p.Shader);
            }
        }
        if (_general is not null)
        {
            UnloadShader(_general.Shader);
        }
        Array.Clear(_own);
        Array.Clear(_drawn);
        _general = null;
    }

    /// <summary>At the start of a frame: makes one program for a surface already drawn that has none yet.</summary>
    public void BeginFrame()
    {
        for (var s = 0; s < SceneShaders.Surfaces; s++)
        {
            if (_drawn[s] && _own[s] is null)
            {
                var p = Make(s);
                _own[s] = p;
                SetLight(p);
                return;
            }
        }
    }

    /// <summary>The light in every program; every uniform is set again on its next use.</summary>
    public void SetLight(Vector3 direction, Vector3 colour)
    {
        _lightDir = direction;
        _lightColour = colour;
        foreach (var p in _own)
        {
            if (p is not null)
            {
                SetLight(p);
            }
        }
        if (_general is not null)
        {
            SetLight(_general);
        }
    }

    /// <summary>The material to draw <paramref name="surface"/> with, its pattern laid out over <paramref name="size"/>.</summary>
    public Material For(int surface, Vector3 size)
    {
        _drawn[surface] = true;
        var p = _own[surface] ?? _general!;
        if (p.Pattern >= 0 && p.LastPattern != surface)
        {
            p.LastPattern = surface;
            Gfx.SetShaderValue(p.Shader, p.Pattern, surface);
        }
        if (surface != SceneShaders.Plain && surface != SceneShaders.Blob && size != p.LastSize)
        {
            p.LastSize = size;
            Gfx.SetShaderValue(p.Shader, p.Size, size);
        }
        return p.Material;
    }

    private void SetLight(Program p)
    {
        Gfx.SetShaderValue(p.Shader, p.LightDir, _lightDir);
        Gfx.SetShaderValue(p.Shader, p.LightColour, _lightColour);
        p.LastPattern = -1;
        p.LastSize = new Vector3(float.NaN);
    }

    private static Program Make(int surface)
    {
        var shader = Gfx.LoadShaderFromMemory(SceneShaders.Vertex(surface), SceneShaders.Fragment(surface));
        var material = LoadMaterialDefault();
        material.Shader = shader;
        return new Program
        {
            Shader = shader,
            Material = material,
            LightDir = GetShaderLocation(shader, "lightDir"),
            LightColour = GetShaderLocation(shader, "lightColor"),
            Size = GetShaderLocation(shader, "patternSize"),
            Pattern = surface == SceneShaders.General ? GetShaderLocation(shader, "pattern") : -1,
            LastPattern = -1,
            LastSize = new Vector3(float.NaN),
        };
    }
}
