using System.Numerics;

namespace TiltRoom.Desktop;

/// <summary>Where a particle of an effect is: a direction and its own age, the same for the same seed and age.</summary>
internal static class ParticleMotion
{
    public static bool Sample(int seed, int index, int count, float age, float life, bool looping, out Vector3 dir, out float t)
    {
        var cycle = 0;
        t = age;
        if (looping)
        {
            // Particles are spread over the lifetime so a stream never blinks out at once.
            var shifted = age + index * life / Math.Max(1, count);
            cycle = (int)(shifted / life);
            t = shifted - cycle * life;
        }
        if (t < 0f || t > life)
        {
            dir = default;
            return false;
        }
        var h = Hash((uint)seed, (uint)index, (uint)cycle);
        var yaw = (h & 0xFFFF) / 65535f * MathF.Tau;
        var up = 0.35f + ((h >> 16) & 0xFFFF) / 65535f * 0.65f;
        var flat = MathF.Sqrt(1f - up * up);
        dir = new Vector3(MathF.Cos(yaw) * flat, up, MathF.Sin(yaw) * flat);
        return true;
    }

    private static uint Hash(uint a, uint b, uint c)
    {
        var h = a * 0x9E3779B1u ^ b * 0x85EBCA77u ^ c * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }
}
