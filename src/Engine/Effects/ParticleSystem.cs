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
    public float Rotation;
}

public enum ParticleShape { Quad, Cube, Confetti, Spark }

/// <summary>
/// A particle emitter simulated by the engine and drawn by the window host.
/// Placeholder shape; the effects work fills in emission and simulation.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];
    public int AliveCount { get; private set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Quad;
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, AliveCount);
    internal Particle[] Buffer { get => _particles; set => _particles = value; }
    internal void SetAliveCount(int n) => AliveCount = n;
}
