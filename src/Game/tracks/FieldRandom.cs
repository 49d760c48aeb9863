using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The few random and rounding helpers the field needs. Every draw goes through the engine's
/// one source, so a seed rebuilds the same level.
/// </summary>
internal static class FieldRandom
{
    /// <summary>Rounded to two decimals, halves to even.</summary>
    public static float ShortFloat(float f) => (float)Math.Round(f * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>A float in [r[0], r[1]] rounded to two decimals.</summary>
    public static float RangeFloat(float[] r) => ShortFloat(Rng.Range(r[0], r[1]));

    /// <summary>True one time in two.</summary>
    public static bool Coin() => Rng.Range(0, 2) == 0;

    /// <summary>popCount distinct numbers of 0..length-1, in the order drawn unless sorted.</summary>
    public static List<int> RandomPopNumbers(int popCount, int length, bool sort)
    {
        var pool = new List<int>(Math.Max(length, 0));
        for (var i = 0; i < length; i++) pool.Add(i);
        int n = Math.Clamp(popCount, 0, Math.Max(length, 0));
        var result = new List<int>(n);
        for (var k = 0; k < n; k++)
        {
            int idx = Rng.Range(0, pool.Count);
            result.Add(pool[idx]);
            pool.RemoveAt(idx);
        }
        if (sort) result.Sort();
        return result;
    }

    public static T RemoveAndGetRandom<T>(List<T> list)
    {
        int idx = Rng.Range(0, list.Count);
        var item = list[idx];
        list.RemoveAt(idx);
        return item;
    }

    public static void Shuffle<T>(List<T> ts)
    {
        for (var i = 0; i < ts.Count - 1; i++)
        {
            int j = Rng.Range(i, ts.Count);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }
}
