namespace TiltRoom.Platform;

/// <summary>How the renderer draws the particles of an effect.</summary>
public enum ParticleStyle
{
    /// <summary>Small tumbling cubes.</summary>
    Cubes,

    /// <summary>Glints that twinkle and shrink.</summary>
    Sparkle,

    /// <summary>Soft puffs that swell as they fade.</summary>
    Dust,

    /// <summary>Flat paper bits in mixed colours that flutter down.</summary>
    Confetti,
}
