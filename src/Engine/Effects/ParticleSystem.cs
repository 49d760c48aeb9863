using System.Numerics;

namespace Gridiron.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Rgba Color;
    public float Age;
    public float Lifetime;
    /// <summary>Radians about the view axis (or the cube's own axes).</summary>
    public float Rotation;
    /// <summary>Size and colour at birth; the over-life curves scale these.</summary>
    public float StartSize;
    public Rgba StartColor;
    /// <summary>Radians per second.</summary>
    public float Spin;
}

// A byte keeps a system at 112 bytes: a level builds about ninety.
public enum ParticleShape : byte { Quad, Cube, Confetti, Spark }

public enum SimulationSpace { World, Local }

/// <summary>
/// A particle emitter simulated in the engine frame and drawn by the window host.
/// Enabling the object restarts it when <see cref="ParticleMain.PlayOnEnable"/> is set, so a
/// pooled effect replays by being switched off and on. Disabling clears it.
/// Nothing is allocated after the buffer is sized (<see cref="ParticleMain.MaxParticles"/>).
/// </summary>
public sealed class ParticleSystem : Component, IFrameUpdate
{
    private Particle[] _particles = BufferPool<Particle>.Rent(64);
    // Local-space systems keep their particles here and publish world positions each frame.
    private Vector3[] _local = Array.Empty<Vector3>();
    private float _time;
    private float _rateCarry;
    private int _nextBurst;
    private ParticleRandom _rng;

    private ParticleMain _main;
    private ParticleEmission _emission;
    private ParticleEmitShape _emitShape;
    private ParticleTrail _trail;
    private ParticleRenderer _renderer;

    public ParticleSystem()
    {
        (_main, _emission, _emitShape, _trail, _renderer) = ParticleModules.Take(this);
        // Own stream seeded once from the global source when built: looks vary, but play never
        // depends on how many particles an effect happened to draw.
        _rng = new ParticleRandom(Rng.NextUInt());
        ParticleBuffers.Lend(this);
    }

    /// <summary>Gives its looks the stream a system built now would have drawn, for one built ahead of its use.</summary>
    public void Reseed(uint seed) => _rng = new ParticleRandom(seed);

    public ParticleMain Main => _main;
    public ParticleEmission Emission => _emission;
    public ParticleEmitShape EmitShape => _emitShape;
    public ParticleTrail Trail => _trail;
    public ParticleRenderer Renderer => _renderer;

    public int AliveCount { get; private set; }
    /// <summary>How the window host draws each particle.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Quad;
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, AliveCount);
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds since the last Play.</summary>
    public float Time => _time;

    protected internal override void OnEnabled()
    {
        if (Main.PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        IsPlaying = false;
        Clear();
    }

    /// <summary>Restarts emission from time 0; live particles stay.</summary>
    public void Play()
    {
        EnsureCapacity();
        IsPlaying = true;
        _time = 0;
        _rateCarry = 0;
        _nextBurst = 0;
        FireBursts(0f);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => AliveCount = 0;

    /// <summary>Emits count particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count; i++) Spawn();
    }

    internal void EnsureCapacity()
    {
        int max = Math.Max(1, Main.MaxParticles);
        if (_particles.Length != max)
        {
            _particles = Resized(_particles, max);
            AliveCount = Math.Min(AliveCount, max);
        }
        if (Main.SimulationSpace == SimulationSpace.Local && _local.Length != max) _local = Resized(_local, max);
    }

    private static T[] Resized<T>(T[] old, int length)
    {
        var a = BufferPool<T>.Rent(length);
        Array.Copy(old, a, Math.Min(old.Length, length));
        BufferPool<T>.Return(old);
        return a;
    }

    // A system used after this starts empty, and its settings no longer reach the one that took them.
    internal void GiveBackBuffers()
    {
        AliveCount = 0;
        BufferPool<Particle>.Return(_particles);
        BufferPool<Vector3>.Return(_local);
        _particles = Array.Empty<Particle>();
        _local = Array.Empty<Vector3>();
        ParticleModules.Return((_main, _emission, _emitShape, _trail, _renderer));
        (_main, _emission, _emitShape, _trail, _renderer) = ParticleModules.Detached;
    }

    public void OnFrame() => Simulate(GameTime.DeltaTime);

    /// <summary>Advances emission and every live particle by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        bool local = Main.SimulationSpace == SimulationSpace.Local && _local.Length == _particles.Length;
        var gravity = new Vector3(0, -9.81f * Main.GravityModifier, 0);
        float drag = Math.Clamp(1f - Main.Drag * dt, 0f, 1f);
        var sizeCurve = Main.SizeOverLifetime;
        var end = Main.EndColor;
        bool fade = Main.ColorOverLifetime;

        int n = AliveCount;
        for (var i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live particles packed for the host.
                n--;
                _particles[i] = _particles[n];
                if (local) _local[i] = _local[n];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            if (local) _local[i] += p.Velocity * dt;
            else p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            float t = p.Age / p.Lifetime;
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
            p.Color = fade ? Lerp(p.StartColor, end, t) : p.StartColor;
        }
        AliveCount = n;

        if (IsPlaying)
        {
            _time += dt;
            if (_time >= Main.Duration)
            {
                FireBursts(Main.Duration);
                if (Main.Loop)
                {
                    _time -= Main.Duration;
                    _nextBurst = 0;
                    FireBursts(_time);
                }
                else IsPlaying = false;
            }
            else FireBursts(_time);
            if (IsPlaying)
            {
                _rateCarry += Emission.RateOverTime * dt;
                while (_rateCarry >= 1f) { _rateCarry -= 1f; Spawn(); }
            }
        }

        if (local)
        {
            var m = Transform.LocalToWorld;
            for (var i = 0; i < AliveCount; i++) _particles[i].Position = Vector3.Transform(_local[i], m);
        }
    }

    private void FireBursts(float upTo)
    {
        var bursts = Emission.Bursts;
        while (_nextBurst < bursts.Length && bursts[_nextBurst].Time <= upTo + 1e-6f)
        {
            for (var k = 0; k < bursts[_nextBurst].Count; k++) Spawn();
            _nextBurst++;
        }
    }

    private void Spawn()
    {
        if (AliveCount >= _particles.Length) return;
        int i = AliveCount++;
        var shape = EmitShape;
        Vector3 dir, offset;
        switch (shape.Kind)
        {
            case EmitShapeKind.Sphere:
                dir = _rng.OnSphere();
                offset = dir * shape.Radius * _rng.Next01();
                break;
            case EmitShapeKind.Hemisphere:
                dir = _rng.OnSphere();
                dir.Y = MathF.Abs(dir.Y);
                offset = dir * shape.Radius * _rng.Next01();
                break;
            case EmitShapeKind.Box:
                offset = new Vector3((_rng.Next01() - 0.5f) * shape.BoxSize.X, (_rng.Next01() - 0.5f) * shape.BoxSize.Y, (_rng.Next01() - 0.5f) * shape.BoxSize.Z);
                dir = Vector3.UnitY;
                break;
            default: // cone around local +y
                float a = shape.Angle * MathX.Deg2Rad * MathF.Sqrt(_rng.Next01());
                float phi = _rng.Next01() * MathF.Tau;
                dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(phi));
                float r = shape.Radius * MathF.Sqrt(_rng.Next01());
                offset = new Vector3(MathF.Cos(phi) * r, 0, MathF.Sin(phi) * r);
                break;
        }
        var main = Main;
        ref var p = ref _particles[i];
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, _rng.Range(main.StartLifetime));
        p.StartSize = _rng.Range(main.StartSize);
        p.Size = p.StartSize;
        p.StartColor = Lerp(main.StartColorA, main.StartColorB, _rng.Next01());
        p.Color = p.StartColor;
        p.Rotation = _rng.Next01() * MathF.Tau;
        p.Spin = (_rng.Next01() * 2f - 1f) * main.MaxSpin * MathX.Deg2Rad;
        float speed = _rng.Range(main.StartSpeed);
        if (main.SimulationSpace == SimulationSpace.Local && _local.Length == _particles.Length)
        {
            _local[i] = offset;
            p.Velocity = dir * speed;
            p.Position = Transform.TransformPoint(offset);
        }
        else
        {
            var rot = Transform.Rotation;
            p.Position = Transform.Position + Vector3.Transform(offset * Transform.LossyScale, rot);
            p.Velocity = Vector3.Transform(dir, rot) * speed;
        }
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>A value drawn uniformly between Min and Max.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float v) => new(v, v);
}

public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Duration, looping, start values and the over-life behaviour.</summary>
public sealed class ParticleMain
{
    // None only for the settings a torn-down system is left with.
    private ParticleSystem? _system;
    private int _max;
    private SimulationSpace _space;
    internal ParticleMain(ParticleSystem? system) => Reset(system);

    /// <summary>The settings of a new system; the only place they are set.</summary>
    internal void Reset(ParticleSystem? system)
    {
        _system = system;
        _max = 64;
        _space = SimulationSpace.World;
        Duration = 1f;
        Loop = false;
        PlayOnEnable = true;
        StartLifetime = new(1f, 1f);
        StartSpeed = new(3f, 3f);
        StartSize = new(0.2f, 0.2f);
        StartColorA = Rgba.White;
        StartColorB = Rgba.White;
        MaxSpin = 0;
        GravityModifier = 0;
        Drag = 0;
        SizeOverLifetime = null;
        ColorOverLifetime = false;
        EndColor = Rgba.Clear;
    }

    public float Duration { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public MinMax StartLifetime { get; set; }
    public MinMax StartSpeed { get; set; }
    public MinMax StartSize { get; set; }
    /// <summary>Each particle starts somewhere between these two colours.</summary>
    public Rgba StartColorA { get; set; }
    public Rgba StartColorB { get; set; }
    /// <summary>Degrees per second, either way.</summary>
    public float MaxSpin { get; set; }
    /// <summary>Times the downward 9.81.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Scales the start size over the normalised life; none keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }
    /// <summary>When set, colour runs from the start colour to EndColor over the life.</summary>
    public bool ColorOverLifetime { get; set; }
    public Rgba EndColor { get; set; }

    public SimulationSpace SimulationSpace
    {
        get => _space;
        set
        {
            _space = value;
            _system?.EnsureCapacity();
        }
    }

    /// <summary>Size of the particle buffer; resizing happens here, never in the frame.</summary>
    public int MaxParticles
    {
        get => _max;
        set
        {
            _max = Math.Max(1, value);
            _system?.EnsureCapacity();
        }
    }
}

public sealed class ParticleEmission
{
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    public float RateOverTime { get; set; }

    internal void Reset()
    {
        _bursts = Array.Empty<ParticleBurst>();
        RateOverTime = 0;
    }

    /// <summary>Bursts in time order.</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            _bursts = (ParticleBurst[])value.Clone();
            Array.Sort(_bursts, (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    /// <summary>One burst alone, without the copy <see cref="Bursts"/> takes of its array.</summary>
    public void SetBurst(ParticleBurst burst)
    {
        if (_bursts.Length != 1) _bursts = new ParticleBurst[1];
        _bursts[0] = burst;
    }

    public void SetBurstCount(int index, int count)
    {
        if ((uint)index < (uint)_bursts.Length) _bursts[index] = _bursts[index] with { Count = count };
    }
}

public enum EmitShapeKind { Cone, Sphere, Hemisphere, Box }

public sealed class ParticleEmitShape
{
    public ParticleEmitShape() => Reset();

    internal void Reset()
    {
        Kind = EmitShapeKind.Cone;
        Angle = 25f;
        Radius = 0.1f;
        BoxSize = Vector3.One;
    }

    public EmitShapeKind Kind { get; set; }
    /// <summary>Half angle of the cone, degrees.</summary>
    public float Angle { get; set; }
    public float Radius { get; set; }
    public Vector3 BoxSize { get; set; }
}

/// <summary>Streaks behind particles; the host draws them as stretched sparks.</summary>
public sealed class ParticleTrail
{
    public ParticleTrail() => Reset();

    internal void Reset()
    {
        Enabled = false;
        Length = 0.05f;
    }

    public bool Enabled { get; set; }
    /// <summary>Seconds of motion the streak covers.</summary>
    public float Length { get; set; }
}

public sealed class ParticleRenderer
{
    public ParticleRenderer() => Reset();

    internal void Reset()
    {
        Additive = false;
        Enabled = true;
    }

    /// <summary>Adds light instead of covering (fire, sparkles).</summary>
    public bool Additive { get; set; }
    public bool Enabled { get; set; }
}

/// <summary>A small xorshift stream for looks only.</summary>
internal struct ParticleRandom
{
    private uint _s;
    public ParticleRandom(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next01()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s >> 8) / 16777215f;
    }

    public float Range(MinMax r) => r.Min + (r.Max - r.Min) * Next01();

    public Vector3 OnSphere()
    {
        float z = Next01() * 2f - 1f;
        float phi = Next01() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
    }
}
