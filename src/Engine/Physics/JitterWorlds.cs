using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Gridiron.Engine;

/// <summary>
/// The physics package's world is costly to make (its tree and pair table land on the large-object
/// heap) and its work lists grow again mid-play each time one is new. Scenes are loaded one after
/// another, so the world of the scene going away is emptied and handed to the next one, put back in
/// the state of a new world: the next scene steps exactly as it would in a world of its own.
/// </summary>
internal static class JitterWorlds
{
    // The tree seeds its own random source with this; a reused tree starts its sequence again.
    private const int TreeSeed = 1234;
    // The tree's initial step length before it has stepped; a new world sweeps with it at first.
    private const float FirstBroadphaseDt = 0.1f;
    // A new tree's pair table; one grown past it would walk its pairs in another order.
    private const int FreshPairSlots = 16384;
    // Its shapes start touching, so a few steps meet every kind of contact; each costs start-up a little.
    private const int WarmUpSteps = 10;
    // Swept balls, each on its own: each swept shape's search keeps a hit list of its own, grown
    // on its first hit, and play has met ten swept shapes with hits in one step.
    private const int SweptBalls = JitterReserve.Swept, SweptRow = 8;
    private const string PairSet = "Jitter2.Collision.PairHashSet, Jitter2";

    private static readonly Lock Gate = new();
    // The package keeps its search lists and solver scratch per thread, made on first use: a
    // thread's first world is warmed up even when it is handed on from another thread.
    [ThreadStatic] private static bool _threadWarm;
    private static WorldKit? _spare;

    /// <summary>A world as good as new, with its kit: the spare if there is one.</summary>
    public static WorldKit Take()
    {
        WorldKit? kit;
        lock (Gate) { kit = _spare; _spare = null; }
        if (kit != null && !_threadWarm)
        {
            _threadWarm = true;
            if (!WarmUp(kit.World)) { kit.World.Dispose(); kit = null; }
        }
        if (kit == null)
        {
            var w = new JWorld();
            if (!WarmUp(w))
            {
                w.Dispose();
                w = new JWorld();
            }
            _threadWarm = true;
            return new WorldKit(w);
        }
        // A new world's fixed body takes an id; the package's ids are process-wide, so the bodies
        // that follow get the same ids as they would in a new world.
        JWorld.RequestId();
        return kit;
    }

    /// <summary>Empties the world and its kit and keeps them for the next scene; a world that cannot be made as new is disposed.</summary>
    public static void Give(WorldKit kit)
    {
        JitterReserve.Harvest(kit.World, kit);
        kit.Clear();
        if (!Reset(kit.World)) { kit.World.Dispose(); return; }
        lock (Gate)
        {
            if (_spare == null) { _spare = kit; return; }
        }
        kit.World.Dispose();
    }

    /// <summary>
    /// The first steps of the process's first world allocate: the package sets up its sorting and
    /// work lists on the first contacts, islands and swept bodies it meets. A short throw-away pile
    /// pays for that now instead of in play; the world is then emptied as new and the process-wide
    /// ids are put back, so what follows is numbered as if the pile never was.
    /// </summary>
    internal static bool WarmUp(JWorld w)
    {
        ulong ids = JitterIds.Counter(null);
        w.SubstepCount = 4;
        w.SolverIterations = (6, 2);
        w.SolveMode = SolveMode.Deterministic;
        w.NarrowPhaseFilter = new RollingContactFilter(w.NarrowPhaseFilter);
        var ground = w.CreateRigidBody();
        var verts = new JVector[] { new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10) };
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(verts, new[] { 0, 2, 1, 0, 3, 2 }, true)), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        // A still block beside the track, so shapes meet boxes as well as triangles.
        var block = w.CreateRigidBody();
        block.AddShape(new BoxShape(2f, 0.5f, 2f));
        block.Position = new JVector(3, 0.25f, 0);
        block.MotionType = MotionType.Static;
        // Every shape starts a little into the ground, the block or a neighbour: deep contacts,
        // islands joining and parting, a swept ball and a pushed box all come in the first steps.
        for (var i = 0; i < 12; i++)
        {
            var b = w.CreateRigidBody();
            RigidBodyShape shape = (i % 4) switch
            {
                0 => new SphereShape(0.4f),
                1 => new BoxShape(0.7f),
                2 => new CapsuleShape(0.3f, 0.5f),
                _ => new TransformedShape(new CapsuleShape(0.3f, 0.5f), new JVector(0, 0.2f, 0), JMatrix.CreateRotationZ(1.2f)),
            };
            b.AddShape(shape);
            b.Position = new JVector(i % 2 * 3f + i % 3 * 0.5f, 0.75f + i / 4 * 0.55f, i % 4 * 0.25f);
            if (i == 0)
            {
                b.EnableCcd = true;
                b.Velocity = new JVector(0, -40, 0);
            }
        }
        // Apart from the pile and from each other, rows of swept balls dropping fast: as many
        // islands and swept shapes, each with a hit, as a busy level meets in one step.
        for (var i = 0; i < SweptBalls; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(new SphereShape(0.2f));
            // Rows at z -8, -5.5, 5.5 and 8: two either side of the pile, all over the ground.
            int row = i / SweptRow;
            b.Position = new JVector(-9f + 2.5f * (i % SweptRow), 0.6f, row < 2 ? -8f + 2.5f * row : 0.5f + 2.5f * row);
            b.EnableCcd = true;
            b.Velocity = new JVector(0, -60, 0);
        }
        var pusher = w.CreateRigidBody();
        pusher.AddShape(new BoxShape(1f));
        pusher.MotionType = MotionType.Kinematic;
        pusher.Position = new JVector(-0.6f, 0.5f, 0);
        pusher.Velocity = new JVector(6, 0, 0);
        for (var s = 0; s < WarmUpSteps; s++) w.Step(1f / 60f, false);
        bool asNew = Reset(w);
        JitterIds.Counter(null) = ids;
        return asNew;
    }

    internal static bool Reset(JWorld w)
    {
        w.Clear();
        if (w.RigidBodies.Count != 1 || w.Islands.Count != 1 || w.DynamicTree.HashSetInfo.TotalSize != FreshPairSlots) return false;
        w.DynamicTree.Filter = JWorld.DefaultDynamicTreeFilter;
        w.BroadPhaseFilter = null;
        w.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();

        var tree = w.DynamicTree;
        // Pairs of removed proxies are only pruned a few at a time as the tree steps.
        ClearPairs(PairsField.GetValue(tree)!);
        // New proxies take nodes from the start again, so pairs get the node ids they would in a new tree.
        Array.Clear(Nodes(tree));
        FreeNodes(tree).Clear();
        NodePointer(tree) = -1;
        OptimizationCursor(tree) = 0;
        Stepper(tree) = 0;
        StepDt(tree) = 0f;
        TreeRandom(tree) = new Random(TreeSeed);

        BroadphaseDt(w) = FirstBroadphaseDt;
        SortCounter(w) = 0;
        // Islands come from a pool: kept ones start as empty as new ones, their bodies added in order.
        foreach (var island in IslandPool(w))
        {
            IslandBodies(island).Clear();
            IslandActive(island) = false;
            IslandNeedsUpdate(island) = false;
        }
        JitterReserve.Clear(w);
        return true;
    }

    private static readonly FieldInfo PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(typeof(DynamicTree).FullName, "potentialPairs");

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Clear")]
    private static extern void ClearPairs([UnsafeAccessorType(PairSet)] object pairs);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] Nodes(DynamicTree t);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree t);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodePointer")]
    private static extern ref int NodePointer(DynamicTree t);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "incrementalOptimizationCursor")]
    private static extern ref int OptimizationCursor(DynamicTree t);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "stepper")]
    private static extern ref uint Stepper(DynamicTree t);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "stepDt")]
    private static extern ref float StepDt(DynamicTree t);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "random")]
    private static extern ref Random TreeRandom(DynamicTree t);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "broadphaseStepDt")]
    private static extern ref float BroadphaseDt(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "sortCounter")]
    private static extern ref int SortCounter(JWorld w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    internal static extern ref HashSet<Jitter2.Dynamics.RigidBody> IslandBodies(Island i);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool IslandActive(Island i);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "NeedsUpdate")]
    private static extern ref bool IslandNeedsUpdate(Island i);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    internal static extern ref Stack<Island> IslandPool(JWorld w);
}
