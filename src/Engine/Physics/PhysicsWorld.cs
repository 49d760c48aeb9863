using System.Numerics;

namespace Gridiron.Engine;

/// <summary>The scene's physics world. Placeholder: the Jitter2 adapter replaces the body of this class.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public PhysicsWorld(Scene scene) => Scene = scene;
    public Scene Scene { get; }
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    internal void Step() { }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        return false;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers) => 0;

    public void Dispose() { }
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>Queries against the current scene's physics.</summary>
public static class Physics
{
    private static PhysicsWorld World => (Scene.Current ?? throw new InvalidOperationException("No scene is loaded.")).Physics;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>The nearest hit along a ray; direction need not be normalised. Triggers only when asked.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask, bool hitTriggers = false) =>
        World.OverlapSphere(center, radius, results, layerMask, hitTriggers);
}

/// <summary>Base of every collider. Without a rigid body on its object it follows its transform as a kinematic or static body.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }
    public Rigidbody? AttachedRigidbody => Owner.GetComponentInParent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along its local axis Direction (0 = x, 1 = y, 2 = z); Height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;
}

/// <summary>A static triangle mesh (one-sided: rays from below pass through).</summary>
public sealed class MeshCollider : Collider
{
    public MeshData? Mesh { get; set; }
}

public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Mass { get; set; } = 1f;
    public bool ContinuousDetection { get; set; }
    public float Bounciness { get; set; }
    public float Friction { get; set; } = 0.2f;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;
    public bool FreezeRotation { get; set; }
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / Mass;
    public void AddImpulseAt(Vector3 impulse, Vector3 worldPoint) => AddImpulse(impulse);
}

public sealed class Collision
{
    public Collider Other { get; internal set; } = null!;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}
