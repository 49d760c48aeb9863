using System.Numerics;

namespace Gridiron.Engine;

/// <summary>Room for one agent's route: the area entered at each step and the portal crossed into it.</summary>
internal sealed class RouteBuffer
{
    public const int Steps = 16;

    /// <summary>What an agent of a torn-down scene is left with: room for no step at all.</summary>
    public static readonly RouteBuffer None = new(0);

    public readonly int[] Areas;
    public readonly Vector3[] Portals;

    private RouteBuffer(int steps)
    {
        Areas = steps == 0 ? Array.Empty<int>() : new int[steps];
        Portals = steps == 0 ? Array.Empty<Vector3>() : new Vector3[steps];
    }

    internal static RouteBuffer Make() => new(Steps);
}

/// <summary>
/// Agents' route room outlives the scene that made it: every level makes its characters again,
/// so a new agent takes what a torn-down one used instead of allocating it. One thread, like the
/// rest of the engine.
/// </summary>
internal static class RouteBuffers
{
    private static readonly Stack<RouteBuffer> Free = new();
    private static readonly List<NavMeshAgent> Lent = new();
    private static readonly Teardown OnTeardown = new();

    public static RouteBuffer Lend(NavMeshAgent agent)
    {
        Lent.Add(agent);
        Scene.Current?.Own(OnTeardown);
        return Free.TryPop(out var b) ? b : RouteBuffer.Make();
    }

    // A torn-down scene has marked every component of its own destroyed, created or not.
    private sealed class Teardown : ISceneOwned
    {
        public void Release(Scene scene)
        {
            for (var i = Lent.Count - 1; i >= 0; i--)
            {
                if (!Lent[i].IsDestroyed) continue;
                var room = Lent[i].GiveBackRoute();
                Array.Clear(room.Areas);
                Array.Clear(room.Portals);
                Free.Push(room);
                Lent[i] = Lent[^1];
                Lent.RemoveAt(Lent.Count - 1);
            }
        }
    }
}
