using System.Numerics;

namespace TiltRoom.Platform;

/// <summary>A sound: mono 16-bit PCM samples made by the game's own code.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate = 22050)
{
    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>
/// Plays clips from a scene object. The state is kept here (what plays, since when) so headless runs
/// and tests see the same "is playing" as the window, where the desktop host makes the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private double _startedAt = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Bumped on every play request, so the host can notice a restart of the same clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip the last play request started (a one-shot or the source's own clip).</summary>
    public AudioClip? Playing { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (Playing is null || SceneObject is null || SceneObject.IsDestroyed)
            {
                return false;
            }
            return Loop || Engine.Time.Now - _startedAt < Playing.Length;
        }
    }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        Start(Clip);
    }

    public void PlayOneShot(AudioClip clip) => Start(clip);

    public void Stop()
    {
        Playing = null;
        _startedAt = double.NegativeInfinity;
    }

    private void Start(AudioClip clip)
    {
        Playing = clip;
        _startedAt = Engine.Time.Now;
        PlayCount++;
    }
}

/// <summary>Plays named states; the renderer shows "Stand", "Run", "Victory" as motion.</summary>
public sealed class Animator : Component
{
    public string State { get; private set; } = "";

    /// <summary>Seconds since the state began, by the engine clock.</summary>
    public float StateTime => SceneObject is null ? 0f : (float)(Engine.Time.Now - StateStartedAt);

    internal double StateStartedAt { get; private set; }

    /// <summary>Plays the state; playing the state that already plays keeps its time running.</summary>
    public void Play(string state)
    {
        if (!Enabled)
        {
            return;
        }
        if (state == State)
        {
            return;
        }
        State = state;
        StateStartedAt = Engine.Time.Now;
    }
}

public enum PrimitiveKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
}

/// <summary>A coloured primitive drawn at the object's transform (scaled by it), offset locally.</summary>
public sealed class MeshShape : Component
{
    public PrimitiveKind Kind { get; set; } = PrimitiveKind.Box;

    /// <summary>Full extents before the transform's scale (a sphere uses x as its diameter).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }

    public Color Color { get; set; } = Color.White;
}

/// <summary>A simple burst or stream of particles the renderer draws; its clock starts when created.</summary>
public sealed class ParticleEffect : Component
{
    public Color Color { get; set; } = Color.White;

    public int Count { get; set; } = 16;

    /// <summary>Seconds one particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    public float Speed { get; set; } = 2f;

    public float Size { get; set; } = 0.15f;

    /// <summary>Emits again every lifetime while true (a sparkle); otherwise one burst.</summary>
    public bool Looping { get; set; }

    /// <summary>Pull on the particles in world units per second squared (negative falls).</summary>
    public float Gravity { get; set; } = -4f;

    public int Seed { get; set; }

    public double StartedAt { get; private set; }

    public float Age => SceneObject is null ? 0f : (float)(Engine.Time.Now - StartedAt);

    internal override void Attach() => StartedAt = Engine.Time.Now;
}

/// <summary>A picture by resource path, drawn by code. Pixels are made only where something draws them.</summary>
public sealed class Sprite(string path, int width, int height, Func<uint[]> pixels)
{
    public string Path { get; } = path;

    public int Width { get; } = width;

    public int Height { get; } = height;

    private uint[]? _pixels;

    /// <summary>RGBA pixels, row by row from the top, 0xAABBGGRR (little-endian RGBA bytes).</summary>
    public uint[] Pixels => _pixels ??= pixels();
}
