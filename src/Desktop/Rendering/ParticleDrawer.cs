/*
 * Draws an effect purely from its age, seed and settings, keeping no state per particle. Each call
 * asks ParticleMotion for every particle's direction and own age, then works out position, size
 * and fade by formula for the effect's style. The results go to MeshDrawer.Primitive one by one,
 * so its Alpha and Ghost settings apply here too. Drawing the same effect at the same age
 * therefore repeats the same picture.
 */
using System.Numerics;
using TiltRoom.Platform;
using PColor = TiltRoom.Platform.Color;

namespace TiltRoom.Desktop;

/// <summary>Particle effects drawn as small primitives, each style moving its bits its own way.</summary>
internal sealed class ParticleDrawer(MeshDrawer meshes)
{
    private static readonly PColor[] ConfettiColours =
    [
        new(1f, 0.35f, 0.45f), new(1f, 0.82f, 0.2f), new(0.35f, 0.8f, 1f), new(0.5f, 0.9f, 0.4f), new(0.8f, 0.5f, 1f),
    ];

    public void Draw(ParticleEffect effect)
    {
        var origin = effect.Transform.Position;
        var age = effect.Age;
        // The floor keeps a zero or negative lifetime from reaching the divisions by life, here
        // and in ParticleMotion.Sample.
        var life = MathF.Max(effect.Lifetime, 0.01f);
        if (!effect.Looping && age > life)
        {
            return;
        }
        // A negative count draws nothing and at most 256 bits are drawn; Sample gets this clamped
        // count, so a looping stream is still spread evenly.
        var count = Math.Clamp(effect.Count, 0, 256);
        var c = effect.Color;
        var style = effect.Style;
        if (style == ParticleStyle.Sparkle && !effect.Looping && age < 0.15f)
        {
            // A hit: a white flash at the point of contact before the glints fly.
            var u = age / 0.15f;
            meshes.Primitive(PrimitiveKind.Sphere, Matrix4x4.CreateScale(0.5f + 0.9f * u) * Matrix4x4.CreateTranslation(origin), new PColor(1f, 1f, 0.92f, 0.85f * (1f - u)));
        }
        for (var i = 0; i < count; i++)
        {
            if (!ParticleMotion.Sample(effect.Seed, i, count, age, life, effect.Looping, out var dir, out var t))
            {
                continue;
            }
            // Runs from 1 at birth to 0 at the end of life: 0.5 s into a life of 2 s it is 0.75.
            var fade = 1f - t / life;
            switch (style)
            {
                case ParticleStyle.Dust:
                    {
                        // Puffs slow down quickly and swell as they thin out.
                        var travel = effect.Speed * (1f - MathF.Exp(-4f * t)) / 4f;
                        // Travel levels off at a quarter of Speed, while gravity is added undamped
                        // and pulls down only when it is negative.
                        var p = origin + dir * travel + new Vector3(0, 0.5f * effect.Gravity * t * t, 0);
                        // The puff grows from 0.6 to 1.8 times Size as its alpha falls to zero.
                        meshes.Primitive(PrimitiveKind.Sphere, Matrix4x4.CreateScale(effect.Size * (0.6f + 1.2f * (1f - fade))) * Matrix4x4.CreateTranslation(p), c with { A = c.A * fade });
                        break;
                    }
                case ParticleStyle.Confetti:
                    {
                        // Paper bits lose their speed to the air, flutter and sway as they fall.
                        var travel = effect.Speed * (1f - MathF.Exp(-2.5f * t)) / 2.5f;
                        // The index shifts the phase, so neighbouring bits don't sway in step.
                        var sway = 0.25f * MathF.Sin(t * 7f + i);
                        var p = origin + dir * travel + new Vector3(sway, 0.5f * effect.Gravity * t * t * 0.5f, 0);
                        var s = effect.Size;
                        var spin = Matrix4x4.CreateFromYawPitchRoll(i * 1.7f + t * 3f, t * 9f + i, t * 4f);
                        // Scale comes before spin, so the flat bit turns as a rigid piece; alpha
                        // ignores the effect's own and holds at 1 until the last third of life.
                        meshes.Primitive(PrimitiveKind.Box, Matrix4x4.CreateScale(s, s * 0.08f, s * 0.6f) * spin * Matrix4x4.CreateTranslation(p), Confetti(c, i) with { A = MathF.Min(1f, fade * 3f) });
                        break;
                    }
                case ParticleStyle.Sparkle:
                    {
                        var p = origin + dir * (effect.Speed * t) + new Vector3(0, 0.5f * effect.Gravity * t * t, 0);
                        var twinkle = 0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 18f + i * 2.1f));
                        // Twinkle swings between 0.55 and 1, and the glint also shrinks with age
                        // to 0.3 of that.
                        var s = effect.Size * twinkle * (0.3f + 0.7f * fade);
                        // Each channel moves halfway to white, so 0.2 becomes 0.6.
                        var glint = new PColor(c.R + (1f - c.R) * 0.5f, c.G + (1f - c.G) * 0.5f, c.B + (1f - c.B) * 0.5f, MathF.Min(1f, fade * 2f));
                        meshes.Primitive(PrimitiveKind.Box, Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(t * 4f, 0.78f, 0.78f) * Matrix4x4.CreateTranslation(p), glint);
                        break;
                    }
                default:
                    {
                        var p = origin + dir * (effect.Speed * t) + new Vector3(0, 0.5f * effect.Gravity * t * t, 0);
                        var s = effect.Size * (0.4f + 0.6f * fade);
                        meshes.Primitive(PrimitiveKind.Box, Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(t * 5f, i, 0) * Matrix4x4.CreateTranslation(p), c with { A = c.A * MathF.Min(1f, fade * 2f) });
                        break;
                    }
            }
        }
    }

    /// <summary>Every other bit keeps the effect's own colour; the rest take the party colours.</summary>
    private static PColor Confetti(PColor own, int i) => i % 2 == 0 ? own : ConfettiColours[i / 2 % ConfettiColours.Length];
}
