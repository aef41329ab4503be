using System.Numerics;
using TiltRoom.Platform;
using PColor = TiltRoom.Platform.Color;

namespace TiltRoom.Desktop;

/// <summary>
/// Short effects the renderer adds to what the game shows: a pop where a coin or star is taken (its sparkle
/// turns on) and a dust ring when the character is squashed. A fixed pool, so an event allocates nothing.
/// </summary>
internal sealed class RoomEffects
{
    private enum Kind
    {
        Pop,
        Dust,
    }

    private struct Burst
    {
        public Kind Kind;
        public Vector3 At;
        public float Start;
        public PColor Color;
    }

    private const float PopTime = 0.4f;
    private const float DustTime = 0.7f;

    private readonly Burst[] _bursts = new Burst[16];
    private int _count;
    private readonly HashSet<ParticleEffect> _popped = [];
    private PlayerControllScript? _player;
    private int _crushes;

    /// <summary>Looks for new events in what the renderer collected this frame.</summary>
    public void Observe(GameEngine engine, List<ParticleEffect> particles, float now)
    {
        foreach (var p in particles)
        {
            if (p.Looping && p.Style == ParticleStyle.Sparkle && _popped.Add(p))
            {
                Add(Kind.Pop, p.Transform.Position + new Vector3(0f, 0.65f, 0f), now, p.Color);
            }
        }
        if (_player is null || _player.SceneObject.IsDestroyed)
        {
            _player = engine.FindComponent<PlayerControllScript>();
            _crushes = _player?.CrushCount ?? 0;
        }
        if (_player is not null && _player.CrushCount > _crushes)
        {
            _crushes = _player.CrushCount;
            Add(Kind.Dust, _player.Transform.Position + new Vector3(0f, 0.1f, 0f), now, new PColor(0.9f, 0.86f, 0.8f, 0.75f));
        }
    }

    /// <summary>Forgets the old scene's pickups and player.</summary>
    public void Clear()
    {
        _popped.Clear();
        _player = null;
        _count = 0;
    }

    public void Draw(MeshDrawer r, float now)
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var b = _bursts[i];
            var t = now - b.Start;
            var life = b.Kind == Kind.Pop ? PopTime : DustTime;
            if (t < 0f || t > life)
            {
                continue;
            }
            _bursts[kept++] = b;
            if (b.Kind == Kind.Pop)
            {
                DrawPop(r, b, t / life);
            }
            else
            {
                DrawDust(r, b, t / life);
            }
        }
        _count = kept;
    }

    private static void DrawPop(MeshDrawer r, Burst b, float u)
    {
        // A bright flash that swells and fades, and eight glints flying out of it.
        var flash = 0.3f + 1.1f * u;
        r.Primitive(PrimitiveKind.Sphere, Matrix4x4.CreateScale(flash) * Matrix4x4.CreateTranslation(b.At), b.Color.Lerp(PColor.White, 0.6f) with { A = 0.7f * (1f - u) * (1f - u) });
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var d = new Vector3(MathF.Cos(a), 0.35f * MathF.Sin(a * 2f), MathF.Sin(a)) * (0.2f + 1.2f * u);
            var s = 0.16f * (1f - u);
            r.Primitive(PrimitiveKind.Box, Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(a, 0.78f, 0.78f) * Matrix4x4.CreateTranslation(b.At + d), b.Color.Lerp(PColor.White, 0.3f));
        }
    }

    private static void DrawDust(MeshDrawer r, Burst b, float u)
    {
        // A ring of puffs rolling outwards along the floor, swelling as they fade.
        var reach = 1.4f * (1f - (1f - u) * (1f - u));
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.Tau / 10f + 0.3f;
            var d = new Vector3(MathF.Cos(a) * reach, 0.15f * u + 0.05f * (i % 3), MathF.Sin(a) * reach);
            var s = 0.25f + 0.35f * u;
            r.Primitive(PrimitiveKind.Sphere, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(b.At + d), b.Color with { A = b.Color.A * (1f - u) });
        }
    }

    private void Add(Kind kind, Vector3 at, float now, PColor color)
    {
        if (_count == _bursts.Length)
        {
            return;
        }
        _bursts[_count++] = new Burst { Kind = kind, At = at, Start = now, Color = color };
    }
}
