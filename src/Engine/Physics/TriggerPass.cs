using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Gridiron.Engine;

/// <summary>
/// Jitter has no triggers: after each step the touching trigger pairs are found and diffed with
/// last frame's to give one enter and one exit per pair. Both objects of a pair hear about it.
/// Only what moved is probed: a trigger that moved asks the tree for everything its bounds touch;
/// a still trigger keeps its pairs with still partners and is tested only against the bodies that
/// moved. Enters and exits go out in the order of the colliders' ids, not the tree's.
/// </summary>
internal sealed class TriggerPass
{
    private readonly struct Pair(Collider trigger, Collider other, PhysicsBody triggerBody, PhysicsBody otherBody, long key)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public readonly PhysicsBody TriggerBody = triggerBody;
        public readonly PhysicsBody OtherBody = otherBody;
        public readonly long Key = key;
    }

    // Sized for a crowded frame up front: the sets swap every pass, so each would otherwise
    // grow on its own the first time a level gets busier than before, mid-play.
    private const int PairCapacity = 256;

    private static readonly Comparison<Pair> ByIds = (a, b) =>
        a.Trigger.PhysicsId != b.Trigger.PhysicsId ? a.Trigger.PhysicsId.CompareTo(b.Trigger.PhysicsId) : a.Other.PhysicsId.CompareTo(b.Other.PhysicsId);

    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners;
    private readonly JWorld _world;
    private readonly List<IDynamicTreeProxy> _hits = new(PairCapacity);
    private readonly List<PhysicsBody> _moved = new(PairCapacity);

    /// <summary>A shape of a body that moved, with its box in the tree as the pass found it.</summary>
    private struct MovedShape
    {
        public TreeBox Box;
        public RigidBodyShape Shape;
        public Collider Collider;
        public PhysicsBody Body;
    }

    private readonly MovedShape[] _movedShapes = new MovedShape[PairCapacity];
    private int _movedShapeCount;
    // More moved shapes than that (a new track, a level being built): every trigger asks the tree.
    private bool _probeAll;
    private JBoundingBox _movedBounds;
    private List<Pair> _current = new(PairCapacity);
    private List<Pair> _previous = new(PairCapacity);
    private HashSet<long> _currentKeys = new(PairCapacity);
    private HashSet<long> _previousKeys = new(PairCapacity);
    private readonly List<bool> _carried = new(PairCapacity);
    private readonly List<Pair> _enters = new(PairCapacity);
    private readonly List<Pair> _exits = new(PairCapacity);

    public TriggerPass(Dictionary<RigidBodyShape, Collider> shapeOwners, JWorld world)
    {
        _shapeOwners = shapeOwners;
        _world = world;
    }

    /// <summary>Readies the pass for a new scene's bodies.</summary>
    public void Begin()
    {
        // The solver turns every trigger pair away, so the tree need not keep them as candidates at
        // all: fewer pairs for each step to walk. Set on an empty tree, or it rebuilds its pairs.
        if (_world.DynamicTree.Proxies.Count == 0) _world.DynamicTree.Filter = KeepsPair;
    }

    /// <summary>Forgets the last scene's pairs and shapes; the room stays for the next.</summary>
    public void Clear()
    {
        _hits.Clear();
        _moved.Clear();
        Array.Clear(_movedShapes);
        _movedShapeCount = 0;
        _probeAll = false;
        _movedBounds = default;
        _current.Clear();
        _previous.Clear();
        _currentKeys.Clear();
        _previousKeys.Clear();
        _carried.Clear();
        _enters.Clear();
        _exits.Clear();
    }

    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        JWorld.DefaultDynamicTreeFilter(a, b) && !OfTrigger(a) && !OfTrigger(b);

    private static bool OfTrigger(IDynamicTreeProxy p) => p is RigidBodyShape { RigidBody.Tag: PhysicsBody { IsTrigger: true } };

    public int PairCount => _current.Count;

    /// <summary>Bodies whose pose or shapes changed since the last pass (for tests and the bench).</summary>
    public int MovedCount => _moved.Count;

    /// <summary>A removed collider simply stops being found, so its partners get their exit next pass.</summary>
    public void Run(List<PhysicsBody> bodies, List<PhysicsBody> triggers, bool stepped)
    {
        (_current, _previous) = (_previous, _current);
        (_currentKeys, _previousKeys) = (_previousKeys, _currentKeys);
        _current.Clear();
        _currentKeys.Clear();

        _moved.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsTrigger && b.Transform.Version != b.SeenVersion) PhysicsWorld.SyncTrigger(b);
            b.Moved = b.TakeMoved(stepped);
            if (b.Moved && b.Colliders.Count > 0) _moved.Add(b);
        }

        CollectMovedShapes();

        // Pairs whose two bodies stood still still touch, unless a filter now parts them.
        _carried.Clear();
        for (var i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            bool kept = !p.TriggerBody.Moved && !p.OtherBody.Moved && StillPaired(p);
            _carried.Add(kept);
            if (!kept) continue;
            _currentKeys.Add(p.Key);
            _current.Add(p);
        }
        int carried = _current.Count;

        var movedBounds = new TreeBox(_movedBounds);
        for (var i = 0; i < triggers.Count; i++)
        {
            var b = triggers[i];
            if (b.Moved || _probeAll) { if (b.Colliders.Count > 0) Probe(b); }
            else if (_movedShapeCount == 0) continue;
            // Most still triggers stand clear of all that moved: settled here, without a call.
            else if (b.ProbedShape is not null && movedBounds.Disjoint(b.ProbedBox)) continue;
            else ProbeMoved(b, movedBounds);
        }

        // Carried pairs are in both frames: only the others can be enters or exits.
        for (var i = carried; i < _current.Count; i++)
            if (!_previousKeys.Contains(_current[i].Key)) _enters.Add(_current[i]);
        for (var i = 0; i < _previous.Count; i++)
            if (!_carried[i] && !_currentKeys.Contains(_previous[i].Key)) _exits.Add(_previous[i]);
        if (_enters.Count > 1) _enters.Sort(ByIds);
        if (_exits.Count > 1) _exits.Sort(ByIds);
        // Drop references to shapes that may leave the world before the next pass.
        Array.Clear(_movedShapes, 0, _movedShapeCount);
        _movedShapeCount = 0;
    }

    private static bool StillPaired(in Pair p)
    {
        var tb = p.TriggerBody;
        var ob = p.OtherBody;
        if (tb.Removed || ob.Removed || p.Trigger.Body != tb || p.Other.Body != ob) return false;
        return Allowed(tb, p.Trigger.Owner.Layer, ob, p.Other);
    }

    private static bool Allowed(PhysicsBody tb, int layer, PhysicsBody ob, Collider other)
    {
        if (tb.IsStaticKind && ob.IsStaticKind) return false;
        if (tb.Group is not null && tb.Group == ob.Group) return false;
        return ob.Owner != tb.Owner && !Physics.IgnoresLayers(layer, other.Owner.Layer);
    }

    /// <summary>Everything the moved trigger's bounds touch in the tree.</summary>
    private void Probe(PhysicsBody tb)
    {
        var trigger = tb.Colliders[0];
        var tree = _world.DynamicTree;
        tb.ProbedShape = trigger.Shapes.Count == 1 ? trigger.Shapes[0] : null;
        for (var s = 0; s < trigger.Shapes.Count; s++)
        {
            var ts = trigger.Shapes[s];
            _hits.Clear();
            var box = ts.WorldBoundingBox;
            tb.ProbedBox = box;
            if (!Walk(tree, tb, trigger, ts, box))
            {
                tree.Query(_hits, box);
                for (var h = 0; h < _hits.Count; h++) Hit(tb, trigger, ts, _hits[h], box);
            }
        }
        _hits.Clear();
    }

    private const int WalkDepth = 128;

    /// <summary>
    /// The tree's own query, walked here so each leaf it finds is tested on the spot, without a
    /// list or a shared stack between; false if the tree is too deep for the walk's stack.
    /// </summary>
    private bool Walk(DynamicTree tree, PhysicsBody tb, Collider trigger, RigidBodyShape ts, in JBoundingBox box)
    {
        int root = tree.Root;
        if (root < 0) return true;
        var nodes = tree.Nodes;
        var query = new TreeBox(box);
        Span<int> stack = stackalloc int[WalkDepth];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy!;
                if (!JBoundingBox.Disjoint(proxy.WorldBoundingBox, box)) Hit(tb, trigger, ts, proxy, box);
                continue;
            }
            if (top > WalkDepth - 2) return false;
            if (!TreeBox.Disjoint(nodes[node.Left].ExpandedBox, query)) stack[top++] = node.Left;
            if (!TreeBox.Disjoint(nodes[node.Right].ExpandedBox, query)) stack[top++] = node.Right;
        }
        return true;
    }

    private void Hit(PhysicsBody tb, Collider trigger, RigidBodyShape ts, IDynamicTreeProxy hit, in JBoundingBox box)
    {
        if (hit is not RigidBodyShape os || ReferenceEquals(os, ts)) return;
        // The tree's boxes are enlarged: many hits stand clear, and that is cheaper to see first.
        if (ClearlyApart(box, os.WorldBoundingBox)) return;
        Test(tb, trigger, ts, os, OwnerOf(os));
    }

    /// <summary>The tree's boxes of the moved bodies' shapes, and the box round them all.</summary>
    private void CollectMovedShapes()
    {
        var nodes = _world.DynamicTree.Nodes;
        _movedShapeCount = 0;
        _probeAll = false;
        bool any = false;
        for (var m = 0; m < _moved.Count; m++)
        {
            var mb = _moved[m];
            var colliders = mb.Colliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].Shapes;
                for (var k = 0; k < shapes.Count; k++)
                {
                    int node = ((IDynamicTreeProxy)shapes[k]).NodePtr;
                    if (node < 0 || node >= nodes.Length) continue;
                    if (_movedShapeCount == _movedShapes.Length) { _probeAll = true; return; }
                    ref var e = ref _movedShapes[_movedShapeCount++];
                    // A trigger's leaf has room round it: its own bounds say where it is.
                    e.Box = mb.IsTrigger ? new TreeBox(shapes[k].WorldBoundingBox) : nodes[node].ExpandedBox;
                    e.Shape = shapes[k];
                    e.Collider = colliders[c];
                    e.Body = mb;
                    var box = e.Box.AsJBoundingBox();
                    _movedBounds = any ? JBoundingBox.CreateMerged(_movedBounds, box) : box;
                    any = true;
                }
            }
        }
    }

    /// <summary>
    /// A still trigger against the bodies that moved, with the test the tree would have made:
    /// the partner's enlarged box in the tree against the trigger's own bounds.
    /// </summary>
    private void ProbeMoved(PhysicsBody tb, in TreeBox movedBounds)
    {
        // A still trigger's box is the one it had when last probed: no need to look it up again.
        if (tb.ProbedShape is { } only)
        {
            if (movedBounds.Disjoint(tb.ProbedBox)) return;
            MovedAgainst(tb, tb.Colliders[0], only, tb.ProbedBox);
            return;
        }
        if (tb.Colliders.Count == 0) return;
        var trigger = tb.Colliders[0];
        for (var s = 0; s < trigger.Shapes.Count; s++)
        {
            var ts = trigger.Shapes[s];
            var box = ts.WorldBoundingBox;
            if (movedBounds.Disjoint(box)) continue;
            MovedAgainst(tb, trigger, ts, box);
        }
    }

    private void MovedAgainst(PhysicsBody tb, Collider trigger, RigidBodyShape ts, in JBoundingBox box)
    {
        for (var m = 0; m < _movedShapeCount; m++)
        {
            ref readonly var e = ref _movedShapes[m];
            if (e.Body == tb || e.Box.Disjoint(box) || ClearlyApart(box, e.Shape.WorldBoundingBox)) continue;
            Test(tb, trigger, ts, e.Shape, e.Collider);
        }
    }

    // Most bodies hold one collider, which owns every shape of theirs: no table lookup needed.
    private Collider? OwnerOf(RigidBodyShape s) =>
        s.RigidBody?.Tag is PhysicsBody { Colliders.Count: 1 } b ? b.Colliders[0] : _shapeOwners.GetValueOrDefault(s);

    /// <summary>
    /// Shapes whose own bounds stand clearly apart cannot touch, and the tree's enlarged boxes let
    /// through many such: skipping them spares the exact test. The gap keeps well clear of that
    /// test's own tolerance, so it never decides otherwise.
    /// </summary>
    private const float ClearGap = 1e-3f;

    private static bool ClearlyApart(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X > b.Max.X + ClearGap || b.Min.X > a.Max.X + ClearGap ||
        a.Min.Y > b.Max.Y + ClearGap || b.Min.Y > a.Max.Y + ClearGap ||
        a.Min.Z > b.Max.Z + ClearGap || b.Min.Z > a.Max.Z + ClearGap;

    /// <summary>The exact test of a pair whose bounds may touch.</summary>
    private void Test(PhysicsBody tb, Collider trigger, RigidBodyShape ts, RigidBodyShape os, Collider? other)
    {
        if (other is null || other == trigger || other.Body is not { Removed: false } ob) return;
        if (!Allowed(tb, trigger.Owner.Layer, ob, other)) return;
        long key = trigger.PhysicsId < other.PhysicsId
            ? ((long)trigger.PhysicsId << 32) | (uint)other.PhysicsId
            : ((long)other.PhysicsId << 32) | (uint)trigger.PhysicsId;
        if (_currentKeys.Contains(key)) return;
        JQuaternion qa = tb.Jitter.Orientation, qb = ob.Jitter.Orientation;
        JVector pa = tb.Jitter.Position, pb = ob.Jitter.Position;
        var verdict = DeepOverlap.Decide(ts, os, qa, qb, pa, pb);
        if (verdict == Verdict.Apart || (verdict == Verdict.Unsure && !NarrowPhase.Overlap(ts, os, qa, qb, pa, pb))) return;
        _currentKeys.Add(key);
        _current.Add(new Pair(trigger, other, tb, ob, key));
    }

    public void Dispatch()
    {
        // Exits first, so a pair that left and came back in one frame reads naturally.
        for (var i = 0; i < _exits.Count; i++)
        {
            var p = _exits[i];
            Send(p.Trigger.Owner, p.Other, false);
            Send(p.Other.Owner, p.Trigger, false);
        }
        _exits.Clear();
        for (var i = 0; i < _enters.Count; i++)
        {
            var p = _enters[i];
            Send(p.Trigger.Owner, p.Other, true);
            Send(p.Other.Owner, p.Trigger, true);
        }
        _enters.Clear();
    }

    private static void Send(SceneObject obj, Collider other, bool enter)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerListener l || !comps[i].IsActiveAndEnabled) continue;
            if (enter) l.OnTriggerEnter(other);
            else l.OnTriggerExit(other);
        }
    }
}
