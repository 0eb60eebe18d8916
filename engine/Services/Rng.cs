using System.Numerics;

namespace Engine;

/// <summary>
/// The seedable global random source (xorshift128). The same seed gives the same sequence on every
/// machine and .NET version. Seeded from the clock at start-up unless <see cref="InitState"/> is called
/// (the --seed flag). Thread-safe.
/// </summary>
public static class Rng
{
    static readonly object gate = new();
    static uint x, y, z, w;

    static Rng() => InitState(Environment.TickCount);

    public static void InitState(int seed)
    {
        lock (gate)
        {
            x = (uint)seed;
            y = x * 1812433253u + 1u;
            z = y * 1812433253u + 1u;
            w = z * 1812433253u + 1u;
        }
    }

    static uint Next()
    {
        lock (gate)
        {
            uint t = x ^ (x << 11);
            x = y; y = z; z = w;
            w = w ^ (w >> 19) ^ t ^ (t >> 8);
            return w;
        }
    }

    /// <summary>A number in 0..1, both ends included.</summary>
    public static float value => (Next() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>A number in min..max, both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer from min up to but not including maxExclusive; min when the range is empty.
    /// With min above maxExclusive the answer lies above maxExclusive, up to and including min.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (min == maxExclusive) return min;
        if (min < maxExclusive) return (int)(min + (long)(Next() % (ulong)((long)maxExclusive - min)));
        return (int)(min - (long)(Next() % (ulong)((long)min - maxExclusive)));
    }

    /// <summary>A point inside or on the unit circle, uniformly spread.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(value * 2f - 1f, value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside or on the unit sphere, uniformly spread.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(value * 2f - 1f, value * 2f - 1f, value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the unit sphere, uniformly spread.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = insideUnitSphere;
                float l = p.Length();
                if (l > 1e-4f) return p / l;
            }
        }
    }

    /// <summary>A uniformly random rotation.</summary>
    public static Quaternion rotation
    {
        get
        {
            // Shoemake's method: three uniform numbers give a uniform unit quaternion.
            float u1 = value, u2 = value * MathF.Tau, u3 = value * MathF.Tau;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
