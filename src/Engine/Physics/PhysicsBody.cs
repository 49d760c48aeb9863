using System.Numerics;
using Jitter2.Dynamics;

namespace Gridiron.Engine;

internal enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>
/// One Jitter body and what drives it: a Rigidbody (with the colliders under it), or a single
/// collider that follows its transform. Triggers always get a body of their own.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(int id, RigidBody jitter, Transform transform, Rigidbody? rigidbody, bool isTrigger, bool isMesh)
    {
        Id = id;
        Jitter = jitter;
        Transform = transform;
        Rigidbody = rigidbody;
        IsTrigger = isTrigger;
        IsMesh = isMesh;
        jitter.Tag = this;
    }

    public readonly int Id;
    public readonly RigidBody Jitter;
    public readonly Transform Transform;
    public readonly Rigidbody? Rigidbody;
    public readonly bool IsTrigger;
    public readonly bool IsMesh;
    public readonly List<Collider> Colliders = new(1);
    public BodyKind Kind;
    /// <summary>The rigid body this body's colliders belong to, if any: its own parts never meet.</summary>
    public Rigidbody? Group;
    public bool Removed;

    /// <summary>Transform version last pushed to or pulled from the body: a change means someone moved it.</summary>
    public int SeenVersion;
    public Vector3 BuiltScale;

    // Swept impacts lose their bounce; these restore it after the step.
    public Vector3 PreStepVelocity;
    public Vector3 ImpactNormal;
    public int ImpactSteps;
    /// <summary>The partner of the impact kept, and whether it was noted in this step.</summary>
    public int ImpactOther;
    public bool ImpactFresh;

    public SceneObject Owner => Transform.Owner;
    public bool IsStaticKind => Kind == BodyKind.Static;

    /// <summary>Follows the Rigidbody's IsKinematic flag.</summary>
    public void ApplyMotionType()
    {
        if (Rigidbody is null || Removed) return;
        if (Rigidbody.IsKinematic)
        {
            if (Kind == BodyKind.Kinematic) return;
            Kind = BodyKind.Kinematic;
            Jitter.MotionType = MotionType.Kinematic;
            Jitter.Velocity = default;
            Jitter.AngularVelocity = default;
        }
        else
        {
            if (Kind == BodyKind.Dynamic) return;
            Kind = BodyKind.Dynamic;
            Jitter.MotionType = MotionType.Dynamic;
            Jitter.SetMassInertia(Rigidbody.Mass);
        }
        Jitter.SetActivationState(true);
    }

    public void PushPose()
    {
        Jitter.Position = JitterMath.ToJ(Transform.Position);
        Jitter.Orientation = JitterMath.ToJ(Transform.Rotation);
        SeenVersion = Transform.Version;
    }
}
