namespace Gridiron.Engine;

/// <summary>
/// The one global random source. Our own generator (xoshiro128**), so a seed gives the same
/// numbers on every machine and runtime version.
/// </summary>
public static class Rng
{
    private static uint _s0, _s1, _s2, _s3;

    static Rng() => Seed(1);

    public static int CurrentSeed { get; private set; }

    /// <summary>Numbers drawn since the last seed.</summary>
    public static long Draws { get; private set; }

    /// <summary>Where the sequence stands, to go back to it after drawing ahead.</summary>
    public readonly record struct Mark(uint S0, uint S1, uint S2, uint S3, long Draws);

    public static Mark Save() => new(_s0, _s1, _s2, _s3, Draws);

    public static void Restore(Mark m)
    {
        (_s0, _s1, _s2, _s3) = (m.S0, m.S1, m.S2, m.S3);
        Draws = m.Draws;
    }

    /// <summary>Draws and drops count numbers: what was built ahead makes its draws when it is taken up.</summary>
    public static void Skip(long count)
    {
        for (long i = 0; i < count; i++) NextUInt();
    }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        Draws = 0;
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z); _s1 = (uint)SplitMix(ref z);
        _s2 = (uint)SplitMix(ref z); _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static uint NextUInt()
    {
        Draws++;
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform integer in [a, b), b excluded; a when b &lt;= a.</summary>
    public static int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [a, b], both ends included.</summary>
    public static float Range(float a, float b)
    {
        // 24 random bits over 2^24 - 1 steps reach both ends exactly.
        float t = (NextUInt() >> 8) / 16777215f;
        return a + (b - a) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
