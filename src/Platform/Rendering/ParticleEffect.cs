namespace TiltRoom.Platform;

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

    public ParticleStyle Style { get; set; }

    public double StartedAt { get; private set; }

    public float Age => SceneObject is null ? 0f : (float)(Engine.Time.Now - StartedAt);

    internal override void Attach() => StartedAt = Engine.Time.Now;
}
