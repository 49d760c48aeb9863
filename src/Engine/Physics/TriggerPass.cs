using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Gridiron.Engine;

/// <summary>
/// Jitter has no triggers: after each step every trigger is overlap-tested against what its
/// bounds touch, and the set of touching pairs is diffed with last frame's to give one enter
/// and one exit per pair. Both objects of a pair hear about it.
/// </summary>
internal sealed class TriggerPass
{
    private readonly struct Pair(Collider trigger, Collider other, long key)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public readonly long Key = key;
    }

    // Sized for a crowded frame up front: the sets swap every pass, so each would otherwise
    // grow on its own the first time a level gets busier than before, mid-play.
    private const int PairCapacity = 256;

    private readonly PhysicsWorld _owner;
    private readonly JWorld _world;
    private readonly List<IDynamicTreeProxy> _hits = new(PairCapacity);
    private List<Pair> _current = new(PairCapacity);
    private List<Pair> _previous = new(PairCapacity);
    private HashSet<long> _currentKeys = new(PairCapacity);
    private HashSet<long> _previousKeys = new(PairCapacity);
    private readonly List<Pair> _enters = new(PairCapacity);
    private readonly List<Pair> _exits = new(PairCapacity);

    public TriggerPass(PhysicsWorld owner, JWorld world)
    {
        _owner = owner;
        _world = world;
    }

    public int PairCount => _current.Count;

    /// <summary>A removed collider simply stops being found, so its partners get their exit next pass.</summary>
    public void Run(List<PhysicsBody> bodies)
    {
        (_current, _previous) = (_previous, _current);
        (_currentKeys, _previousKeys) = (_previousKeys, _currentKeys);
        _current.Clear();
        _currentKeys.Clear();

        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].IsTrigger) PhysicsWorld.SyncTrigger(bodies[i]);
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].IsTrigger && bodies[i].Colliders.Count > 0) Probe(bodies[i]);

        for (var i = 0; i < _current.Count; i++)
            if (!_previousKeys.Contains(_current[i].Key)) _enters.Add(_current[i]);
        for (var i = 0; i < _previous.Count; i++)
            if (!_currentKeys.Contains(_previous[i].Key)) _exits.Add(_previous[i]);
    }

    private void Probe(PhysicsBody tb)
    {
        var trigger = tb.Colliders[0];
        int layer = trigger.Owner.Layer;
        var tree = _world.DynamicTree;
        for (var s = 0; s < trigger.Shapes.Count; s++)
        {
            var ts = trigger.Shapes[s];
            _hits.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(_hits, box);
            for (var h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] is not RigidBodyShape os || ReferenceEquals(os, ts)) continue;
                var other = _owner.ColliderOf(os);
                if (other is null || other == trigger || other.Body is not { Removed: false } ob) continue;
                if (tb.IsStaticKind && ob.IsStaticKind) continue;
                if (tb.Group is not null && tb.Group == ob.Group) continue;
                if (ob.Owner == tb.Owner || Physics.IgnoresLayers(layer, other.Owner.Layer)) continue;
                long key = trigger.PhysicsId < other.PhysicsId
                    ? ((long)trigger.PhysicsId << 32) | (uint)other.PhysicsId
                    : ((long)other.PhysicsId << 32) | (uint)trigger.PhysicsId;
                if (_currentKeys.Contains(key)) continue;
                JQuaternion qa = tb.Jitter.Orientation, qb = ob.Jitter.Orientation;
                JVector pa = tb.Jitter.Position, pb = ob.Jitter.Position;
                if (!NarrowPhase.Overlap(ts, os, qa, qb, pa, pb)) continue;
                _currentKeys.Add(key);
                _current.Add(new Pair(trigger, other, key));
            }
        }
        _hits.Clear();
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
