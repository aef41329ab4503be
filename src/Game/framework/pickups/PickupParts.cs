using TiltRoom.Platform;

namespace Selvane;

/// <summary>The sparkle of a pickup: kept hidden until collection, then shown.</summary>
internal static class PickupParts
{
    public static ParticleEffect? FindSparkle(SceneObject pickup)
    {
        var kira = pickup.FindChild("kirakira");
        var effect = kira?.GetComponent<ParticleEffect>();
        if (effect is not null)
        {
            effect.Enabled = false;
            kira!.SetActive(false);
        }
        return effect;
    }

    public static void Play(ParticleEffect? effect)
    {
        if (effect is null)
        {
            return;
        }
        effect.Enabled = true;
        effect.SceneObject.SetActive(true);
    }
}
