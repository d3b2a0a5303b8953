using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// The one shared random generator (xorshift128). The same seed gives the same draws on every machine.
/// </summary>
public sealed class SharedRandom
{
    uint x, y, z, w;

    /// <summary>A generator seeded with <paramref name="seed"/>.</summary>
    public SharedRandom(int seed = 0) => InitState(seed);

    /// <summary>Re-seeds the generator.</summary>
    public void InitState(int seed)
    {
        // Spread the seed over the four words (MT-style initialisation), so close seeds draw different sequences.
        x = (uint)seed;
        y = 1812433253u * x + 1;
        z = 1812433253u * y + 1;
        w = 1812433253u * z + 1;
        if ((x | y | z | w) == 0) w = 1;
    }

    /// <summary>The generator's whole state, so a replay can continue a run's draws exactly.</summary>
    internal void GetState(out uint a, out uint b, out uint c, out uint d) { a = x; b = y; c = z; d = w; }

    internal void SetState(uint a, uint b, uint c, uint d)
    {
        x = a; y = b; z = c; w = d;
        if ((x | y | z | w) == 0) w = 1;
    }

    uint Next()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>Uniform float in [min, max] (both ends included).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A uniform point inside the sphere of radius 1.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
