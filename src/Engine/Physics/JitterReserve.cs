using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Gridiron.Engine;

/// <summary>
/// Jitter grows its arbiter pool and its per-step work lists the first time a level gets busier
/// than before, which is mid-play. Sized when the world is made, they stay put. Only capacities
/// change: which bodies meet, and in what order, is untouched.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Solid shape pairs touching at once: a busy level of play peaks near 15.</summary>
    internal const int Arbiters = 64;
    /// <summary>Bodies and islands a level holds at most.</summary>
    internal const int Bodies = 128;
    /// <summary>Swept (CCD) bodies and their shape pairs in one step.</summary>
    internal const int Swept = 32;
    /// <summary>
    /// Contacts at once of a body driven by a rigid body and of a track mesh. Obstacles, met a few
    /// at a time, keep the package's own small sets: room for all of them would cost every level
    /// build more than they ever grow.
    /// </summary>
    internal const int MovingContacts = 17, GroundContacts = 37;
    /// <summary>Shapes one overlap query finds: near the track a small sphere meets a few dozen triangles.</summary>
    internal const int QueryHits = 64;
    /// <summary>Bodies touching one body at once.</summary>
    internal const int Partners = 8;
    /// <summary>Bodies one island holds: a ragdoll and what it lands on.</summary>
    internal const int IslandRoom = 16;

    public static void Apply(JWorld w)
    {
        var pool = ArbiterPool(w);
        // Room for every arbiter to come home at once, spares included.
        pool.EnsureCapacity(2 * Arbiters);
        while (pool.Count < Arbiters) pool.Push(new Arbiter());
        DispatchArbiters(w).Capacity = Math.Max(DispatchArbiters(w).Capacity, Arbiters);
        RetiredArbiters(w).Capacity = Math.Max(RetiredArbiters(w).Capacity, Arbiters);
        InactivateIslands(w).EnsureCapacity(Bodies);
        // Every body removed in play hands its island back, kept ones included.
        var islands = JitterWorlds.IslandPool(w);
        islands.EnsureCapacity(2 * Bodies);
        // A pooled island keeps the room of the busiest merge it met; one never merged before grows
        // its body set on its first, mid-play. Emptied islands are as new, so which one is taken
        // changes nothing.
        while (islands.Count < Bodies) islands.Push(new Island());
        foreach (var island in islands) JitterWorlds.IslandBodies(island).EnsureCapacity(IslandRoom);
        HandleToIsland(w).EnsureCapacity(Bodies);
        CcdBodies(w).Capacity = Math.Max(CcdBodies(w).Capacity, Swept);
        CcdBodySet(w).EnsureCapacity(Swept);
        CcdShapes(w).Capacity = Math.Max(CcdShapes(w).Capacity, Swept);
        CcdContacts(w).Capacity = Math.Max(CcdContacts(w).Capacity, Arbiters);
        CcdPairs(w).EnsureCapacity(Arbiters);
        // The arbiter table is split in shards, each grown on its own.
        var shards = ArbiterTable<ArbiterKey, Arbiter>.Shards(ArbitersField.GetValue(w)!);
        // Pairs do not spread evenly over the shards: each gets twice its share.
        foreach (var shard in shards) shard.EnsureCapacity(2 * Arbiters / shards.Length + 1);
    }

    /// <summary>Empties what an emptied world may still hold of its last bodies, keeping the room.</summary>
    public static void Clear(JWorld w)
    {
        DispatchArbiters(w).Clear();
        RetiredArbiters(w).Clear();
        InactivateIslands(w).Clear();
        HandleToIsland(w).Clear();
        CcdBodies(w).Clear();
        CcdBodySet(w).Clear();
        CcdShapes(w).Clear();
        CcdContacts(w).Clear();
        CcdPairs(w).Clear();
        foreach (var shard in ArbiterTable<ArbiterKey, Arbiter>.Shards(ArbitersField.GetValue(w)!)) shard.Clear();
    }

    /// <summary>
    /// Room for the contacts a body keeps meeting: a rolling ball or a falling body touches a new
    /// triangle every few frames, and the track touches all of them.
    /// </summary>
    public static void Apply(RigidBody b, int contacts)
    {
        Contacts(b).EnsureCapacity(contacts);
        var links = Connections(b);
        links.Capacity = Math.Max(links.Capacity, Math.Min(contacts, Partners));
    }

    /// <summary>
    /// Contact sets and partner lists a new body may take from a scene gone before: obstacles are
    /// each met a few at a time, and a moved one touched by a ball gains a partner, but one first
    /// met mid-play would grow its own.
    /// </summary>
    internal const int ContactSets = 2 * Bodies, ContactSetRoom = 7, LinkRoom = 4;

    /// <summary>Keeps the contact sets and partner lists of every body of a world about to be emptied: the world's clearing empties them.</summary>
    public static void Harvest(JWorld w, WorldKit into)
    {
        var bodies = w.RigidBodies;
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i] != w.NullBody) Keep(bodies[i], into);
    }

    /// <summary>Keeps the contact set and partner list of a body the world let go of.</summary>
    public static void Keep(RigidBody b, WorldKit into)
    {
        var set = Contacts(b);
        if (into.ContactSets.Count < ContactSets && set.EnsureCapacity(0) > 0) into.ContactSets.Push(set);
        var links = Connections(b);
        if (into.Links.Count < ContactSets && links.Capacity > 0) into.Links.Push(links);
    }

    /// <summary>
    /// Gives a new body a kept contact set and partner list in place of its own; emptied, they have
    /// the order of new ones, only more room.
    /// </summary>
    public static void Lend(RigidBody b, WorldKit from)
    {
        if (from.ContactSets.TryPop(out var set))
        {
            set.Clear();
            Contacts(b) = set;
        }
        if (from.Links.TryPop(out var links))
        {
            links.Clear();
            Connections(b) = links;
        }
    }

    /// <summary>Room for more shapes in a body before they go in one by one: a mesh's triangles.</summary>
    public static void ApplyShapes(RigidBody b, int more)
    {
        var shapes = Shapes(b);
        shapes.EnsureCapacity(shapes.Count + more);
    }

    private static readonly FieldInfo ArbitersField =
        typeof(JWorld).GetField("arbiters", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(typeof(JWorld).FullName, "arbiters");

    private static class ArbiterTable<TKey, TValue> where TKey : notnull
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dictionaries")]
        public static extern ref Dictionary<TKey, TValue>[] Shards(
            [UnsafeAccessorType("Jitter2.DataStructures.ShardedDictionary`2[!0,!1], Jitter2")] object table);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> Shapes(RigidBody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbiters(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> InactivateIslands(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<RigidBody> CcdBodies(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<RigidBody> CcdBodySet(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<RigidBodyShape> CcdShapes(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> CcdContacts(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairs(JWorld w);
}
