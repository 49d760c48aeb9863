using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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
        Owner = transform.Owner;
        jitter.Tag = this;
    }

    /// <summary>A spare, built ahead for a rigid body play adds later; <see cref="Adopt"/> gives it its owner before any use.</summary>
    public PhysicsBody(RigidBody jitter)
    {
        Jitter = jitter;
        Transform = null!;
        Owner = null!;
        jitter.Tag = this;
    }

    /// <summary>A spare becomes the body of a rigid body added in play.</summary>
    public void Adopt(Rigidbody rb)
    {
        Transform = rb.Transform;
        Owner = rb.Owner;
        Rigidbody = rb;
    }

    /// <summary>Renewed when a kept body comes back, so it sorts and pairs as a new body would.</summary>
    public int Id { get; private set; }
    public readonly RigidBody Jitter;
    public Transform Transform { get; private set; }
    public Rigidbody? Rigidbody { get; private set; }
    public readonly bool IsTrigger;
    public readonly bool IsMesh;
    public readonly List<Collider> Colliders = new(1);
    public BodyKind Kind;
    /// <summary>The rigid body this body's colliders belong to, if any: its own parts never meet.</summary>
    public Rigidbody? Group;
    public bool Removed;
    /// <summary>Built ahead for a collider that starts switched off, never yet in play: it takes a new body's ids when first taken up.</summary>
    public bool Unborn;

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

    /// <summary>Bumped whenever shapes join or leave the body: the trigger pass then probes it afresh.</summary>
    public int ShapeVersion;
    /// <summary>Set by the trigger pass: the pose or the shapes changed since its last run.</summary>
    public bool Moved;
    /// <summary>A trigger's only shape and its box when the pass last probed it; while it stands still both hold.</summary>
    public RigidBodyShape? ProbedShape;
    public JBoundingBox ProbedBox;
    private JVector _probedPosition;
    private JQuaternion _probedOrientation;
    private int _probedShapes = -1;
    private BodyKind _probedKind;
    private int _probedSeen = -1;
    private int _probedLayer;

    // The tree places new shapes during the next solver step: until then the tree's answers about them are not final.
    private int _unsettledSteps;

    /// <summary>
    /// Whether the body moved or changed shape since the last call, which becomes the new reference;
    /// stepped says a solver step ran since the last call.
    /// </summary>
    public bool TakeMoved(bool stepped)
    {
        // Nothing moves a static body but a pose push, which notes the transform's version: most
        // bodies of a level are static, and this spares reading their pose back.
        if (Kind == BodyKind.Static && _probedKind == BodyKind.Static && SeenVersion == _probedSeen
            && _probedShapes == ShapeVersion && _unsettledSteps == 0)
        {
            int was = _probedLayer;
            _probedLayer = Owner.Layer;
            return _probedLayer != was;
        }
        _probedSeen = SeenVersion;
        ref readonly var data = ref Jitter.Data;
        var pos = data.Position;
        var rot = data.Orientation;
        if (_probedShapes != ShapeVersion) _unsettledSteps = 2;
        else if (stepped && _unsettledSteps > 0) _unsettledSteps--;
        // A change of kind or layer decides pairs as a move would.
        int layer = Owner.Layer;
        bool moved = _unsettledSteps > 0 || pos != _probedPosition || rot != _probedOrientation || Kind != _probedKind || layer != _probedLayer;
        _probedPosition = pos;
        _probedOrientation = rot;
        _probedKind = Kind;
        _probedLayer = layer;
        _probedShapes = ShapeVersion;
        return moved;
    }

    /// <summary>
    /// A body kept aside while its owner is switched off comes back as a new one would be built:
    /// a fresh id, and nothing remembered of its last life.
    /// </summary>
    public void Revive(int id)
    {
        Id = id;
        Removed = false;
        Group = null;
        PreStepVelocity = ImpactNormal = default;
        ImpactSteps = ImpactOther = 0;
        ImpactFresh = false;
        Moved = false;
        ProbedShape = null;
        _probedPosition = default;
        _probedOrientation = default;
        _probedShapes = -1;
        _probedKind = default;
        _probedSeen = -1;
        _probedLayer = 0;
        _unsettledSteps = 0;
    }

    /// <summary>Kept here: the trigger pass reads its layer for every body, every frame.</summary>
    public SceneObject Owner { get; private set; }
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
