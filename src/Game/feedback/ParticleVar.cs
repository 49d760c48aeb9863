using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A particle system with its modules taken once, for callers that tune counts on a phone.</summary>
public sealed record ParticleVar(
    ParticleSystem particleSystem,
    ParticleEmission emissionModule,
    ParticleMain mainModule,
    ParticleEmitShape shapeModule,
    ParticleTrail trailModule,
    ParticleRenderer renderer)
{
    public ParticleVar(ParticleSystem ps)
        : this(ps, ps.Emission, ps.Main, ps.EmitShape, ps.Trail, ps.Renderer) { }
}
