using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gridiron.Engine;

/// <summary>Ray casts and overlap queries against the scene's bodies.</summary>
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayFilter = null!;
    private int _queryMask;
    private bool _queryTriggers;
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly SphereShape _probeSphere = new(1f);

    private void InitQueries() => _rayFilter = AcceptsProxy;

    private bool AcceptsProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && ColliderOf(s) is { } c && Accepts(c);

    private bool Accepts(Collider c) =>
        (_queryMask & (1 << c.Owner.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    /// <summary>
    /// The nearest hit along a ray; direction need not be normalised. A ray starting inside a
    /// shape hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (IsDisposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var dir = direction / len;
        EnsureBodies();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(dir);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayFilter, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider) return false;
        hit.Collider = collider;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        var n = JitterMath.ToVector(normal);
        hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    /// <summary>Fills results (cleared first) with the colliders touching the sphere; returns their count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        results.Clear();
        if (IsDisposed || !(radius > 0f)) return 0;
        EnsureBodies();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var c = JitterMath.ToJ(center);
        var ext = new JVector(radius);
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, new JBoundingBox(c - ext, c + ext));
        _probeSphere.Radius = radius;
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _queryHits.Count; i++)
        {
            if (_queryHits[i] is not RigidBodyShape s || ColliderOf(s) is not { } col || !Accepts(col)) continue;
            if (results.Contains(col)) continue;
            JQuaternion q = s.RigidBody.Orientation;
            JVector p = s.RigidBody.Position;
            if (NarrowPhase.Overlap(_probeSphere, s, identity, q, c, p)) results.Add(col);
        }
        _queryHits.Clear();
        return results.Count;
    }
}
