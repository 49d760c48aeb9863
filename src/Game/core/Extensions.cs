using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>List and array helpers; random picks come from the engine's one source.</summary>
public static class Extensions
{
    /// <summary>An element at a random index; the list must not be empty.</summary>
    public static T GetRandom<T>(this IList<T> list)
    {
        lock (list) return list[Rng.Range(0, list.Count)];
    }

    public static T GetRandom<T>(this T[] array) => array[Rng.Range(0, array.Length)];

    public static T RemoveAndGet<T>(this IList<T> list, int index)
    {
        lock (list)
        {
            var item = list[index];
            list.RemoveAt(index);
            return item;
        }
    }

    /// <summary>Removes and returns an element at a random index; the list must not be empty.</summary>
    public static T RemoveAndGetRandom<T>(this IList<T> list)
    {
        lock (list) return list.RemoveAndGet(Rng.Range(0, list.Count));
    }

    /// <summary>In place: each position i swaps with a random one of i … end.</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        for (var i = 0; i < ts.Count - 1; i++)
        {
            int j = Rng.Range(i, ts.Count);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    public static List<T> Clone<T>(this IList<T> ts) => new(ts);

    public static List<T> ToList<T>(this T[] array) => new(array);

    /// <summary>A new array one longer with item at the end; the original is left alone.</summary>
    public static T[] Add<T>(this T[] array, T item)
    {
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[array.Length] = item;
        return result;
    }
}
