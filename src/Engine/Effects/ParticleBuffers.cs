namespace Gridiron.Engine;

/// <summary>
/// Effect buffers outlive the scene that sized them: every level builds the same effects and
/// the same debris room again, so a new build takes back what the torn-down one used instead of
/// allocating it. One teardown for both, so a scene owns nothing more for its debris.
/// </summary>
internal static class ParticleBuffers
{
    private static readonly List<ParticleSystem> Lent = new();
    private static readonly List<DebrisField> LentDebris = new();
    private static readonly Teardown OnTeardown = new();

    public static void Lend(ParticleSystem ps)
    {
        Lent.Add(ps);
        Scene.Current?.Own(OnTeardown);
    }

    public static void Lend(DebrisField field)
    {
        LentDebris.Add(field);
        Scene.Current?.Own(OnTeardown);
    }

    /// <summary>The first field made in the scene, or null.</summary>
    public static DebrisField? DebrisOf(Scene scene)
    {
        foreach (var f in LentDebris)
            if (!f.IsDestroyed && f.Scene == scene) return f;
        return null;
    }

    // A torn-down scene has marked every component of its own destroyed, created or not.
    private sealed class Teardown : ISceneOwned
    {
        public void Release(Scene scene)
        {
            for (var i = Lent.Count - 1; i >= 0; i--)
            {
                if (!Lent[i].IsDestroyed) continue;
                Lent[i].GiveBackBuffers();
                Lent[i] = Lent[^1];
                Lent.RemoveAt(Lent.Count - 1);
            }
            // In order, so the first field made in a scene stays the one it is asked for.
            for (var i = 0; i < LentDebris.Count;)
            {
                if (!LentDebris[i].IsDestroyed) { i++; continue; }
                LentDebris[i].GiveBackRoom();
                LentDebris.RemoveAt(i);
            }
        }
    }
}

/// <summary>Arrays by exact length, handed out cleared. One thread, like the rest of the engine.</summary>
internal static class BufferPool<T>
{
    private static readonly Dictionary<int, Stack<T[]>> Free = new();

    public static T[] Rent(int length)
    {
        if (length == 0) return Array.Empty<T>();
        return Free.TryGetValue(length, out var s) && s.TryPop(out var a) ? a : new T[length];
    }

    public static void Return(T[] a)
    {
        if (a.Length == 0) return;
        Array.Clear(a);
        if (!Free.TryGetValue(a.Length, out var s)) Free[a.Length] = s = new Stack<T[]>();
        s.Push(a);
    }
}
