using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop;

// How an explosion looks: a white flash, a ring racing outward along the ground, the fireball cooling from yellow
// to its colour, sparks, and dark chunks thrown up that fall and settle. Everything follows the effect's age in game
// seconds, so an explosion crawls in slow time like the rest of the world.
sealed partial class SceneGather
{
    const float FlashSeconds = 0.12f;
    const float RingSeconds = 0.5f;
    const float FireballSeconds = 0.9f;
    const int RingSegments = 20;

    void AddExplosion(Effect e, float density)
    {
        float age = e.Age;
        var origin = PositionOf(e.Transform);
        var c = e.Color;
        float size = e.Size;

        if (age < FlashSeconds)
        {
            float f = 1f - age / FlashSeconds;
            AddPlaced(MeshSlot.Sphere, DrawPass.Glow, origin, Quaternion.Identity, new Vector3(size * (2.2f + 1.4f * (1f - f))), new Rgba(1f, 0.97f, 0.85f, f), true);
        }

        if (age < RingSeconds)
        {
            float t = age / RingSeconds;
            // Out to about the blast's reach, fast at first: a shock wave, not a growing disc.
            float radius = size * (0.25f + 1.15f * MathF.Sqrt(t));
            float fade = 1f - t;
            // Saturated orange, so the ring reads on sand and keeps its colour through slow time's grade.
            var ringColor = new Rgba(1f, 0.5f + 0.3f * fade, 0.12f + 0.2f * fade, 0.9f * fade);
            float arc = MathF.Tau * radius / RingSegments * 1.15f;
            var ring = new Vector3(arc, size * 0.06f, size * 0.22f * (0.35f + 0.65f * fade));
            // Low over the ground, where a shock wave kicks up the dust.
            var centre = new Vector3(origin.X, MathF.Max(0.08f, origin.Y * 0.3f), origin.Z);
            for (int k = 0; k < RingSegments; k++)
            {
                float a = MathF.Tau * k / RingSegments;
                var at = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + MathF.PI * 0.5f);
                AddPlaced(MeshSlot.Box, DrawPass.Transparent, at, turn, ring, ringColor, true);
            }
        }

        if (age < FireballSeconds)
        {
            float p = age / FireballSeconds;
            float fade = 1f - p;
            float r = size * (0.35f + 0.65f * MathF.Sqrt(p));
            var core = new Rgba(1f + (c.R - 1f) * p, 0.9f + (c.G - 0.9f) * p, 0.5f + (c.B - 0.5f) * p, 0.9f * fade);
            AddPlaced(MeshSlot.Sphere, DrawPass.Glow, origin, Quaternion.Identity, new Vector3(r * 2.8f), c.WithAlpha(fade * 0.8f), true);
            AddPlaced(MeshSlot.LowSphere, DrawPass.Transparent, origin, Quaternion.CreateFromYawPitchRoll(p * 2f, p, 0), new Vector3(r * 1.5f), core, true);
        }

        int n = e.VisibleParticles(density);
        int sparks = n / 2;
        for (int i = 0; i < sparks; i++)
        {
            var off = e.ParticleOffset(i, out float scale);
            AddPlaced(MeshSlot.Box, DrawPass.Opaque, origin + off, Quaternion.Identity, new Vector3(size * 0.09f * scale), new Rgba(1f, 0.75f, 0.25f), true);
        }
        // Chunks: thrown up and out, falling, resting on the floor; shrinking away over the last third of the life.
        float life = MathF.Max(e.Lifetime, 0.05f);
        float shrink = Math.Clamp((1f - age / life) * 3f, 0f, 1f);
        var chunk = new Rgba(0.16f, 0.13f, 0.11f);
        for (int i = sparks; i < n; i++)
        {
            var d = ChunkDirection(e.Seed, i);
            float speed = size * (1.6f + 1.2f * ((i * 37) % 10) / 10f);
            var at = origin + d * speed * age - new Vector3(0, 4.9f * age * age, 0);
            bool resting = at.Y < 0.06f;
            if (resting) at.Y = 0.06f;
            var spin = resting ? Quaternion.CreateFromYawPitchRoll(i, 0, 0) : Quaternion.CreateFromYawPitchRoll(age * (4 + i % 5), age * (3 + i % 3), 0);
            AddPlaced(MeshSlot.Box, DrawPass.Caster, at, spin, new Vector3(size * 0.07f * (0.6f + 0.4f * (i % 3)) * shrink), chunk, false);
        }
    }

    static Vector3 ChunkDirection(int seed, int i)
    {
        uint h = (uint)(seed * 668265263 + i * 374761393);
        h = (h ^ (h >> 15)) * 2246822519u;
        float a = (h & 0xFFFF) / 65535f * MathF.Tau;
        float up = 0.45f + ((h >> 16) & 0xFF) / 255f * 0.9f;
        return Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a)));
    }
}
