using System.Numerics;
using Jitter2.Dynamics;

namespace Gridiron.Engine;

/// <summary>
/// Makes its object's colliders (and those of its children) one simulated body. Dynamic bodies
/// write their pose back to the transform after each step; kinematic ones follow the transform.
/// Values set before the body exists are applied when it is built.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _mass = 1f;
    private bool _ccd;
    private float _bounciness;
    private float _friction = 0.2f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _freezeRotation;

    internal PhysicsBody? Body;
    internal bool Registered;
    /// <summary>The body kept while switched off, taken up again when switched back on.</summary>
    internal PhysicsBody? Parked;
    private RigidBody? Live => Body?.Jitter;

    /// <summary>
    /// Switched off when the level is built, its body (and its colliders' shapes) is still built
    /// then, so switching it on in play builds nothing. Off for spare parts that are many and
    /// seldom used, where the room would cost every level more than it saves.
    /// </summary>
    public bool BuildAhead { get; set; } = true;

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; Body?.ApplyMotionType(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Live is { } b) b.AffectedByGravity = value; }
    }

    public Vector3 Velocity
    {
        get => Live is { } b ? JitterMath.ToVector(b.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Live is { } b && !_isKinematic) { b.Velocity = JitterMath.ToJ(value); Wake(b); }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Live is { } b ? JitterMath.ToVector(b.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Live is { } b && !_isKinematic) { b.AngularVelocity = JitterMath.ToJ(value); Wake(b); }
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            Live?.SetMassInertia(value);
        }
    }

    /// <summary>Swept contacts for fast bodies; bounciness is restored after swept impacts.</summary>
    public bool ContinuousDetection
    {
        get => _ccd;
        set { _ccd = value; if (Live is { } b) b.EnableCcd = value; }
    }

    /// <summary>0 = no bounce, 1 = full bounce; the larger of two touching bodies' values wins.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); if (Live is { } b) b.Restitution = _bounciness; }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); if (Live is { } b) b.Friction = _friction; }
    }

    /// <summary>Per-second damping rate of the linear speed (0 = none, the ball's setting).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Per-second damping rate of the spin.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Max(0f, value); ApplyDamping(); }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (Live is { } b) b.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All; }
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (Live is { } b)
        {
            if (_isKinematic) return;
            var j = JitterMath.ToJ(impulse);
            b.ApplyImpulse(j);
            Wake(b);
        }
        else _velocity += impulse / _mass;
    }

    public void AddImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        if (Live is { } b)
        {
            if (_isKinematic) return;
            var j = JitterMath.ToJ(impulse);
            var p = JitterMath.ToJ(worldPoint);
            b.ApplyImpulse(j, p);
            Wake(b);
        }
        else _velocity += impulse / _mass;
    }

    protected internal override void OnEnabled() => Scene.Physics.Register(this);
    protected internal override void OnDisabled() => Scene.Physics.Unregister(this);
    protected internal override void OnDestroyed() => Scene.Physics.Forget(this);

    /// <summary>Copies every setting onto a freshly built body.</summary>
    internal void ApplyTo(RigidBody b)
    {
        b.AffectedByGravity = _useGravity;
        b.SetMassInertia(_mass);
        b.EnableCcd = _ccd;
        b.Restitution = _bounciness;
        b.Friction = _friction;
        b.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        ApplyDamping();
        if (!_isKinematic)
        {
            b.Velocity = JitterMath.ToJ(_velocity);
            b.AngularVelocity = JitterMath.ToJ(_angularVelocity);
        }
    }

    /// <summary>Keeps the last known velocity for when the body is rebuilt.</summary>
    internal void CaptureVelocity(RigidBody b)
    {
        _velocity = JitterMath.ToVector(b.Velocity);
        _angularVelocity = JitterMath.ToVector(b.AngularVelocity);
    }

    // Jitter damps per step; ours is a per-second rate, as v /= 1 + rate * dt.
    private void ApplyDamping()
    {
        if (Live is not { } b) return;
        const float dt = GameTime.FrameSeconds;
        float lin = _linearDamping * dt / (1f + _linearDamping * dt);
        float ang = _angularDamping * dt / (1f + _angularDamping * dt);
        b.Damping = (lin, ang);
    }

    private static void Wake(RigidBody b)
    {
        if (!b.IsActive) b.SetActivationState(true);
    }
}
