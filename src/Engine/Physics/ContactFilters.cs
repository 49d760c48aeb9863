using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gridiron.Engine;

/// <summary>Keeps triggers out of the solver and applies the layer collision matrix.</summary>
internal sealed class LayerPairFilter(PhysicsWorld owner) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody.Tag is not PhysicsBody ba || b.RigidBody.Tag is not PhysicsBody bb) return true;
        if (ba.IsTrigger || bb.IsTrigger) return false;
        if (!Physics.AnyIgnoredLayers) return true;
        var ca = owner.ColliderOf(a);
        var cb = owner.ColliderOf(b);
        return ca is null || cb is null || !Physics.IgnoresLayers(ca.Owner.Layer, cb.Owner.Layer);
    }
}

/// <summary>
/// A ball rolling over a triangle mesh hops where contacts land on triangle edges off-centre.
/// After the stock edge filter, sphere-on-triangle contacts are moved straight under the ball.
/// </summary>
internal sealed class RollingContactFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (penetration < 0f) return true;
        if (shapeA is SphereShape sa && shapeB is TriangleShape)
        {
            // The normal points from A to B: straight from the centre toward the surface.
            var c = sa.RigidBody.Position;
            pointA = c + normal * sa.Radius;
            pointB = c + normal * (sa.Radius - penetration);
        }
        else if (shapeB is SphereShape sb && shapeA is TriangleShape)
        {
            var c = sb.RigidBody.Position;
            pointB = c - normal * sb.Radius;
            pointA = c - normal * (sb.Radius - penetration);
        }
        return true;
    }
}
