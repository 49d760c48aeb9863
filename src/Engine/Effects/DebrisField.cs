using System.Numerics;

namespace Gridiron.Engine;

/// <summary>What every piece of one kind of debris shares: its mesh and how it moves.</summary>
public sealed class DebrisKind
{
    public DebrisKind(MeshData mesh, float mass)
    {
        if (!(mass > 0)) throw new ArgumentOutOfRangeException(nameof(mass), "Mass must be positive.");
        Mesh = mesh;
        Mass = mass;
    }

    /// <summary>Drawn at the piece's pose; its bounds are the box the piece lands on, its origin the centre it turns about.</summary>
    public MeshData Mesh { get; }
    public float Mass { get; }
    /// <summary>Per-second rates, as a body's: v /= 1 + rate * dt.</summary>
    public float LinearDamping { get; init; }
    public float AngularDamping { get; init; } = 0.05f;
    public float Bounciness { get; init; }
    public float Friction { get; init; } = 0.4f;
}

/// <summary>One piece of debris, in world space.</summary>
public struct DebrisPiece
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public Vector3 Velocity;
    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 Spin;
    public DebrisKind? Kind;
    public Material? Material;
    /// <summary>Lying still: no longer moved or tested against the ground.</summary>
    public bool Resting;
    internal Vector3 Min, Max;
    internal Vector3 InverseInertia;
    internal float DropBelow;
    internal int StillFrames;

    public readonly bool Live => Kind is not null;

    public readonly Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>
/// Loose pieces thrown off something broken: no objects and no bodies of their own, only a pose
/// each, moved in the fixed frame and landing on the static colliders below them. Its room is
/// fixed; when full, a new piece takes the oldest one's place. The window host draws it.
/// </summary>
public sealed class DebrisField : Component, IFrameUpdate
{
    /// <summary>A row of a dozen smashed pieces of six parts each.</summary>
    public const int Capacity = 72;
    /// <summary>A piece that fell off the edge goes this far below where it was thrown.</summary>
    public const float DropDepth = 25f;
    private const int StillFramesToRest = 20;
    private const float StillSpeed = 0.05f, StillSpin = 0.15f;
    private const int GroundTries = 3;

    private DebrisPiece[] _pieces = BufferPool<DebrisPiece>.Rent(Capacity);
    private int _next;

    /// <summary>The layers pieces land on; only colliders without a body count as ground.</summary>
    public int GroundMask { get; set; } = Layers.AllMask;

    public DebrisField() => ParticleBuffers.Lend(this);

    /// <summary>
    /// The scene's field: the first one added to it, or else one made on an object of its own
    /// the first time the current scene asks. Ask ahead of play.
    /// </summary>
    public static DebrisField Of(Scene scene)
    {
        if (ParticleBuffers.DebrisOf(scene) is { } f) return f;
        if (scene != Scene.Current) throw new InvalidOperationException("Only the current scene can make its debris field.");
        return scene.CreateObject("Debris").AddComponent<DebrisField>();
    }

    /// <summary>Every slot; a slot without a kind holds nothing.</summary>
    public ReadOnlySpan<DebrisPiece> Pieces => _pieces;

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var p in _pieces.AsSpan()) if (p.Live) n++;
            return n;
        }
    }

    public void Throw(DebrisKind kind, Material material, Vector3 position, Quaternion rotation, Vector3 scale, Vector3 velocity, Vector3 spin)
    {
        if (_pieces.Length == 0) return;
        ref var p = ref _pieces[_next];
        _next = (_next + 1) % _pieces.Length;
        var (min, max) = kind.Mesh.Bounds;
        var size = (max - min) * Vector3.Abs(scale);
        // A solid box's inertia about its centre.
        float k = kind.Mass / 12f;
        var inertia = new Vector3(size.Y * size.Y + size.Z * size.Z, size.X * size.X + size.Z * size.Z, size.X * size.X + size.Y * size.Y) * k;
        p = new DebrisPiece
        {
            Position = position,
            Rotation = rotation,
            Scale = scale,
            Velocity = velocity,
            Spin = spin,
            Kind = kind,
            Material = material,
            Min = Vector3.Min(min * scale, max * scale),
            Max = Vector3.Max(min * scale, max * scale),
            InverseInertia = new Vector3(Inverse(inertia.X), Inverse(inertia.Y), Inverse(inertia.Z)),
            DropBelow = position.Y - DropDepth,
        };
    }

    private static float Inverse(float x) => x > 1e-9f ? 1f / x : 0f;

    public void OnFrame()
    {
        float dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        var gravity = Scene.Physics.Gravity;
        for (var i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            if (p.Kind is null || p.Resting) continue;
            var kind = p.Kind;
            p.Velocity = (p.Velocity + gravity * dt) / (1f + kind.LinearDamping * dt);
            p.Spin /= 1f + kind.AngularDamping * dt;
            bool touching = Ground(ref p, dt, out var ground);
            p.Position += p.Velocity * dt;
            float w = p.Spin.Length();
            if (w > 1e-6f) p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.Spin / w, w * dt) * p.Rotation);
            if (touching) PushOut(ref p, ground);
            if (p.Position.Y < p.DropBelow) { p = default; continue; }
            Settle(ref p, touching);
        }
    }

    private const int ContactPasses = 4;
    // Corners this close above the ground count as touching it.
    private const float Touch = 0.01f;

    /// <summary>
    /// Takes the contacts with the ground under the piece into its velocity, before it moves: a
    /// corner may close its gap this frame but no more, and one in the ground bounces out.
    /// False when nothing is under it.
    /// </summary>
    private bool Ground(ref DebrisPiece p, float dt, out RaycastHit ground)
    {
        // Reach: the box's corner farthest from the centre, plus this frame's fall.
        float reach = Vector3.Max(Vector3.Abs(p.Min), Vector3.Abs(p.Max)).Length();
        float fall = MathF.Max(0f, -p.Velocity.Y) * dt;
        if (!FindGround(p.Position + Vector3.UnitY * (reach + fall), 2f * (reach + fall), out ground)) return false;
        var n = ground.Normal;
        bool touching = false;
        for (var pass = 0; pass < ContactPasses; pass++)
            for (var c = 0; c < 8; c++)
            {
                var r = Corner(in p, c) - p.Position;
                float gap = Vector3.Dot(p.Position + r - ground.Point, n);
                if (gap > reach + fall) continue;
                if (gap <= Touch) touching = true;
                Collide(ref p, r, n, gap, dt);
            }
        return touching;
    }

    private static void PushOut(ref DebrisPiece p, in RaycastHit ground)
    {
        float deepest = 0f;
        for (var c = 0; c < 8; c++)
            deepest = MathF.Max(deepest, Vector3.Dot(ground.Point - Corner(in p, c), ground.Normal));
        p.Position += ground.Normal * deepest;
    }

    /// <summary>The first static collider below; bodies in between are looked through.</summary>
    private bool FindGround(Vector3 from, float length, out RaycastHit hit)
    {
        var physics = Scene.Physics;
        for (var i = 0; i < GroundTries; i++)
        {
            if (!physics.Raycast(from, -Vector3.UnitY, out hit, length, GroundMask, false)) return false;
            if (hit.Rigidbody is null) return true;
            float skip = hit.Distance + 0.01f;
            from.Y -= skip;
            length -= skip;
            if (length <= 0f) return false;
        }
        hit = default;
        return false;
    }

    private static Vector3 Corner(in DebrisPiece p, int c)
    {
        var local = new Vector3((c & 1) == 0 ? p.Min.X : p.Max.X, (c & 2) == 0 ? p.Min.Y : p.Max.Y, (c & 4) == 0 ? p.Min.Z : p.Max.Z);
        return p.Position + Vector3.Transform(local, p.Rotation);
    }

    /// <summary>
    /// One contact's impulse at r from the centre, gap above the ground: a corner may close its
    /// gap this frame but no more, one in the ground bounces out; touching, friction takes its share.
    /// </summary>
    private static void Collide(ref DebrisPiece p, Vector3 r, Vector3 n, float gap, float dt)
    {
        var kind = p.Kind!;
        float invMass = 1f / kind.Mass;
        var at = p.Velocity + Vector3.Cross(p.Spin, r);
        float vn = Vector3.Dot(at, n);
        float target = gap > 0f ? -gap / dt : -kind.Bounciness * vn;
        float jn = vn < target ? (target - vn) / Resistance(in p, r, n, invMass) : 0f;
        if (jn > 0f) Push(ref p, r, n * jn, invMass);
        if (gap > Touch || jn <= 0f) return;

        at = p.Velocity + Vector3.Cross(p.Spin, r);
        var slide = at - Vector3.Dot(at, n) * n;
        float speed = slide.Length();
        if (speed < 1e-6f) return;
        var t = slide / speed;
        float jt = MathF.Min(speed / Resistance(in p, r, t, invMass), kind.Friction * jn);
        Push(ref p, r, -t * jt, invMass);
    }

    // How hard the piece resists a unit impulse along dir at r: 1 / m + dir . ((I^-1 (r x dir)) x r).
    private static float Resistance(in DebrisPiece p, Vector3 r, Vector3 dir, float invMass) =>
        invMass + Vector3.Dot(dir, Vector3.Cross(TurnBy(in p, Vector3.Cross(r, dir)), r));

    private static void Push(ref DebrisPiece p, Vector3 r, Vector3 impulse, float invMass)
    {
        p.Velocity += impulse * invMass;
        p.Spin += TurnBy(in p, Vector3.Cross(r, impulse));
    }

    // The world inverse inertia times a torque impulse: into the piece's axes and back.
    private static Vector3 TurnBy(in DebrisPiece p, Vector3 torque)
    {
        var local = Vector3.Transform(torque, Quaternion.Conjugate(p.Rotation)) * p.InverseInertia;
        return Vector3.Transform(local, p.Rotation);
    }

    private static void Settle(ref DebrisPiece p, bool touching)
    {
        if (!touching || p.Velocity.LengthSquared() > StillSpeed * StillSpeed || p.Spin.LengthSquared() > StillSpin * StillSpin)
        {
            p.StillFrames = 0;
            return;
        }
        if (++p.StillFrames < StillFramesToRest) return;
        p.Resting = true;
        p.Velocity = p.Spin = Vector3.Zero;
    }

    /// <summary>Hands its room on to the next scene's field; this one reads empty after.</summary>
    internal void GiveBackRoom()
    {
        BufferPool<DebrisPiece>.Return(_pieces);
        _pieces = Array.Empty<DebrisPiece>();
        _next = 0;
    }
}
