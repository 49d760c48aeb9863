namespace Gridiron.Engine;

/// <summary>
/// A system's settings objects outlive it like its buffers: every level builds the same effects
/// again, so a torn-down system's set goes to the next one built. It is put back to a new
/// system's settings as it comes in, so the pool holds nothing of the old level (not even its
/// system, which would keep the whole torn-down scene alive). The torn-down system is left with
/// one shared set nothing live reads. Per thread, so two threads building scenes never share a set.
/// </summary>
internal static class ParticleModules
{
    [ThreadStatic] private static Stack<(ParticleMain, ParticleEmission, ParticleEmitShape, ParticleTrail, ParticleRenderer)>? _free;

    public static readonly (ParticleMain, ParticleEmission, ParticleEmitShape, ParticleTrail, ParticleRenderer) Detached = New(null);

    public static (ParticleMain, ParticleEmission, ParticleEmitShape, ParticleTrail, ParticleRenderer) Take(ParticleSystem system)
    {
        if (_free is null || !_free.TryPop(out var set)) return New(system);
        set.Item1.Reset(system);
        return set;
    }

    public static void Return((ParticleMain, ParticleEmission, ParticleEmitShape, ParticleTrail, ParticleRenderer) set)
    {
        var (main, emission, shape, trail, renderer) = set;
        if (ReferenceEquals(main, Detached.Item1)) return;
        main.Reset(null);
        emission.Reset();
        shape.Reset();
        trail.Reset();
        renderer.Reset();
        (_free ??= new()).Push(set);
    }

    private static (ParticleMain, ParticleEmission, ParticleEmitShape, ParticleTrail, ParticleRenderer) New(ParticleSystem? system) =>
        (new ParticleMain(system), new ParticleEmission(), new ParticleEmitShape(), new ParticleTrail(), new ParticleRenderer());
}
