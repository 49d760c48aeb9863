/*
 * Tests ParticleSystem through its public counts and its Alive particles, stepping the engine at
 * 60 frames a second so that expected numbers follow from rate and lifetime. Make builds each
 * system on a switched-off object and configures it; switching the object on starts it. The last
 * two tests instead register a scene builder and load it twice, to check that buffers and settings
 * pass from a torn-down system to the next one without leftovers. Modules, Fields and Scramble
 * serve the settings test, which works by reflection.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly Scene _scene;

    /// <summary>
    /// xUnit makes a new instance for each test, so this and Dispose run around every one of them
    /// and no particle scene is shared.
    /// </summary>
    public ParticleSystemTests()
    {
        EngineLoop.Reset(3);
        _scene = new Scene("particles");
        Scene.Current = _scene;
    }

    public void Dispose()
    {
        _scene.Dispose();
        Scene.Current = null;
    }

    // Built switched off, as the effect rigs are, then configured.
    private ParticleSystem Make(Action<ParticleSystem> setup, SceneObject? obj = null)
    {
        obj ??= _scene.CreateObject("ps");
        // Must come before AddComponent and setup: a burst at time 0 fires at the moment of
        // activation, and would otherwise go off before its settings were made.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        setup(ps);
        return ps;
    }

    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++) EngineLoop.Step();
    }

    [Fact]
    public void A_burst_fires_once_per_activation_lives_its_lifetime_and_replays_on_reactivation()
    {
        var ps = Make(p =>
        {
            p.Main.StartLifetime = 0.5f;
            p.Emission.Bursts = new[] { new ParticleBurst(0, 12) };
        });
        ps.Owner.SetActive(true);
        Assert.Equal(12, ps.AliveCount);
        // A lifetime of 0.5 seconds is 30 frames. The checks stand at 29 and 31, so rounding on
        // the very frame of death does not matter.
        Frames(29);
        Assert.Equal(12, ps.AliveCount);
        Frames(2);
        Assert.Equal(0, ps.AliveCount);

        ps.Owner.SetActive(false);
        ps.Owner.SetActive(true);
        Assert.Equal(12, ps.AliveCount);
        ps.Owner.SetActive(false);
        Assert.Equal(0, ps.AliveCount);
    }

    [Fact]
    public void Rate_emits_per_second_and_a_looping_system_refires_its_bursts()
    {
        var rate = Make(p => { p.Main.StartLifetime = 10; p.Main.Duration = 2; p.Emission.RateOverTime = 30; });
        var loop = Make(p =>
        {
            p.Main.StartLifetime = 10; p.Main.Duration = 0.5f; p.Main.Loop = true;
            p.Emission.Bursts = new[] { new ParticleBurst(0, 3), new ParticleBurst(0.25f, 2) };
        }, _scene.CreateObject("loop"));
        rate.Owner.SetActive(true);
        loop.Owner.SetActive(true);
        Frames(50);
        // 50 frames are 0.83 seconds, and 0.83 * 30 = 25; one less is allowed for rounding. With a
        // lifetime of 10 seconds nothing has died yet.
        Assert.InRange(rate.AliveCount, 24, 25);
        // In 0.83 seconds the half-second loop fires at 0, 0.25, 0.5 and 0.75, which is 3 + 2 + 3
        // + 2 = 10.
        Assert.Equal(2 * (3 + 2), loop.AliveCount);
        Frames(130);
        // Not looping: emission stops at its duration.
        Assert.InRange(rate.AliveCount, 59, 60);
        Assert.False(rate.IsPlaying);
    }

    [Fact]
    public void Buffer_caps_the_live_count()
    {
        var ps = Make(p => { p.Main.MaxParticles = 10; p.Emission.Bursts = new[] { new ParticleBurst(0, 50) }; });
        ps.Owner.SetActive(true);
        Assert.Equal(10, ps.AliveCount);
        Assert.Equal(10, ps.Alive.Length);
    }

    [Fact]
    public void Gravity_speed_size_and_colour_follow_the_settings_over_life()
    {
        var ps = Make(p =>
        {
            p.Main.StartLifetime = 1;
            p.Main.StartSpeed = 0;
            p.Main.StartSize = 2;
            p.Main.GravityModifier = 1;
            p.Main.SizeOverLifetime = Curve.Linear(1, 0);
            p.Main.ColorOverLifetime = true;
            p.Main.StartColorA = p.Main.StartColorB = Rgba.White;
            p.Main.EndColor = new Rgba(0, 0, 0, 0);
            // With no radius and no start speed, gravity alone moves the particle, straight down
            // from the object's position.
            p.EmitShape.Radius = 0;
            p.Emission.Bursts = new[] { new ParticleBurst(0, 1) };
        });
        ps.Owner.Position = new Vector3(0, 10, 0);
        ps.Owner.SetActive(true);
        Frames(30);
        var q = ps.Alive[0];
        Assert.Equal(-9.81f * 0.5f, q.Velocity.Y, 2);
        // Half a second of free fall is 9.81 * 0.125 = 1.23, so about 8.77 is expected. The range
        // leaves room for the error of stepping frame by frame.
        Assert.InRange(q.Position.Y, 10 - 9.81f * 0.5f * 0.5f * 0.5f - 0.1f, 10 - 1.1f);
        // At half its life the size curve from 1 to 0 gives 0.5, times the start size 2. Alpha
        // goes from 1 to 0 in the same way and stands at 0.5.
        Assert.Equal(1f, q.Size, 2);
        Assert.Equal(0.5f, q.Color.A, 2);
    }

    [Fact]
    public void Local_space_particles_ride_with_their_object_world_space_ones_stay()
    {
        var local = Make(p =>
        {
            p.Main.StartSpeed = 0; p.Main.StartLifetime = 5; p.EmitShape.Radius = 0;
            p.Main.SimulationSpace = SimulationSpace.Local;
            p.Emission.Bursts = new[] { new ParticleBurst(0, 1) };
        });
        var world = Make(p =>
        {
            p.Main.StartSpeed = 0; p.Main.StartLifetime = 5; p.EmitShape.Radius = 0;
            p.Emission.Bursts = new[] { new ParticleBurst(0, 1) };
        }, _scene.CreateObject("world"));
        local.Owner.SetActive(true);
        world.Owner.SetActive(true);
        // Both particles were emitted at the origin on activation, so moving the objects only now
        // tells the two spaces apart. Alive gives world positions, hence 4 for the local one.
        local.Owner.Position = world.Owner.Position = new Vector3(4, 0, 0);
        Frames(1);
        Assert.Equal(4f, local.Alive[0].Position.X, 3);
        Assert.Equal(0f, world.Alive[0].Position.X, 3);
    }

    [Fact]
    public void Stop_ends_emission_and_clear_empties_it()
    {
        var ps = Make(p => { p.Main.StartLifetime = 5; p.Main.Loop = true; p.Emission.RateOverTime = 60; });
        ps.Owner.SetActive(true);
        Frames(10);
        ps.Stop();
        // Taken after Stop. The lifetime of 5 seconds outlasts the 10 frames that follow, so any
        // change in the count would have to come from emission.
        int n = ps.AliveCount;
        Frames(10);
        Assert.Equal(n, ps.AliveCount);
        ps.Clear();
        Assert.Equal(0, ps.AliveCount);
    }

    [Fact]
    public void A_level_built_again_takes_back_the_torn_down_ones_buffers_and_the_old_system_no_longer_reaches_them()
    {
        ParticleSystem? built = null;
        long used = 0;
        Scenes.Register("particle buffers", s =>
        {
            var o = s.CreateObject("fx");
            o.SetActive(false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            built = o.AddComponent<ParticleSystem>();
            built.Main.MaxParticles = 37;
            built.Main.SimulationSpace = SimulationSpace.Local;
            // Measures only the adding of the system and its sizing, not the scene around it. Each
            // load overwrites the value, so the check below reads the second build.
            used = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        try
        {
            Scenes.LoadNow("particle buffers");
            var old = built!;
            // Fills all 37 places, so the buffers are full of old particles when the scene is torn
            // down.
            old.Emit(37);

            Scenes.LoadNow("particle buffers");
            var fresh = built!;
            // Fresh buffers for 37 particles would be about 3.4 KB.
            Assert.True(used < 37 * 40, $"the second system allocated {used} B");
            Assert.Equal(0, fresh.AliveCount);

            fresh.Emit(5);
            // A copy to compare with after the old system emits again; if that one still held the
            // buffers, it would write over these five.
            var kept = fresh.Alive.ToArray();
            old.Emit(37);
            Assert.Equal(kept, fresh.Alive.ToArray());
        }
        finally { Scenes.Unload(); }
    }

    [Fact]
    public void A_system_built_after_a_teardown_takes_the_old_settings_back_at_a_new_systems_values_and_the_old_one_cannot_reach_them()
    {
        ParticleSystem? built = null;
        Scenes.Register("particle settings", s =>
        {
            var o = s.CreateObject("fx");
            o.SetActive(false);
            built = o.AddComponent<ParticleSystem>();
        });
        try
        {
            Scenes.LoadNow("particle settings");
            var old = built!;
            var oldModules = Modules(old);
            // Done while the system is still loaded, so its settings go back to the pool with
            // every value odd and only the reset can put them right.
            foreach (var m in oldModules) Scramble(m);

            // Kept between levels, the settings must not hold on to the torn-down system (and its scene).
            Scenes.Unload();
            // Type and field names are looked up as strings, so renaming _free or _system breaks
            // this test when it runs, not when it compiles. Each pooled entry is a tuple whose
            // first item must be the ParticleMain, the one that points back to its system.
            var pool = (System.Collections.IEnumerable)typeof(ParticleSystem).Assembly.GetType("Gridiron.Engine.ParticleModules")!
                .GetField("_free", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;
            foreach (var set in pool)
                Assert.Null(typeof(ParticleMain).GetField("_system", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                    .GetValue(((System.Runtime.CompilerServices.ITuple)set)[0]));

            Scenes.LoadNow("particle settings");
            var fresh = built!;
            var taken = Modules(fresh);
            // Never handed on: what a system's settings are when nothing came before it.
            object[] unused = { new ParticleMain(fresh), new ParticleEmission(), new ParticleEmitShape(), new ParticleTrail(), new ParticleRenderer() };
            for (var i = 0; i < taken.Length; i++)
            {
                Assert.Contains(taken[i], oldModules);
                // Structs compare by value here, but arrays by reference: a reset must put back
                // the very array a new module has, or null, and not an equal copy.
                foreach (var f in Fields(taken[i].GetType()))
                    Assert.True(Equals(f.GetValue(unused[i]), f.GetValue(taken[i])), $"{taken[i].GetType().Name}.{f.Name} kept the old level's value");
            }

            old.Main.MaxParticles = 3;
            old.Main.Loop = true;
            old.Emission.RateOverTime = 500;
            // These are a new system's values. The old system's writes just before must land
            // somewhere other than in the settings it gave up.
            Assert.Equal(64, fresh.Main.MaxParticles);
            Assert.False(fresh.Main.Loop);
            Assert.Equal(0, fresh.Emission.RateOverTime);
        }
        finally { Scenes.Unload(); }
    }

    private static object[] Modules(ParticleSystem ps) => new object[] { ps.Main, ps.Emission, ps.EmitShape, ps.Trail, ps.Renderer };

    /// <summary>
    /// Takes in private fields and the hidden ones behind auto properties, so a setting added to a
    /// module is covered without a change here.
    /// </summary>
    private static IEnumerable<System.Reflection.FieldInfo> Fields(Type t) =>
        t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);

    // Every field off its default, so a field a reset forgets shows; a type not known here fails until it is added.
    private static void Scramble(object module)
    {
        foreach (var f in Fields(module.GetType()))
        {
            var v = f.GetValue(module);
            // Each case must yield something different from the present value: 64 becomes 71, a
            // flag flips, an enum takes its first other member. The back reference stays as it is.
            // A Curve field is given a curve even when it holds null, which only its declared type
            // can tell.
            object? odd = v switch
            {
                ParticleSystem => v,
                float x => x + 17.25f,
                int x => x + 7,
                bool x => !x,
                Enum e => Enum.GetValues(e.GetType()).Cast<object>().First(o => !o.Equals(e)),
                Vector3 x => x + new Vector3(1, 2, 3),
                MinMax => new MinMax(9, 10),
                Rgba => new Rgba(0.1f, 0.2f, 0.3f, 0.4f),
                Curve or null when f.FieldType == typeof(Curve) => Curve.Linear(0.3f, 0.7f),
                ParticleBurst[] => new[] { new ParticleBurst(0.5f, 3) },
                _ => throw new InvalidOperationException($"no odd value for {module.GetType().Name}.{f.Name} ({f.FieldType.Name})"),
            };
            f.SetValue(module, odd);
        }
    }
}
