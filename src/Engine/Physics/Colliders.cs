using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gridiron.Engine;

/// <summary>
/// Base of every collider. Without an enabled rigid body in its parents it follows its transform:
/// static until it first moves, kinematic after that. Changing a shape property rebuilds the shape.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // Physics bookkeeping; owned by PhysicsWorld.
    internal int PhysicsId;
    internal bool Registered;
    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    // Switched off, a collider keeps its body and shapes for when it comes back, unless its shape
    // changes meanwhile (ShapeStamp moves on) or it now belongs to another body.
    internal PhysicsBody? Parked;
    internal int ShapeStamp, ParkedStamp;
    internal Vector3 ParkedScale, ParkedOffset;
    internal Quaternion ParkedRotation;
    internal Rigidbody? ParkedOwner;
    // Shapes built ahead while it was still switched off: they take new shapes' ids when first used.
    internal bool ShapesUnborn;

    /// <summary>The shape stays as it is: only the body it sits in changes (a held ball's, a thrown one's).</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) Scene.Physics.Rebuild(this, keepShapes: true);
        }
    }
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; ShapeChanged(); } }
    public Rigidbody? AttachedRigidbody => Owner.GetComponentInParent<Rigidbody>();

    protected internal override void OnEnabled() => Scene.Physics.Register(this);
    protected internal override void OnDisabled() => Scene.Physics.Unregister(this);
    protected internal override void OnDestroyed() => Scene.Physics.Forget(this);

    protected void ShapeChanged()
    {
        ShapeStamp++;
        if (Registered) Scene.Physics.Rebuild(this);
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { if (_size == value) return; _size = value; ShapeChanged(); } }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; ShapeChanged(); } }
}

/// <summary>A capsule along its local axis Direction (0 = x, 1 = y, 2 = z); Height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { if (_height == value) return; _height = value; ShapeChanged(); } }
    public int Direction { get => _direction; set { if (_direction == value) return; _direction = value; ShapeChanged(); } }
}

/// <summary>
/// A static triangle mesh (one-sided: rays from below pass through). Vertices are baked with the
/// object's scale when the body is built, and again whenever the mesh's Version changes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private MeshData? _mesh;
    internal int BuiltVersion = -1;
    public MeshData? Mesh { get => _mesh; set { if (_mesh == value) return; _mesh = value; ShapeChanged(); } }
}
