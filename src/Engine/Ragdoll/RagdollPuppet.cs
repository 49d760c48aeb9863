using System.Numerics;

namespace Gridiron.Engine;

public enum PuppetState { Alive, Dead }

/// <summary>Active: the body follows the animation as a kinematic body. Disabled: no body at all.</summary>
public enum PuppetMode { Active, Disabled }

/// <summary>
/// A character's physical double. Alive, the animation drives the body; killed, a capsule body
/// takes over the target's pose, goes limp under gravity and the target follows it down.
/// </summary>
public sealed class RagdollPuppet : Component, ILateFrameUpdate
{
    private Rigidbody? _body;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _restOffset;

    /// <summary>The animated body this puppet mirrors, and drives while dead.</summary>
    public Transform? Target { get; set; }
    public PuppetState state { get; private set; } = PuppetState.Alive;
    public PuppetMode mode { get; private set; } = PuppetMode.Active;
    public float Height { get; set; } = 1.8f;
    public float Radius { get; set; } = 0.3f;
    public float Mass { get; set; } = 60f;
    /// <summary>Layer of the body, kept off the layers the game ray casts against.</summary>
    public int BodyLayer { get; set; }
    /// <summary>Sideways push at the shoulders when killed, so it topples rather than stands.</summary>
    public Vector3 KillPush { get; set; } = new(0, 0, -1.5f);
    public bool IsLimp => state == PuppetState.Dead;
    public Rigidbody? Body => _body;

    protected internal override void OnCreated()
    {
        Owner.Layer = BodyLayer;
        var cap = Owner.AddComponent<CapsuleCollider>();
        cap.Radius = Radius;
        cap.Height = Height;
        // The body's origin is its centre of mass: keep it mid-height so it can topple.
        cap.Center = Vector3.Zero;
        _body = Owner.AddComponent<Rigidbody>();
        _body.Mass = Mass;
        _body.IsKinematic = true;
        _body.UseGravity = false;
        _body.AngularDamping = 0.6f;
        _body.LinearDamping = 0.1f;
        _body.Friction = 0.8f;
        if (Target != null)
        {
            _restOffset = Target.LocalPosition;
            _restRotation = Target.LocalRotation;
        }
    }

    /// <summary>The body goes limp and falls.</summary>
    public void Kill()
    {
        if (state == PuppetState.Dead) return;
        state = PuppetState.Dead;
        if (_body == null) return;
        if (Target != null) Transform.SetPositionAndRotation(Target.Position + Target.Up * (Height * 0.5f), Target.Rotation);
        _body.IsKinematic = false;
        _body.UseGravity = true;
        _body.ContinuousDetection = true;
        _body.Velocity = Vector3.Zero;
        var top = Transform.Position + Transform.Up * (Height * 0.5f);
        _body.AddImpulseAt(Transform.TransformDirection(KillPush) * Mass, top);
    }

    /// <summary>Back on its feet: the animation drives the body again.</summary>
    public void SetAlive(PuppetMode newMode = PuppetMode.Active)
    {
        state = PuppetState.Alive;
        SetMode(newMode);
        if (_body != null)
        {
            _body.IsKinematic = true;
            _body.UseGravity = false;
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        if (Target != null)
        {
            Target.LocalPosition = _restOffset;
            Target.LocalRotation = _restRotation;
        }
    }

    public void SetMode(PuppetMode newMode) => mode = newMode;

    public void OnLateFrame()
    {
        if (Target == null) return;
        if (state == PuppetState.Dead) Target.SetPositionAndRotation(Transform.Position - Transform.Up * (Height * 0.5f), Transform.Rotation);
        else if (mode == PuppetMode.Active) Transform.SetPositionAndRotation(Target.Position + Target.Up * (Height * 0.5f), Target.Rotation);
    }
}
