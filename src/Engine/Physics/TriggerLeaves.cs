using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gridiron.Engine;

/// <summary>
/// Moves a trigger's body without a refit of the tree at every step. A pose written through the
/// package puts the shape's leaf back in the tree at once, fitted tight, so the next move leaves it
/// again; here the leaf is given room around the shape and ahead of it, and while the shape stays
/// inside the tree is left as it is. Every query of the tree tests a leaf by its shape's own
/// bounds, so the room never changes what is found. Only for triggers: they meet nothing in the solver.
/// </summary>
internal static class TriggerLeaves
{
    /// <summary>Room on every side of a moving trigger's leaf, as the package gives its own moving leaves.</summary>
    public const float Room = 0.1f;

    /// <summary>Steps like its last the leaf also reaches ahead: a trigger mostly keeps on as it went.</summary>
    public const float Ahead = 4f;

    /// <summary>Writes the pose; false leaves the body to the package's own setters.</summary>
    public static bool TryPlace(RigidBody j, in JVector position, in JQuaternion orientation)
    {
        // What the package's setter does besides the refit is moot only for a kinematic body
        // without contacts or swept bounds: its inertia stays zero and it has no contacts to forget.
        if (j.MotionType != MotionType.Kinematic || j.EnableCcd || j.Contacts.Count != 0) return false;
        ref var data = ref j.Data;
        var step = position - data.Position;
        data.Position = position;
        data.Orientation = orientation;
        var tree = j.World.DynamicTree;
        var shapes = j.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            ((IUpdatableBoundingBox)shape).UpdateWorldBoundingBox(0f);
            var box = shape.WorldBoundingBox;
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            var nodes = tree.Nodes;
            if (node >= 0 && node < nodes.Length && nodes[node].ExpandedBox.Contains(box)) continue;
            Refit(tree, shape, box, step);
        }
        j.SetActivationState(true);
        return true;
    }

    /// <summary>The package's own refit of one leaf, the leaf taking the room round the shape.</summary>
    private static void Refit(DynamicTree tree, RigidBodyShape shape, in JBoundingBox box, in JVector step)
    {
        IDynamicTreeProxy proxy = shape;
        OverlapCheckRemove(tree, tree.Root, proxy.NodePtr);
        InternalRemoveProxy(tree, proxy, false);
        // A new leaf is cut to the shape's bounds as they are when it goes in.
        var room = new JVector(Room, Room, Room);
        var ahead = step * Ahead;
        SetWorldBoundingBox(shape, new JBoundingBox(box.Min + JVector.Min(ahead, JVector.Zero) - room, box.Max + JVector.Max(ahead, JVector.Zero) + room));
        InternalAddProxy(tree, proxy, false);
        SetWorldBoundingBox(shape, box);
        OverlapCheckAdd(tree, tree.Root, proxy.NodePtr);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckRemove")]
    private static extern void OverlapCheckRemove(DynamicTree tree, int root, int node);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckAdd")]
    private static extern void OverlapCheckAdd(DynamicTree tree, int root, int node);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalRemoveProxy")]
    private static extern void InternalRemoveProxy(DynamicTree tree, IDynamicTreeProxy proxy, bool balance);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalAddProxy")]
    private static extern void InternalAddProxy(DynamicTree tree, IDynamicTreeProxy proxy, bool balance);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_WorldBoundingBox")]
    private static extern void SetWorldBoundingBox(Shape shape, JBoundingBox box);
}
