using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gridiron.Engine;

/// <summary>Builds Jitter shapes for a collider, with the object's scale baked in.</summary>
internal static class ShapeFactory
{
    private const float MinExtent = 1e-3f;

    /// <summary>
    /// Adds the collider's shapes to results; meshes are built by the world's MeshShapes. offset/rotation place the shape in the body's frame
    /// (zero and identity when the collider owns its body).
    /// </summary>
    public static void Build(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> results)
    {
        var s = Vector3.Abs(scale);
        var center = offset + Vector3.Transform(c.Center * scale, rotation);
        switch (c)
        {
            case BoxCollider box:
                Place(new BoxShape(JitterMath.ToJ(Vector3.Max(Vector3.Abs(box.Size) * s, new Vector3(MinExtent)))), center, rotation, results);
                break;
            case SphereCollider sphere:
                Place(new SphereShape(Math.Max(MathF.Abs(sphere.Radius) * MaxAxis(s), MinExtent)), center, rotation, results);
                break;
            case CapsuleCollider cap:
                BuildCapsule(cap, s, center, rotation, results);
                break;
        }
    }

    /// <summary>
    /// Whether the collider's shape, placed so in its body, goes in as it is, unwrapped: then
    /// placements that differ by rounding alone build the same shape.
    /// </summary>
    public static bool Unplaced(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (c is MeshCollider) return false;
        var center = offset + Vector3.Transform(c.Center * scale, rotation);
        if (c is CapsuleCollider { Direction: 0 or 2 }) return false;
        return !Moves(center) && !Turns(rotation);
    }

    /// <summary>
    /// Sizes a collider's own box or sphere, kept from its last body (off its pivot: moved as
    /// well), for a new scale as Build would make it in a body of its own; false for any other shape.
    /// </summary>
    public static bool Resize(Collider c, Vector3 scale, RigidBodyShape shape)
    {
        var center = c.Center * scale;
        var placed = shape as TransformedShape;
        // Wrapped now and wrapped when built, or neither.
        if ((placed != null) != Moves(center)) return false;
        var inner = placed?.OriginalShape ?? shape;
        var s = Vector3.Abs(scale);
        switch (c, inner)
        {
            case (BoxCollider box, BoxShape b):
                b.Size = JitterMath.ToJ(Vector3.Max(Vector3.Abs(box.Size) * s, new Vector3(MinExtent)));
                break;
            case (SphereCollider sphere, SphereShape b):
                b.Radius = Math.Max(MathF.Abs(sphere.Radius) * MaxAxis(s), MinExtent);
                break;
            default:
                return false;
        }
        if (placed != null) placed.Translation = JitterMath.ToJ(center);
        return true;
    }

    private static bool Moves(Vector3 offset) => offset.LengthSquared() > 1e-12f;
    private static bool Turns(Quaternion rotation) => MathF.Abs(rotation.W) < 1f - 1e-6f;

    private static void BuildCapsule(CapsuleCollider cap, Vector3 s, Vector3 center, Quaternion rotation, List<RigidBodyShape> results)
    {
        int axis = Math.Clamp(cap.Direction, 0, 2);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float radius = Math.Max(MathF.Abs(cap.Radius) * across, MinExtent);
        // Height includes both round caps, so they come off the length: height 2, radius 0.5 and
        // scale (1, 3, 1) along y give 6 - 1 = 5. A capsule shorter than its caps gets 0, a plain
        // ball.
        float length = Math.Max(MathF.Abs(cap.Height) * along - 2f * radius, 0f);
        // Jitter's capsule runs along its local y.
        var turn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        Place(new CapsuleShape(radius, length), center, rotation * turn, results);
    }

    private static void Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation, List<RigidBodyShape> results)
    {
        if (!Moves(offset) && !Turns(rotation)) { results.Add(shape); return; }
        results.Add(new TransformedShape(shape, JitterMath.ToJ(offset), JitterMath.ToMatrix(rotation)));
    }

    private static float MaxAxis(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
