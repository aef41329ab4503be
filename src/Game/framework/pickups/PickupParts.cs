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

    /// <summary>A flat pickup's collection: sparkle and sound, the body gone after 0.2 s, the whole after 1 s.</summary>
    public static void Collect2D(SceneScript pickup, SceneObject? body, ParticleEffect? sparkle)
    {
        Play(sparkle);
        if (body is not null)
        {
            pickup.Destroy(body, 0.2f);
        }
        pickup.Destroy(pickup.SceneObject, 1.0f);
        pickup.GetComponent<AudioSource>()?.Play();
    }
}
