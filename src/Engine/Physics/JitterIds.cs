using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Gridiron.Engine;

/// <summary>
/// The physics package numbers shapes and bodies from one process-wide counter and keys its
/// pairs by those numbers. Whatever is built ahead of time puts the counter back, and takes the
/// numbers it would have had when it is first used, so everything is numbered as if built then.
/// </summary>
internal static class JitterIds
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    public static extern ref ulong Counter(JWorld? w);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong BodyId(RigidBody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeId(Shape s);

    /// <summary>Numbers a body built ahead and its shapes as new ones: shapes first, inner before outer, as they are made.</summary>
    public static void Renew(RigidBody body, List<RigidBodyShape> shapes)
    {
        Renew(shapes);
        Renew(body);
    }

    public static void Renew(RigidBody body) => BodyId(body) = JWorld.RequestId();

    public static void Renew(Shape shape) => ShapeId(shape) = JWorld.RequestId();

    public static void Renew(List<RigidBodyShape> shapes)
    {
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is TransformedShape placed) ShapeId(placed.OriginalShape) = JWorld.RequestId();
            ShapeId(shapes[i]) = JWorld.RequestId();
        }
    }
}
