using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Gridiron.Engine;

/// <summary>
/// The scene's physics world. Bodies are built lazily for enabled colliders and rigid bodies;
/// each <see cref="Step"/> pushes moved transforms to bodies, steps the simulation, writes dynamic
/// poses back, then reports contacts and trigger overlaps on the main thread.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body further than this from its transform jumps instead of sweeping there.</summary>
    public const float TeleportDistance = 2f;

    private readonly WorldKit _kit;
    private readonly JWorld _world;
    // All handed on with the world from the scene before, emptied (see WorldKit).
    private readonly List<PhysicsBody> _bodies, _triggerBodies, _rigidBodies;
    private readonly List<Collider> _colliders, _pendingColliders, _scratchColliders;
    private readonly List<Rigidbody> _pendingRigidbodies, _scratchRigidbodies;
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners;
    private readonly ContactEvents _contacts;
    private readonly TriggerPass _triggers;
    private int _scannedComponents = -1, _scannedFrame = -1;
    private readonly int _buildFrame = GameTime.Frame;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private int _nextId;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _kit = JitterWorlds.Take();
        _world = _kit.World;
        _world.SubstepCount = 4;
        _world.SolverIterations = (6, 2);
        _world.SolveMode = SolveMode.Deterministic;
        _world.Gravity = JitterMath.ToJ(_gravity);
        _world.BroadPhaseFilter = new LayerPairFilter(this);
        _world.NarrowPhaseFilter = new RollingContactFilter(_world.NarrowPhaseFilter);
        JitterReserve.Apply(_world);
        (_bodies, _triggerBodies, _rigidBodies) = (_kit.Bodies, _kit.TriggerBodies, _kit.RigidBodies);
        (_colliders, _pendingColliders, _scratchColliders) = (_kit.Colliders, _kit.PendingColliders, _kit.ScratchColliders);
        (_pendingRigidbodies, _scratchRigidbodies) = (_kit.PendingRigidbodies, _kit.ScratchRigidbodies);
        _shapeOwners = _kit.ShapeOwners;
        _queryHits = _kit.QueryHits;
        _contacts = _kit.Contacts;
        _triggers = _kit.Triggers;
        _triggers.Begin();
        InitQueries();
    }

    public Scene Scene { get; }
    public bool IsDisposed { get; private set; }

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (!IsDisposed) _world.Gravity = JitterMath.ToJ(value); }
    }

    /// <summary>Bodies in the world (for tests and diagnostics).</summary>
    public int BodyCount => IsDisposed ? 0 : _bodies.Count;

    internal JWorld Jitter => _world;
    internal WorldKit Kit => _kit;

    /// <summary>Stopwatch ticks of the last <see cref="Step"/>, and of the solver inside it (benchmarks).</summary>
    internal long LastStepTicks, LastSolverTicks;

    /// <summary>Bytes the last step allocated building bodies, inside the solver, and in contact and trigger callbacks (for the allocation bench).</summary>
    internal long LastBuildBytes, LastSolverBytes, LastCallbackBytes;

    // Once disposed, the tables are the next scene's: an old world answers and changes nothing.
    internal Collider? ColliderOf(RigidBodyShape shape) => IsDisposed ? null : _shapeOwners.GetValueOrDefault(shape);

    // ---- registration -------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered || IsDisposed) return;
        c.Registered = true;
        if (c.PhysicsId == 0) c.PhysicsId = ++_nextId;
        _colliders.Add(c);
        _pendingColliders.Add(c);
    }

    /// <summary>Switched off: its body is kept aside, out of the world's reach, for when it comes back.</summary>
    internal void Unregister(Collider c)
    {
        if (!c.Registered || IsDisposed) return;
        c.Registered = false;
        _colliders.Remove(c);
        _pendingColliders.Remove(c);
        // A destroyed component goes for good; a whole object being destroyed is only known
        // after it is switched off, and Forget then lets its kept body go.
        Detach(c, park: !c.IsDestroyed);
    }

    /// <summary>Destroyed: nothing is kept.</summary>
    internal void Forget(Collider c)
    {
        Unregister(c);
        c.Shapes.Clear();
        if (c.Parked is { } parked) Discard(parked);
        c.Parked = null;
        c.ParkedOwner = null;
    }

    /// <summary>Builds the collider again at the next step; keepShapes lets it take up its shapes as they are if nothing changed.</summary>
    internal void Rebuild(Collider c, bool keepShapes = false)
    {
        if (!c.Registered || IsDisposed) return;
        Detach(c, park: keepShapes);
        if (!_pendingColliders.Contains(c)) _pendingColliders.Add(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered || IsDisposed) return;
        rb.Registered = true;
        _pendingRigidbodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered || IsDisposed) return;
        rb.Registered = false;
        _pendingRigidbodies.Remove(rb);
        if (rb.Body is not { } body) return;
        rb.CaptureVelocity(body.Jitter);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        // Usually its colliders are switched off with it: they keep their shapes for its return.
        foreach (var c in _scratchColliders) Rebuild(c, keepShapes: true);
        _scratchColliders.Clear();
        rb.Body = null;
        if (TearingDown || rb.IsDestroyed) { RemoveBody(body); return; }
        Park(body);
        // Out of the solver until it comes back: a static body with no shapes meets nothing.
        body.Jitter.MotionType = MotionType.Static;
        rb.Parked = body;
    }

    internal void Forget(Rigidbody rb)
    {
        Unregister(rb);
        if (rb.Parked is { } parked) Discard(parked);
        rb.Parked = null;
    }

    /// <summary>Builds the bodies of everything enabled since the last call.</summary>
    internal void EnsureBodies()
    {
        if (IsDisposed) return;
        // Once a frame while the level is built and first stepped, which ask the world many
        // questions as they go; then whenever something was added, so what play makes switched
        // off is ready in the frame it is made.
        if (Scene.ComponentCount != _scannedComponents && (GameTime.Frame != _scannedFrame || GameTime.Frame > _buildFrame + 1)) BuildDormant();
        if (_pendingRigidbodies.Count > 0)
        {
            for (var i = 0; i < _pendingRigidbodies.Count; i++)
            {
                var rb = _pendingRigidbodies[i];
                if (rb.Registered && rb.Body is null) CreateBody(rb);
            }
            _pendingRigidbodies.Clear();
            // Colliders that were built on their own before their rigid body came along join it,
            // taking their shapes along where they fit.
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.Body is { Rigidbody: null } && !c.IsTrigger && c is not MeshCollider && FindRigidbody(c) is { Body: not null })
                    Rebuild(c, keepShapes: true);
            }
        }
        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (c.Registered && c.Body is null) Build(c);
        }
        _pendingColliders.Clear();
    }

    /// <summary>
    /// Rigid bodies and colliders that start switched off get their bodies and shapes now, kept
    /// aside as a switched-off one's are, so switching them on in play builds nothing. The
    /// package's counter is put back: they take their numbers when first taken up.
    /// </summary>
    private void BuildDormant()
    {
        _scannedComponents = Scene.ComponentCount;
        _scannedFrame = GameTime.Frame;
        ulong ids = JitterIds.Counter(null);
        _scratchRigidbodies.Clear();
        Scene.FindAll(_scratchRigidbodies);
        foreach (var rb in _scratchRigidbodies)
        {
            if (rb.Registered || rb.Parked != null || rb.Body != null || !rb.BuildAhead) continue;
            var j = _kit.NewBody();
            j.MotionType = MotionType.Static;
            _contacts.Watch(j);
            rb.Parked = new PhysicsBody(0, j, rb.Transform, rb, false, false) { Removed = true, Unborn = true };
        }
        _scratchRigidbodies.Clear();
        _scratchColliders.Clear();
        Scene.FindAll(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.Registered || c.Parked != null || c.Body != null || c.Shapes.Count > 0 || c is MeshCollider) continue;
            var group = c.AttachedRigidbody;
            if (group is { BuildAhead: false }) continue;
            var t = c.Transform;
            var scale = t.LossyScale;
            var owner = c.IsTrigger ? null : group;
            if (owner != null)
            {
                // It joins its rigid body's body: only its shapes, placed in that body's frame.
                var rt = owner.Transform;
                var offset = rt.InverseTransformPointUnscaled(t.Position);
                var rotation = Quaternion.Normalize(Quaternion.Inverse(rt.Rotation) * t.Rotation);
                ShapeFactory.Build(c, scale, offset, rotation, c.Shapes);
                c.ParkedOffset = offset;
                c.ParkedRotation = rotation;
                // The room its rigid body gets with its first solid shape.
                if (c.Shapes.Count > 0 && owner.Parked is { Unborn: true } kept) JitterReserve.Apply(kept.Jitter, JitterReserve.MovingContacts);
            }
            else
            {
                ShapeFactory.Build(c, scale, Vector3.Zero, Quaternion.Identity, c.Shapes);
                if (c.Shapes.Count == 0) continue;
                var j = _kit.NewBody();
                j.MotionType = MotionType.Static;
                c.Parked = new PhysicsBody(0, j, t, null, c.IsTrigger, false) { Removed = true, Unborn = true };
            }
            c.ShapesUnborn = c.Shapes.Count > 0;
            c.ParkedScale = scale;
            c.ParkedStamp = c.ShapeStamp;
            c.ParkedOwner = owner;
        }
        _scratchColliders.Clear();
        JitterIds.Counter(null) = ids;
    }

    /// <summary>
    /// Bodies for up to count rigid bodies play adds to objects already standing (an obstacle
    /// torn loose), built now with room for their contacts, so adding one then builds nothing.
    /// They take a new body's numbers when taken up.
    /// </summary>
    public void KeepBodiesReady(int count)
    {
        if (IsDisposed) return;
        ulong ids = JitterIds.Counter(null);
        while (_kit.SpareBodies.Count < count)
        {
            var j = _kit.NewBody();
            j.MotionType = MotionType.Static;
            JitterReserve.Apply(j, JitterReserve.MovingContacts);
            JitterReserve.ApplyShapes(j, 1);
            _contacts.Watch(j);
            _kit.SpareBodies.Push(new PhysicsBody(j) { Removed = true, Unborn = true });
        }
        JitterIds.Counter(null) = ids;
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        var rb = c.AttachedRigidbody;
        return rb is { Registered: true } ? rb : null;
    }

    private void CreateBody(Rigidbody rb)
    {
        PhysicsBody body;
        RigidBody j;
        if (rb.Parked is { } parked)
        {
            rb.Parked = null;
            body = parked;
            body.Revive(++_nextId);
            j = body.Jitter;
            if (body.Unborn)
            {
                body.Unborn = false;
                JitterIds.Renew(j);
            }
            j.MotionType = MotionType.Dynamic;
        }
        else if (_kit.SpareBodies.TryPop(out var spare))
        {
            body = spare;
            body.Adopt(rb);
            body.Revive(++_nextId);
            body.Unborn = false;
            j = body.Jitter;
            JitterIds.Renew(j);
            j.MotionType = MotionType.Dynamic;
        }
        else
        {
            j = _kit.NewBody();
            // A collider of its own turned solid in play (a ball thrown from a hand) must not grow it then.
            JitterReserve.Apply(j, JitterReserve.MovingContacts);
            body = new PhysicsBody(++_nextId, j, rb.Transform, rb, false, false);
            _contacts.Watch(j);
        }
        body.Kind = BodyKind.Dynamic;
        body.PushPose();
        if (rb.IsKinematic) body.ApplyMotionType();
        rb.Body = body;
        rb.ApplyTo(j);
        AddBody(body);
    }

    private void Build(Collider c)
    {
        var t = c.Transform;
        var rb = c.IsTrigger || c is MeshCollider ? null : FindRigidbody(c);
        var shapes = c.Shapes;
        PhysicsBody body;
        if (rb?.Body is { } owner)
        {
            // A trigger's own body is kept for when it is one again.
            if (c.Parked is { IsTrigger: false } alone) { Discard(alone); c.Parked = null; }
            body = owner;
            var rt = rb.Transform;
            var offset = rt.InverseTransformPointUnscaled(t.Position);
            var rotation = Quaternion.Normalize(Quaternion.Inverse(rt.Rotation) * t.Rotation);
            var scale = t.LossyScale;
            if (KeptShapesFit(c, rb, scale, offset, rotation))
            {
                if (c.ShapesUnborn) JitterIds.Renew(shapes);
            }
            else if (KeptShapesMatch(c, rb, scale, offset, rotation) || StandingShapesFit(c, rb, scale))
            {
                // What would be built is the same shape: only the numbers are a new one's.
                JitterIds.Renew(shapes);
            }
            else
            {
                shapes.Clear();
                ShapeFactory.Build(c, scale, offset, rotation, shapes);
            }
            c.ShapesUnborn = false;
            if (shapes.Count > 0)
            {
                // Only a body with solid shapes meets anything; nothing is grown once it has room.
                JitterReserve.Apply(body.Jitter, JitterReserve.MovingContacts);
                AddShapes(body.Jitter, shapes, MassInertiaUpdateMode.Update);
                body.Jitter.SetMassInertia(rb.Mass);
            }
            c.ParkedScale = scale;
            c.ParkedOffset = offset;
            c.ParkedRotation = rotation;
            c.ParkedOwner = rb;
        }
        else
        {
            var scale = t.LossyScale;
            var kept = c.Parked;
            c.Parked = null;
            bool resized = false, carried = false;
            if (kept != null && kept.IsTrigger != c.IsTrigger)
            {
                Discard(kept);
                kept = null;
            }
            else if (kept != null && OwnedShapesFit(c, scale)) carried = true;
            else if (kept != null && !KeptShapesFit(c, null, scale, Vector3.Zero, Quaternion.Identity))
            {
                // A rescaled collider standing alone (a growing hand's trigger, a pulsing target) keeps
                // its body and shape, resized; both take new numbers as if built now.
                resized = c.Shapes.Count == 1 && c.ParkedStamp == c.ShapeStamp && c.ParkedOwner == null
                    && ShapeFactory.Resize(c, scale, c.Shapes[0]);
                if (!resized)
                {
                    Discard(kept);
                    kept = null;
                }
            }
            if (kept == null)
            {
                shapes.Clear();
                if (c is MeshCollider mesh) _kit.Meshes.Build(mesh, scale, shapes);
                else ShapeFactory.Build(c, scale, Vector3.Zero, Quaternion.Identity, shapes);
            }
            c.ParkedOwner = null;
            if (shapes.Count == 0) { c.Body = null; return; }
            RigidBody j;
            if (kept != null)
            {
                body = kept;
                body.Revive(++_nextId);
                j = body.Jitter;
                if (body.Unborn || resized || carried)
                {
                    body.Unborn = false;
                    c.ShapesUnborn = false;
                    JitterIds.Renew(j, shapes);
                }
            }
            else
            {
                j = _kit.NewBody();
                if (c is MeshCollider) JitterReserve.Apply(j, JitterReserve.GroundContacts);
                body = new PhysicsBody(++_nextId, j, t, null, c.IsTrigger, c is MeshCollider);
            }
            body.Kind = BodyKind.Static;
            j.MotionType = MotionType.Static;
            body.PushPose();
            body.BuiltScale = scale;
            AddShapes(j, shapes, MassInertiaUpdateMode.Preserve);
            c.ParkedScale = scale;
            AddBody(body);
        }
        c.ParkedStamp = c.ShapeStamp;
        c.ShapesUnborn = false;
        body.Colliders.Add(c);
        body.ShapeVersion++;
        body.Group = rb ?? c.AttachedRigidbody;
        c.Body = body;
        foreach (var s in shapes) _shapeOwners[s] = c;
    }

    // The list overload walks a boxed enumerator; colliders but meshes have one shape.
    private static void AddShapes(RigidBody j, List<RigidBodyShape> shapes, MassInertiaUpdateMode mode)
    {
        if (shapes.Count == 1) j.AddShape(shapes[0], mode);
        else
        {
            JitterReserve.ApplyShapes(j, shapes.Count);
            j.AddShapes(shapes, mode);
        }
    }

    /// <summary>Whether the shapes a collider kept from its last body are the ones it would build now.</summary>
    private static bool KeptShapesFit(Collider c, Rigidbody? owner, Vector3 scale, Vector3 offset, Quaternion rotation) =>
        c.Shapes.Count > 0 && c.ParkedStamp == c.ShapeStamp && c.ParkedOwner == owner && c.ParkedScale == scale
        && (owner is null || (c.ParkedOffset == offset && c.ParkedRotation == rotation));

    /// <summary>Kept shapes placed a rounding away from where they would go now, both unwrapped.</summary>
    private static bool KeptShapesMatch(Collider c, Rigidbody owner, Vector3 scale, Vector3 offset, Quaternion rotation) =>
        c.Shapes.Count == 1 && c.ParkedStamp == c.ShapeStamp && c.ParkedOwner == owner && c.ParkedScale == scale
        && ShapeFactory.Unplaced(c, scale, offset, rotation) && ShapeFactory.Unplaced(c, scale, c.ParkedOffset, c.ParkedRotation);

    /// <summary>
    /// A collider that stood on its own and whose rigid body has come onto its own object: the
    /// shapes it stood with sit in that body's frame as they did in its own.
    /// </summary>
    private static bool StandingShapesFit(Collider c, Rigidbody rb, Vector3 scale) =>
        c.Shapes.Count > 0 && c.ParkedStamp == c.ShapeStamp && c.ParkedOwner == null && c.ParkedScale == scale
        && rb.Transform == c.Transform;

    /// <summary>
    /// The shapes a collider had in its rigid body's body, from its own object and unwrapped, are
    /// the ones it builds standing alone.
    /// </summary>
    private static bool OwnedShapesFit(Collider c, Vector3 scale) =>
        c.ParkedOwner is { } was && was.Transform == c.Transform && c.Shapes.Count == 1 && c.ParkedStamp == c.ShapeStamp
        && c.ParkedScale == scale && ShapeFactory.Unplaced(c, scale, c.ParkedOffset, c.ParkedRotation)
        && ShapeFactory.Unplaced(c, scale, Vector3.Zero, Quaternion.Identity);

    private void Detach(Collider c, bool park)
    {
        if (c.Body is not { } body) return;
        _contacts.ColliderRemoved(c);
        foreach (var s in c.Shapes) _shapeOwners.Remove(s);
        body.Colliders.Remove(c);
        body.ShapeVersion++;
        if (body.Rigidbody is null)
        {
            // Meshes are rebuilt from their data each time; everything else keeps its body.
            if (park && c is not MeshCollider && !TearingDown)
            {
                Park(body);
                foreach (var s in c.Shapes) body.Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                body.Jitter.MotionType = MotionType.Static;
                c.Parked = body;
            }
            else RemoveBody(body);
        }
        else if (!body.Removed && !TearingDown)
        {
            foreach (var s in c.Shapes) body.Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            body.Jitter.SetMassInertia(body.Rigidbody.Mass);
        }
        if (!park || c is MeshCollider) c.Shapes.Clear();
        c.Body = null;
    }

    /// <summary>Out of every list, as a removed body would be, but still in the physics package's world.</summary>
    private void Park(PhysicsBody body)
    {
        if (body.Removed) return;
        body.Removed = true;
        _contacts.BodyRemoved(body);
        DropBody(body);
    }

    private void AddBody(PhysicsBody body)
    {
        _bodies.Add(body);
        if (body.IsTrigger) _triggerBodies.Add(body);
        if (body.Rigidbody != null) _rigidBodies.Add(body);
    }

    private void DropBody(PhysicsBody body)
    {
        _bodies.Remove(body);
        if (body.IsTrigger) _triggerBodies.Remove(body);
        if (body.Rigidbody != null) _rigidBodies.Remove(body);
    }

    private void Discard(PhysicsBody parked)
    {
        if (!TearingDown) Remove(parked.Jitter);
    }

    private void Remove(RigidBody j)
    {
        _world.Remove(j);
        JitterReserve.Keep(j, _kit);
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Removed) return;
        body.Removed = true;
        _contacts.BodyRemoved(body);
        DropBody(body);
        if (!TearingDown) Remove(body.Jitter);
    }

    // While the scene is torn down the whole world goes at once; single removals are wasted work.
    private bool TearingDown => IsDisposed || Scene.IsDisposed;

    // ---- stepping -----------------------------------------------------------------------

    /// <summary>One physics frame; the scene calls this after first-frame callbacks.</summary>
    internal void Step()
    {
        if (IsDisposed) return;
        long start = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        RebuildChanged();
        EnsureBodies();
        LastBuildBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        float dt = GameTime.DeltaTime;
        PushTransforms(dt);
        LastSolverBytes = 0;
        if (dt > 0f)
        {
            _contacts.BeforeStep(_rigidBodies);
            long solver = Stopwatch.GetTimestamp();
            bytes = GC.GetAllocatedBytesForCurrentThread();
            _world.Step(dt, false);
            LastSolverBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            LastSolverTicks = Stopwatch.GetTimestamp() - solver;
            _contacts.AfterStep(_rigidBodies);
        }
        else LastSolverTicks = 0;
        PullTransforms();
        _triggers.Run(_bodies, _triggerBodies, dt > 0f);
        LastStepTicks = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        _contacts.Dispatch();
        _triggers.Dispatch();
        LastCallbackBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    /// <summary>Meshes edited in place and colliders whose object was rescaled get new shapes.</summary>
    private void RebuildChanged()
    {
        _scratchColliders.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Rigidbody is not null) continue;
            // Most bodies did not move: that is settled without looking at their collider.
            bool moved = b.Transform.Version != b.SeenVersion;
            if (!moved && !b.IsMesh) continue;
            if (b.Colliders.Count == 0) continue;
            var c = b.Colliders[0];
            if (c is MeshCollider mc && (mc.Mesh?.Version ?? -1) != mc.BuiltVersion) _scratchColliders.Add(c);
            else if (moved && b.Transform.LossyScale != b.BuiltScale) _scratchColliders.Add(c);
        }
        foreach (var c in _scratchColliders) Rebuild(c, keepShapes: c is not MeshCollider);
        _scratchColliders.Clear();
    }

    private void PushTransforms(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsTrigger) continue; // triggers follow after the step, see SyncTrigger
            bool moved = b.Transform.Version != b.SeenVersion;
            switch (b.Kind)
            {
                case BodyKind.Dynamic:
                    if (moved) { b.PushPose(); b.Jitter.SetActivationState(true); }
                    break;
                case BodyKind.Kinematic:
                    Drive(b, dt);
                    break;
                case BodyKind.Static:
                    if (!moved) break;
                    if (b.IsMesh) { b.PushPose(); break; }
                    b.Kind = BodyKind.Kinematic;
                    b.Jitter.MotionType = MotionType.Kinematic;
                    Drive(b, dt);
                    break;
            }
        }
    }

    /// <summary>Moves a kinematic body onto its transform by velocity, so it shoves what it meets.</summary>
    private static void Drive(PhysicsBody b, float dt)
    {
        var j = b.Jitter;
        var t = b.Transform;
        var target = t.Position;
        var targetRot = t.Rotation;
        b.SeenVersion = t.Version;
        var pos = JitterMath.ToVector(j.Position);
        if (dt <= 0f || Vector3.DistanceSquared(target, pos) > TeleportDistance * TeleportDistance)
        {
            j.Position = JitterMath.ToJ(target);
            j.Orientation = JitterMath.ToJ(targetRot);
            j.Velocity = default;
            j.AngularVelocity = default;
            return;
        }
        var v = (target - pos) / dt;
        var cur = JitterMath.ToQuaternion(j.Orientation);
        var dq = targetRot * Quaternion.Conjugate(cur);
        if (dq.W < 0) dq = -dq;
        var w = Vector3.Zero;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf > 1e-6f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
        }
        j.Velocity = JitterMath.ToJ(v);
        j.AngularVelocity = JitterMath.ToJ(w);
        if (!j.IsActive && (v != Vector3.Zero || w != Vector3.Zero)) j.SetActivationState(true);
    }

    private void PullTransforms()
    {
        for (var i = 0; i < _rigidBodies.Count; i++)
        {
            var b = _rigidBodies[i];
            if (b.Kind != BodyKind.Dynamic || !b.Jitter.IsActive) continue;
            var t = b.Transform;
            t.SetPositionAndRotation(JitterMath.ToVector(b.Jitter.Position), JitterMath.ToQuaternion(b.Jitter.Orientation));
            b.SeenVersion = t.Version;
        }
    }

    /// <summary>Triggers only overlap-test, so they can simply jump to where their transform is now.</summary>
    internal static void SyncTrigger(PhysicsBody b)
    {
        if (b.Transform.Version == b.SeenVersion) return;
        if (b.Kind == BodyKind.Static && !b.IsMesh)
        {
            b.Kind = BodyKind.Kinematic;
            b.Jitter.MotionType = MotionType.Kinematic;
        }
        // Each pose write through the package refits the body's place in its tree: one write does
        // both (the rotation goes in first, raw), one that changes nothing is skipped, and where
        // it can the trigger's leaf is kept with room to move in instead.
        var j = b.Jitter;
        var pos = JitterMath.ToJ(b.Transform.Position);
        var rot = JitterMath.ToJ(b.Transform.Rotation);
        bool moves = pos != j.Position, turns = rot != j.Orientation;
        if (!moves && !turns) { }
        else if (TriggerLeaves.TryPlace(j, pos, rot)) { }
        else if (moves)
        {
            if (turns) j.Data.Orientation = rot;
            j.Position = pos;
        }
        else if (turns) j.Orientation = rot;
        b.SeenVersion = b.Transform.Version;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        JitterWorlds.Give(_kit);
    }
}
