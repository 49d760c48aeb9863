using System.Numerics;

namespace Gridiron.Engine;

/// <summary>Queries against the current scene's physics, and the layer collision matrix.</summary>
public static class Physics
{
    // Bit b of IgnoredWith[a] set: layers a and b do not touch.
    private static readonly int[] IgnoredWith = new int[32];
    private static int _ignoredPairs;

    private static PhysicsWorld World => (Scene.Current ?? throw new InvalidOperationException("No scene is loaded.")).Physics;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>The nearest hit along a ray; direction need not be normalised. Triggers only when asked.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask, bool hitTriggers = false) =>
        World.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    /// <summary>Stops (or restores) solid contacts and trigger reports between two layers. Applies to every scene.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0..31.");
        bool was = IgnoresLayers(layerA, layerB);
        if (was == ignore) return;
        if (ignore)
        {
            IgnoredWith[layerA] |= 1 << layerB;
            IgnoredWith[layerB] |= 1 << layerA;
            _ignoredPairs++;
        }
        else
        {
            IgnoredWith[layerA] &= ~(1 << layerB);
            IgnoredWith[layerB] &= ~(1 << layerA);
            _ignoredPairs--;
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => IgnoresLayers(layerA, layerB);

    /// <summary>Every layer pair touches again.</summary>
    public static void ResetLayerCollisions()
    {
        Array.Clear(IgnoredWith);
        _ignoredPairs = 0;
    }

    internal static bool AnyIgnoredLayers => _ignoredPairs > 0;

    internal static bool IgnoresLayers(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (IgnoredWith[a] & (1 << b)) != 0;
}
