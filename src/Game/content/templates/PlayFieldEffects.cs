/*
 * Registers the crush and clear effects as templates under fixed paths, and attaches a sparkle
 * emitter to a pickup on request. PlayerSkins.Build loads both templates by these path constants,
 * so Register has to run before a player is built.
 */
using TiltRoom.Platform;

/// <summary>Particle effect templates of the play field.</summary>
internal static class PlayFieldEffects
{
    public const string CrushEffPath = "Prefab/Effect/CrushEff";
    public const string ClearEffectPath = "Prefab/Effect/ClearEffect";

    public static void Register(GameEngine engine)
    {
        engine.Resources.RegisterTemplate(CrushEffPath, e =>
        {
            var o = e.CreateObject("CrushEff");
            o.AddComponent(new ParticleEffect { Color = new Color(1f, 0.92f, 0.45f), Count = 12, Lifetime = 0.4f, Speed = 4f, Size = 0.2f, Gravity = -6f, Seed = 3, Style = ParticleStyle.Sparkle });
            return o;
        });
        // Two looping emitters, one on the root and one on a child, mix pink and cyan confetti;
        // their seeds, counts and lifetimes differ.
        engine.Resources.RegisterTemplate(ClearEffectPath, e =>
        {
            var o = e.CreateObject("ClearEffect");
            o.AddComponent(new ParticleEffect { Color = new Color(1f, 0.55f, 0.85f), Count = 40, Lifetime = 1.6f, Speed = 5f, Size = 0.22f, Gravity = -3f, Looping = true, Seed = 7, Style = ParticleStyle.Confetti });
            var second = o.CreateChild("Confetti");
            second.AddComponent(new ParticleEffect { Color = new Color(0.4f, 0.9f, 1f), Count = 30, Lifetime = 1.3f, Speed = 4f, Size = 0.18f, Gravity = -3f, Looping = true, Seed = 11, Style = ParticleStyle.Confetti });
            return o;
        });
    }

    /// <summary>The sparkle child of a pickup, hidden until the pickup is collected.</summary>
    public static SceneObject AddSparkle(SceneObject pickup, Color color)
    {
        // The child is returned because the caller needs it to control the sparkle; its active
        // state is not touched here.
        var kira = pickup.CreateChild("kirakira");
        kira.AddComponent(new ParticleEffect { Color = color, Count = 18, Lifetime = 0.6f, Speed = 2.5f, Size = 0.12f, Gravity = 0f, Looping = true, Seed = 5, Style = ParticleStyle.Sparkle });
        return kira;
    }
}
