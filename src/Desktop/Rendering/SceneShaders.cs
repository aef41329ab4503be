namespace TiltRoom.Desktop;

/// <summary>
/// The scene's shaders: faces lit by the directional light and a little sky light; the floors add their room's
/// pattern on the top face, the house its papered walls, boards and beams, and the blob shadows are a soft dark
/// spot. One source makes two kinds of program: the general one (<see cref="General"/>) draws every surface, chosen
/// by a uniform, so the first frame compiles one program; one made for a single surface holds only its own code,
/// since under llvmpipe every fragment runs every branch of a program (masked), taken or not.
/// </summary>
internal static class SceneShaders
{
    /// <summary>Lit faces only.</summary>
    public const int Plain = 0;

    /// <summary>The rooms' floor patterns are 1 to this.</summary>
    public const int FloorPatterns = 5;

    /// <summary>The house's wall, floor and ceiling follow the floors: 6, 7 and 8.</summary>
    public const int HouseBase = FloorPatterns;

    /// <summary>A soft-edged shadow over the quad, not lit.</summary>
    public const int Blob = 9;

    /// <summary>The surfaces, <see cref="Plain"/> to <see cref="Blob"/>.</summary>
    public const int Surfaces = Blob + 1;

    /// <summary>The program that draws every surface, the uniform <c>pattern</c> saying which.</summary>
    public const int General = -1;

    /// <summary>The vertex shader of the program for <paramref name="surface"/> (or <see cref="General"/>).</summary>
    public static string Vertex(int surface) => Header(surface) + VertexBody;

    /// <summary>The fragment shader of the program for <paramref name="surface"/> (or <see cref="General"/>).</summary>
    public static string Fragment(int surface) => Header(surface) + FragmentBody;

    private static string Header(int surface)
        => "#version 330\n#define PATTERN " + surface.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n";

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        #if PATTERN != 0
        out vec3 fragLocal;
        out float fragTop;
        #endif
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
        #if PATTERN != 0
            fragLocal = vertexPosition;
            fragTop = vertexNormal.y;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec3 fragNormal;
        #if PATTERN != 0
        in vec3 fragLocal;
        in float fragTop;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 patternSize;
        #if PATTERN < 0
        uniform float pattern;
        #endif
        out vec4 finalColor;

        float groove(float v, float w) { float f = fract(v); return clamp(min(f, 1.0 - f) / w, 0.0, 1.0); }
        float hash(vec2 p) { return fract(p.x * 0.6180339 + p.y * 0.4142135 + fract(p.x * p.y * 0.1234567)); }

        // The floor's top face in metres, shaded by the room's pattern.
        float floorShade(int k, vec2 p)
        {
            if (k == 1)
            {
                // planks along the room, their ends staggered
                float row = floor(p.x / 0.6);
                float along = p.y / 2.4 + hash(vec2(row, 1.0));
                float tone = 0.94 + 0.08 * hash(vec2(row, floor(along)));
                return tone * mix(0.8, 1.0, groove(p.x / 0.6, 0.04) * groove(along, 0.012));
            }
            if (k == 2)
            {
                // checked tiles
                vec2 c = floor(p);
                float tone = mod(c.x + c.y, 2.0) < 1.0 ? 1.0 : 0.9;
                return tone * mix(0.82, 1.0, groove(p.x, 0.04) * groove(p.y, 0.04));
            }
            if (k == 3)
            {
                // a carpet with a diamond weave
                vec2 d = abs(fract(vec2(p.x + p.y, p.x - p.y) * 0.6) - 0.5);
                return 0.93 + 0.07 * step(0.2, max(d.x, d.y));
            }
            if (k == 4)
            {
                // large stone tiles, offset rows
                float row = floor(p.y / 1.5);
                vec2 q = vec2(p.x / 1.5 + 0.5 * mod(row, 2.0), p.y / 1.5);
                float tone = 0.95 + 0.06 * hash(floor(q));
                return tone * mix(0.8, 1.0, groove(q.x, 0.03) * groove(q.y, 0.03));
            }
            // parquet squares, the boards turning from square to square
            vec2 c = floor(p / 1.2);
            vec2 f = fract(p / 1.2);
            float v = mod(c.x + c.y, 2.0) < 1.0 ? f.x : f.y;
            return mix(0.8, 1.0, groove(v * 4.0, 0.06) * groove(f.x, 0.03) * groove(f.y, 0.03)) * (0.95 + 0.05 * hash(c));
        }

        // The house's papered wall, in metres along it (u) and up from its floor (v): a skirting board, the paper's
        // stripes, tall windows with the daylight in them, and more light higher up.
        vec3 houseWall(vec3 base, float u, float v)
        {
            if (v < 3.2)
            {
                float top = v > 2.8 ? 1.12 : 1.0;
                return vec3(0.93, 0.90, 0.84) * top * (0.86 + 0.1 * groove(v / 3.2, 0.05));
            }
            float bay = u / 28.0 + 0.5;
            vec2 w = vec2(fract(bay) - 0.5, (v - 44.0) / 40.0);
            if (abs(w.x) < 0.25 && abs(w.y) < 0.5)
            {
                vec2 pane = vec2(w.x / 0.25, w.y / 0.5);
                bool frame = abs(pane.x) > 0.9 || abs(pane.y) > 0.94 || abs(pane.x) < 0.05 || abs(pane.y - 0.2) < 0.03;
                vec3 sky = mix(vec3(0.78, 0.90, 1.0), vec3(0.55, 0.75, 0.98), pane.y * 0.5 + 0.5);
                return frame ? vec3(0.97, 0.97, 0.95) : sky;
            }
            float stripe = groove(u / 2.4, 0.06) > 0.5 && fract(u / 2.4) < 0.5 ? 1.0 : 0.94;
            return base * stripe * (0.78 + 0.22 * smoothstep(3.0, 70.0, v));
        }

        void main()
        {
        #if PATTERN < 0
            int k = int(pattern + 0.5);
        #else
            const int k = PATTERN;
        #endif
        #if PATTERN != 0
            if (k == 9)
            {
                // A rounded square fading out from its middle (cheap: between a square's and a circle's distance).
                vec2 a = abs(fragLocal.xz * 2.0);
                float r = 0.6 * max(a.x, a.y) + 0.4 * length(a);
                finalColor = vec4(colDiffuse.rgb, colDiffuse.a * (1.0 - smoothstep(0.3, 1.0, r)));
                return;
            }
        #endif
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            // A little sky light that differs per axis, so faces turned away from the sun still read apart.
            float ambient = 0.40 + 0.12 * n.y + 0.05 * n.x - 0.03 * n.z;
            vec3 c = colDiffuse.rgb * (ambient + 0.62 * direct * lightColor);
        #if PATTERN != 0
            if (k >= 1 && k <= 5)
            {
                c *= fragTop > 0.5 ? floorShade(k, fragLocal.xz * patternSize.xz) : 1.0;
            }
            else if (k == 6)
            {
                vec3 m = fragLocal * patternSize;
                float along = patternSize.x > patternSize.z ? m.x : m.z;
                c = houseWall(c, along, m.y + patternSize.y * 0.5);
            }
            else if (k == 7)
            {
                // Wide boards in two tones with a dark seam between them; no more than that, the house is large on screen.
                float b = fract(fragLocal.x * patternSize.x / 1.6);
                c *= fragTop > 0.5 ? (b < 0.04 ? 0.72 : b < 0.5 ? 1.0 : 0.9) : 1.0;
            }
            else if (k == 8)
            {
                // Plaster between beams.
                vec2 q = fragLocal.xz * patternSize.xz;
                c *= groove(q.x / 12.0, 0.08) < 1.0 ? 0.8 : 1.0;
            }
        #endif
            finalColor = vec4(min(c, vec3(1.0)), colDiffuse.a);
        }
        """;
}
