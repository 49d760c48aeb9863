using System.Numerics;

namespace Gridiron.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit; for a ray starting inside a shape, the reverse of the ray.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>
/// A solid contact as one side sees it. The instance is reused: read it inside the callback and
/// do not keep it.
/// </summary>
public sealed class Collision
{
    public Collider Other { get; internal set; } = null!;
    /// <summary>First contact point in world space (zero on exit).</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact normal pointing away from Other, toward this side (zero on exit).</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>This side's velocity minus Other's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public Transform Transform => Other.Transform;
}
