namespace Gridiron.Engine;

/// <summary>
/// Backing arrays of the objects' component and child lists, in power-of-two sizes. A scene torn
/// down gives its objects' arrays back emptied, and the next scene's objects take them instead
/// of allocating; an array outgrown in play goes back at once, since only its list held it.
/// Per thread, so two threads building scenes never share one.
/// </summary>
internal static class HandedArrays<T> where T : class
{
    private const int Classes = 16;
    public const int FirstRoom = 4;

    [ThreadStatic] private static Stack<T[]>?[]? _free;

    public static T[] Rent(int min)
    {
        int c = ClassOf(Math.Max(min, 1));
        if (c < Classes && _free?[c] is { Count: > 0 } s) return s.Pop();
        return new T[1 << c];
    }

    /// <summary>Takes back an array whose first used slots were in use; it must not be read again.</summary>
    public static void Return(T[] a, int used)
    {
        if (a.Length == 0) return;
        int c = ClassOf(a.Length);
        if (c >= Classes || 1 << c != a.Length) return;
        // Emptied here, so a taker never sees an object of the list it came from.
        Array.Clear(a, 0, used);
        var free = _free ??= new Stack<T[]>?[Classes];
        (free[c] ??= new Stack<T[]>()).Push(a);
    }

    /// <summary>A bigger array holding the first count items of a; a goes back.</summary>
    public static T[] Grow(T[] a, int count, int min)
    {
        var b = Rent(Math.Max(min, Math.Max(FirstRoom, a.Length * 2)));
        Array.Copy(a, b, count);
        Return(a, count);
        return b;
    }

    private static int ClassOf(int n) => n <= 1 ? 0 : 32 - int.LeadingZeroCount(n - 1);
}
