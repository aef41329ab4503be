/*
 * Turns a list of recorded drawing calls into a self-contained binary file and back. Graphics ids
 * mean nothing in another window, so Write gathers the meshes, textures, render targets, shaders
 * and fonts into tables and stores a call's use of them as indexes, with -1 for none or the
 * default. The tables come first and the calls last; Load uploads the tables in that order, then
 * points the calls at the new objects. The format has no field names: a write in Write needs its
 * read in Load, at the same place and of the same type.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using TiltRoom.Desktop;

namespace TiltRoom.Bench;

/// <summary>
/// A recorded frame on disk with everything it draws with: its meshes' vertex arrays, its textures' pixels and
/// filters, its shaders' sources and its fonts' glyphs. Written by the bench from the game's own first frame, loaded
/// by the bare start-up peer into its own window, which then draws the same frame.
/// </summary>
internal static unsafe class FrameFile
{
    /// <summary>
    /// Write puts this first, and Load refuses a file that starts with any other value.
    /// </summary>
    private const int Magic = 0x46524D31;

    /// <summary>Writes the calls and what they use; needs the window the calls were drawn in.</summary>
    public static void Write(string path, List<GfxCall> calls)
    {
        // These lists become the file's tables. An item's position is the index the calls store,
        // so they may grow only at the end.
        var meshes = new List<Mesh>();
        var textures = new List<Texture2D>();
        var targets = new List<RenderTexture2D>();
        var shaders = new List<Shader>();
        var fonts = new List<Font>();
        // Gives an item's index in its list, adding it when its id is new. Textures with ids 7, 9
        // and 7 get 0, 1 and 0 and leave two entries.
        int Index<T>(List<T> list, T item, Func<T, uint> id)
        {
            var i = list.FindIndex(x => id(x) == id(item));
            if (i < 0)
            {
                list.Add(item);
                i = list.Count - 1;
            }
            return i;
        }
        // No texture and raylib's built-in one both become -1, for which Load puts in its own
        // window's default texture.
        int Tex(Texture2D t) => t.Id == 0 || t.Id == Rlgl.GetTextureIdDefault() ? -1 : Index(textures, t, x => x.Id);
        int Sh(Shader s) => s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault() ? -1 : Index(shaders, s, x => x.Id);
        var defaultFont = Raylib.GetFontDefault().Texture.Id;
        var refs = new List<int[]>();
        foreach (var c in calls)
        {
            var target = c.Op == GfxOp.BeginTextureMode ? Index(targets, c.Target, x => x.Id) : -1;
            // Load reads these seven in this order: mesh, material shader, albedo, texture,
            // target, shader, font. All but the font are looked at only for the op that uses them,
            // so leftovers in a call's other fields pull nothing into the file.
            refs.Add([
                c.Op == GfxOp.DrawMesh ? Index(meshes, c.Mesh, x => x.VaoId) : -1,
                c.Op == GfxOp.DrawMesh ? Sh(c.Material.Shader) : -1,
                c.Op == GfxOp.DrawMesh ? Tex(c.AlbedoTexture) : -1,
                c.Op == GfxOp.DrawTexturePro ? Tex(c.Texture) : -1,
                target,
                c.Op == GfxOp.SetShaderValue ? Sh(c.Shader) : -1,
                c.Font.Texture.Id == 0 || c.Font.Texture.Id == defaultFont ? -1 : Index(fonts, c.Font, x => x.Texture.Id),
            ]);
        }
        foreach (var f in fonts)
        {
            // Called only to add the font's atlas to the textures. Without it an atlas that no
            // call draws directly would be missing from the table, and the FindIndex below would
            // store -1, which Load uses as an array index. It must happen before the textures are
            // counted and written.
            Tex(f.Texture);
        }
        // A render texture drawn into this frame is made again by the replay, not loaded from pixels.
        var made = targets.Select(t => t.Texture.Id).ToHashSet();

        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        w.Write(meshes.Count);
        foreach (var m in meshes)
        {
            w.Write(m.VertexCount);
            w.Write(m.TriangleCount);
            // Sizes are in bytes: three floats a position, two a texture coordinate, three a
            // normal, four bytes a colour and three two-byte indices a triangle. A quad of 4
            // vertices and 2 triangles takes 48, 32, 48, 16 and 12.
            Array(w, m.Vertices, m.VertexCount * 3 * 4);
            Array(w, m.TexCoords, m.VertexCount * 2 * 4);
            Array(w, m.Normals, m.VertexCount * 3 * 4);
            Array(w, m.Colors, m.VertexCount * 4);
            Array(w, m.Indices, m.TriangleCount * 3 * 2);
        }
        w.Write(textures.Count);
        foreach (var t in textures)
        {
            // The recording window's id, kept only so that Load can match a render target to its
            // texture's place in this table.
            w.Write(t.Id);
            w.Write(made.Contains(t.Id));
            w.Write(t.Width);
            w.Write(t.Height);
            // A texture with no entry in Gfx.Filters is stored as point-filtered.
            w.Write(Gfx.Filters.TryGetValue(t.Id, out var filter) ? (int)filter : (int)TextureFilter.Point);
            if (!made.Contains(t.Id))
            {
                // Reads the pixels back from the graphics card into a copy that has to be unloaded
                // here. Only the bytes of the full-size level are stored, and Load sets Mipmaps to
                // 1 to match.
                var image = Raylib.LoadImageFromTexture(t);
                w.Write((int)image.Format);
                Array(w, image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format));
                Raylib.UnloadImage(image);
            }
        }
        w.Write(targets.Count);
        foreach (var t in targets)
        {
            w.Write(t.Texture.Id);
            w.Write(t.Texture.Width);
            w.Write(t.Texture.Height);
        }
        w.Write(shaders.Count);
        foreach (var s in shaders)
        {
            // The sources are looked up by id in what Gfx kept; a shader missing there stops the
            // writing.
            var (vs, fs) = Gfx.ShaderSources.TryGetValue(s.Id, out var src) ? src
                : throw new InvalidOperationException($"shader {s.Id} was not loaded through Gfx: its sources are unknown");
            w.Write(vs);
            w.Write(fs);
        }
        w.Write(fonts.Count);
        foreach (var f in fonts)
        {
            w.Write(textures.FindIndex(t => t.Id == f.Texture.Id));
            w.Write(f.BaseSize);
            w.Write(f.GlyphPadding);
            w.Write(f.GlyphCount);
            Array(w, f.Recs, f.GlyphCount * sizeof(Rectangle));
            for (var i = 0; i < f.GlyphCount; i++)
            {
                // Only the character and its metrics are kept, not the glyph's image: text is
                // drawn from the atlas by way of Recs.
                var g = f.Glyphs[i];
                w.Write(g.Value);
                w.Write(g.OffsetX);
                w.Write(g.OffsetY);
                w.Write(g.AdvanceX);
            }
        }
        w.Write(calls.Count);
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            // A call is written with the same fields whatever its op, so Load needs no case for
            // each op.
            w.Write((byte)c.Op);
            Plain(w, c.Matrix);
            Plain(w, c.Camera);
            Plain(w, c.A);
            Plain(w, c.B);
            Plain(w, c.P);
            Plain(w, c.Q);
            Plain(w, c.R);
            Plain(w, c.Value);
            w.Write(c.F);
            w.Write(c.G);
            w.Write(c.I);
            w.Write(c.J);
            Plain(w, c.Colour);
            Plain(w, c.Albedo);
            foreach (var r in refs[i])
            {
                w.Write(r);
            }
            // The length goes first because writing an array adds none, and -1 keeps null apart
            // from empty.
            w.Write(c.Text is { } text ? text.Length : -1);
            w.Write(c.Text ?? []);
            // BinaryWriter cannot write a null string, hence the flag. Load reads the string
            // either way to stay in step.
            w.Write(c.String is not null);
            w.Write(c.String ?? "");
        }
    }

    /// <summary>Reads the file (any thread): its bytes, parsed when the window is up.</summary>
    public static byte[] Read(string path) => File.ReadAllBytes(path);

    /// <summary>Uploads what the frame draws with into this window and gives its calls back.</summary>
    public static List<GfxCall> Load(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        if (r.ReadInt32() != Magic)
        {
            throw new InvalidDataException("not a recorded frame");
        }
        var meshes = new Mesh[r.ReadInt32()];
        for (var i = 0; i < meshes.Length; i++)
        {
            // C# runs initializers and arguments from left to right, so the order of the reads
            // here is the order in the file. The same holds for the targets, shaders, fonts and
            // calls below.
            var m = new Mesh { VertexCount = r.ReadInt32(), TriangleCount = r.ReadInt32() };
            m.Vertices = (float*)Array(r);
            m.TexCoords = (float*)Array(r);
            m.Normals = (float*)Array(r);
            m.Colors = (byte*)Array(r);
            m.Indices = (ushort*)Array(r);
            // The arrays must be filled by now: this copies them to the graphics card and sets the
            // new ids on m, which is why m goes into the table only afterwards.
            Raylib.UploadMesh(ref m, false);
            meshes[i] = m;
        }
        var textures = new Texture2D[r.ReadInt32()];
        // Maps the recorded id of a render target's texture to its slot in textures, which stays
        // empty until the targets are made.
        var made = new Dictionary<uint, int>();
        for (var i = 0; i < textures.Length; i++)
        {
            var id = r.ReadUInt32();
            var isTarget = r.ReadBoolean();
            var width = r.ReadInt32();
            var height = r.ReadInt32();
            var filter = (TextureFilter)r.ReadInt32();
            if (isTarget)
            {
                // Write stored no format or pixels for such a texture, so its entry ends here.
                made[id] = i;
                continue;
            }
            var format = (PixelFormat)r.ReadInt32();
            var image = new Image { Width = width, Height = height, Mipmaps = 1, Format = format, Data = Array(r) };
            textures[i] = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(textures[i], filter);
        }
        var targets = new RenderTexture2D[r.ReadInt32()];
        for (var i = 0; i < targets.Length; i++)
        {
            var id = r.ReadUInt32();
            targets[i] = Raylib.LoadRenderTexture(r.ReadInt32(), r.ReadInt32());
            // If slot 2 was recorded as id 9, the target recorded with id 9 fills slot 2. A target
            // whose texture no call draws has no slot. This has to come before the fonts and
            // calls, which copy the texture struct out of the table.
            if (made.TryGetValue(id, out var at))
            {
                textures[at] = targets[i].Texture;
            }
        }
        var shaders = new Shader[r.ReadInt32()];
        for (var i = 0; i < shaders.Length; i++)
        {
            shaders[i] = Raylib.LoadShaderFromMemory(r.ReadString(), r.ReadString());
        }
        var fonts = new Font[r.ReadInt32()];
        for (var i = 0; i < fonts.Length; i++)
        {
            var f = new Font { Texture = textures[r.ReadInt32()], BaseSize = r.ReadInt32(), GlyphPadding = r.ReadInt32(), GlyphCount = r.ReadInt32() };
            f.Recs = (Rectangle*)Array(r);
            f.Glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(f.GlyphCount * sizeof(GlyphInfo)));
            for (var g = 0; g < f.GlyphCount; g++)
            {
                f.Glyphs[g] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
            }
            fonts[i] = f;
        }
        // Built from this window's own default id, since the file holds only -1 for it.
        var defaultTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var defaultMaterial = Raylib.LoadMaterialDefault();
        var materials = new Dictionary<int, Material>();
        // Makes one material per shader, at first use. Material is a struct that points to its
        // maps, so calls with the same shader share those maps, and a change made through one call
        // shows in the others.
        Material MaterialOf(int shader)
        {
            if (shader < 0)
            {
                return defaultMaterial;
            }
            if (!materials.TryGetValue(shader, out var m))
            {
                m = Raylib.LoadMaterialDefault();
                m.Shader = shaders[shader];
                materials[shader] = m;
            }
            return m;
        }
        var calls = new List<GfxCall>(r.ReadInt32());
        // A list created with a capacity has exactly that capacity, and adding that many calls
        // never grows it, so it can serve as the count.
        for (var i = 0; i < calls.Capacity; i++)
        {
            var c = new GfxCall
            {
                Op = (GfxOp)r.ReadByte(),
                Matrix = Plain<System.Numerics.Matrix4x4>(r),
                Camera = Plain<Camera3D>(r),
                A = Plain<Rectangle>(r),
                B = Plain<Rectangle>(r),
                P = Plain<System.Numerics.Vector2>(r),
                Q = Plain<System.Numerics.Vector2>(r),
                R = Plain<System.Numerics.Vector2>(r),
                Value = Plain<System.Numerics.Vector4>(r),
                F = r.ReadSingle(),
                G = r.ReadSingle(),
                I = r.ReadInt32(),
                J = r.ReadInt32(),
                Colour = Plain<Color>(r),
                Albedo = Plain<Color>(r),
            };
            var mesh = r.ReadInt32();
            var materialShader = r.ReadInt32();
            var albedo = r.ReadInt32();
            var texture = r.ReadInt32();
            var target = r.ReadInt32();
            var shader = r.ReadInt32();
            var font = r.ReadInt32();
            // For other ops the mesh and material stay empty; the two indexes after the mesh were
            // still read, to stay in step.
            if (mesh >= 0)
            {
                c.Mesh = meshes[mesh];
                c.Material = MaterialOf(materialShader);
                c.AlbedoTexture = albedo >= 0 ? textures[albedo] : defaultTexture;
            }
            c.Texture = texture >= 0 ? textures[texture] : defaultTexture;
            c.Target = target >= 0 ? targets[target] : default;
            c.Shader = shader >= 0 ? shaders[shader] : default;
            // The default font is not in the file; it comes from this window.
            c.Font = font >= 0 ? fonts[font] : Raylib.GetFontDefault();
            var length = r.ReadInt32();
            // A stored -1 reads no bytes here and turns into null on the next line.
            var text = r.ReadBytes(Math.Max(0, length));
            c.Text = length >= 0 ? text : null;
            var hasString = r.ReadBoolean();
            var s = r.ReadString();
            c.String = hasString ? s : null;
            calls.Add(c);
        }
        return calls;
    }

    /// <summary>
    /// Writes the length in bytes and then the bytes, or -1 alone for a null pointer. The caller
    /// must be sure that data holds that many bytes, as a bare pointer cannot be checked.
    /// </summary>
    private static void Array(BinaryWriter w, void* data, int bytes)
    {
        if (data is null)
        {
            w.Write(-1);
            return;
        }
        w.Write(bytes);
        w.Write(new ReadOnlySpan<byte>(data, bytes));
    }

    /// <summary>A copy in raylib's own heap (it frees what it owns with its own allocator).</summary>
    private static void* Array(BinaryReader r)
    {
        var bytes = r.ReadInt32();
        if (bytes < 0)
        {
            return null;
        }
        var p = Raylib.MemAlloc((uint)bytes);
        // Reading beside the BinaryReader works because it takes no bytes ahead of what it is
        // asked for. A file that ends early throws instead of leaving the array part filled.
        r.BaseStream.ReadExactly(new Span<byte>(p, bytes));
        return p;
    }

    /// <summary>
    /// Writes the value's bytes as they lie in memory, 16 for a Rectangle of four floats, so writer
    /// and reader must be built with the same struct layouts.
    /// </summary>
    private static void Plain<T>(BinaryWriter w, T value) where T : unmanaged => w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>
    /// T must be the type written at this place: one of another size would shift all the reads
    /// after it.
    /// </summary>
    private static T Plain<T>(BinaryReader r) where T : unmanaged
    {
        T value = default;
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(new Span<T>(ref value)));
        return value;
    }
}
