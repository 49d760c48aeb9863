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
/// A ball rolling over a triangle mesh hops where contacts land on triangle edges: off-centre
/// points and tilted edge normals kick it upward. After the stock edge filter, a sphere's contact
/// with a triangle takes the face normal when it is within <see cref="SnapAngleCos"/> of it (seams
/// between strips and near-coplanar neighbours), and its points move straight under the centre.
/// </summary>
internal sealed class RollingContactFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    /// <summary>cos 40 degrees: steeper contacts are real kerbs and steps and stay as they are.</summary>
    private const float SnapAngleCos = 0.766f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (shapeA is SphereShape sa && shapeB is TriangleShape tb)
        {
            // The normal pushes B away from A: from the ball down into the surface.
            var up = -normal;
            Recentre(sa, tb, ref pointA, ref pointB, ref up, ref penetration);
            normal = -up;
        }
        else if (shapeB is SphereShape sb && shapeA is TriangleShape ta)
        {
            Recentre(sb, ta, ref pointB, ref pointA, ref normal, ref penetration);
        }
        return true;
    }

    /// <param name="up">Contact normal from the surface toward the ball centre.</param>
    private static void Recentre(SphereShape sphere, TriangleShape triangle, ref JVector onSphere, ref JVector onTriangle,
        ref JVector up, ref float penetration)
    {
        var c = sphere.RigidBody.Position;
        float r = sphere.Radius;
        triangle.GetWorldVertices(out var a, out var b, out var d);
        var face = JVector.Cross(b - a, d - a);
        float len = face.Length();
        if (len > 1e-12f)
        {
            face *= 1f / len;
            if (JVector.Dot(face, c - a) < 0f) face = -face;
            if (JVector.Dot(up, face) >= SnapAngleCos)
            {
                up = face;
                // Negative for the swept contacts ahead of the ball: the gap to the face's plane.
                penetration = r - JVector.Dot(c - a, face);
            }
        }
        onSphere = c - up * r;
        onTriangle = c - up * (r - penetration);
    }
}
