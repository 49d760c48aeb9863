/*
 * Answers ray casts and sphere overlaps from Jitter's dynamic tree, giving back colliders rather
 * than shapes. Both queries first call EnsureBodies, so colliders enabled since the last step are
 * found too, then put the layer mask and trigger choice in fields that Accepts reads. A ray cast
 * gets its result in two halves: the tree reports the nearest shape that is not a triangle, while
 * its filter tests triangles and notes the nearest, and Raycast keeps the closer. As this state is
 * shared, one query must end before another starts.
 */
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
    private readonly List<IDynamicTreeProxy> _queryHits;
    private readonly SphereShape _probeSphere = new(1f);

    // Triangles are tested here rather than by Jitter: its test excludes the edges, so a ray
    // straight down a shared edge of a flat track found no ground at all.
    private JVector _rayOrigin, _rayDir;
    private float _rayMax, _triLambda;
    private JVector _triNormal;
    private TriangleShape? _triHit;
    /// <summary>
    /// Measured in the triangle's edge weights, not in world units, so the margin grows with the
    /// triangle.
    /// </summary>
    private const float EdgeSlack = 1e-5f;

    private void InitQueries() => _rayFilter = AcceptsProxy;

    /// <summary>
    /// Triangles are tested here as a side effect and then refused, so the tree never reports one;
    /// a hit stays in _triHit.
    /// </summary>
    private bool AcceptsProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || ColliderOf(s) is not { } c || !Accepts(c)) return false;
        if (s is not TriangleShape t) return true;
        TestTriangle(t);
        return false;
    }

    private void TestTriangle(TriangleShape t)
    {
        t.GetWorldVertices(out var a, out var b, out var c);
        var e1 = b - a;
        var e2 = c - a;
        var face = JVector.Cross(e1, e2);
        if (JVector.Dot(face, _rayDir) >= 0f) return; // one-sided, as the mesh is for contacts
        var p = JVector.Cross(_rayDir, e2);
        float det = JVector.Dot(e1, p);
        // This equals minus the face's dot with the ray, so it is positive here; near zero, the
        // ray grazes the plane or the triangle is tiny.
        if (MathF.Abs(det) < 1e-12f) return;
        float inv = 1f / det;
        var s = _rayOrigin - a;
        // With a (0,0,0), b (0,0,1), c (1,0,0) and a ray down from (0.5,2,0.5), u and v are 0.5
        // and lambda is 2: on the edge b-c, and accepted.
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(_rayDir, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return;
        float lambda = JVector.Dot(e2, q) * inv;
        // The direction has unit length, so lambda is a distance; on a tie the triangle tested
        // first stays.
        if (lambda < 0f || lambda > _rayMax || lambda >= _triLambda) return;
        _triLambda = lambda;
        _triHit = t;
        _triNormal = face * (1f / face.Length());
    }

    private bool Accepts(Collider c) =>
        (_queryMask & (1 << c.Owner.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    /// <summary>
    /// The nearest hit along a ray; direction need not be normalised. A ray starting inside a
    /// shape hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused as well.
        if (IsDisposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var dir = direction / len;
        EnsureBodies();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(dir);
        _rayOrigin = o;
        _rayDir = d;
        _rayMax = maxDistance;
        // Must be reset before the cast, since the filter writes these while the tree is walked.
        _triLambda = float.PositiveInfinity;
        _triHit = null;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayFilter, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        // On equal distances the tree's own hit wins.
        if (_triHit != null && (!found || _triLambda < lambda))
        {
            found = true;
            proxy = _triHit;
            normal = _triNormal;
            lambda = _triLambda;
        }
        _triHit = null;
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider) return false;
        hit.Collider = collider;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        var n = JitterMath.ToVector(normal);
        // A start inside a shape leaves no usable normal, and normalising a zero vector would give
        // NaN.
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
        // The box only gathers candidates, corners included; NarrowPhase decides below.
        _world.DynamicTree.Query(_queryHits, new JBoundingBox(c - ext, c + ext));
        _probeSphere.Radius = radius;
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _queryHits.Count; i++)
        {
            if (_queryHits[i] is not RigidBodyShape s || ColliderOf(s) is not { } col || !Accepts(col)) continue;
            // A mesh has one shape per triangle, so its collider can come up many times.
            if (results.Contains(col)) continue;
            JQuaternion q = s.RigidBody.Orientation;
            JVector p = s.RigidBody.Position;
            if (NarrowPhase.Overlap(_probeSphere, s, identity, q, c, p)) results.Add(col);
        }
        _queryHits.Clear();
        return results.Count;
    }
}
