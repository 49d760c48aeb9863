using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Gridiron.Engine;

/// <summary>
/// The package's world with the lists, tables and passes a scene's physics fills around it. They
/// go on to the next scene together, emptied with their room kept, so a level build sizes none of
/// them again.
/// </summary>
internal sealed class WorldKit
{
    /// <summary>Shapes a level holds at most: its track strips' triangles and everything on them.</summary>
    internal const int Shapes = 1024;

    public WorldKit(JWorld world)
    {
        World = world;
        Triggers = new TriggerPass(ShapeOwners, world);
        // The first scene has no scene before it to take sets from.
        for (var i = 0; i < JitterReserve.Bodies; i++)
        {
            ContactSets.Push(new HashSet<Arbiter>(JitterReserve.ContactSetRoom));
            Links.Push(new List<RigidBody>(JitterReserve.LinkRoom));
        }
    }

    public readonly JWorld World;
    // Sized up front: a body switched on in play must not grow them.
    public readonly List<PhysicsBody> Bodies = new(JitterReserve.Bodies);
    // The same bodies by role, in the same order: most passes need only a few of them.
    public readonly List<PhysicsBody> TriggerBodies = new(JitterReserve.Swept);
    public readonly List<PhysicsBody> RigidBodies = new(JitterReserve.Swept);
    public readonly List<Collider> Colliders = new();
    public readonly List<Collider> PendingColliders = new();
    public readonly List<Rigidbody> PendingRigidbodies = new();
    public readonly List<Collider> ScratchColliders = new();
    public readonly List<Rigidbody> ScratchRigidbodies = new();
    public readonly List<Jitter2.Collision.IDynamicTreeProxy> QueryHits = new(JitterReserve.QueryHits);
    public readonly Dictionary<RigidBodyShape, Collider> ShapeOwners = new(Shapes, ReferenceEqualityComparer.Instance);
    public readonly ContactEvents Contacts = new();
    public readonly TriggerPass Triggers;
    public readonly MeshShapes Meshes = new();
    public readonly Stack<HashSet<Arbiter>> ContactSets = new(JitterReserve.ContactSets);
    public readonly Stack<List<RigidBody>> Links = new(JitterReserve.ContactSets);
    /// <summary>Bodies built ahead for rigid bodies added in play (see PhysicsWorld.KeepBodiesReady).</summary>
    public readonly Stack<PhysicsBody> SpareBodies = new();

    /// <summary>A new body of the package's world, with a contact set and partner list kept from an earlier body.</summary>
    public RigidBody NewBody()
    {
        var j = World.CreateRigidBody();
        JitterReserve.Lend(j, this);
        return j;
    }

    /// <summary>Lets go of everything of the scene that is going; the room stays.</summary>
    public void Clear()
    {
        Bodies.Clear();
        TriggerBodies.Clear();
        RigidBodies.Clear();
        Colliders.Clear();
        PendingColliders.Clear();
        PendingRigidbodies.Clear();
        ScratchColliders.Clear();
        ScratchRigidbodies.Clear();
        QueryHits.Clear();
        ShapeOwners.Clear();
        Contacts.Clear();
        Triggers.Clear();
        Meshes.Clear();
        SpareBodies.Clear();
    }
}
