/*
 * Switches colliders and bodies off and on, or between trigger and solid, and checks that the
 * physics world reuses what it has. Three kinds of evidence are used: the number of bodies in the
 * Jitter world, the bytes allocated on this thread, and the order of contact events in an
 * EventLog. Zone and Floater set up an overlapping pair that stays put, so its events come from
 * the switching alone. Each test runs some frames first to reach a settled state and takes its
 * baseline there.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

/// <summary>Objects switched off and on again in play keep their bodies, and behave as if built anew.</summary>
public sealed class PhysicsKeptBodyTests
{
    /// <summary>
    /// Counts everything in the Jitter world, so tests compare it with an earlier reading and not
    /// with a fixed number.
    /// </summary>
    private static int PackageBodies(PhysicsFixture f) => f.Scene.Physics.Jitter.RigidBodies.Count;

    // Two still colliders never pair: the partner is a floating ball.
    private static EventLog Floater(PhysicsFixture f, string name, Vector3 at)
    {
        var rb = f.Ball(name, at, 0.3f);
        // Without gravity the ball stays where it is placed and cannot leave the zone by falling.
        rb.UseGravity = false;
        return rb.Owner.AddComponent<EventLog>();
    }

    private static BoxCollider Zone(PhysicsFixture f, Vector3 size) =>
        f.Add<BoxCollider>("zone", Vector3.Zero, b => { b.IsTrigger = true; b.Size = size; });

    [Fact]
    public void A_trigger_switched_off_and_on_is_left_and_met_again_by_its_partner_without_a_new_body()
    {
        using var f = new PhysicsFixture();
        var zone = Zone(f, new Vector3(2, 2, 2));
        // The ball spans x 0.2 to 0.8 and the zone -1 to 1, so they overlap from the first frame.
        var log = Floater(f, "runner", new Vector3(0.5f, 0, 0));
        f.Run(3);
        int bodies = PackageBodies(f);

        for (var round = 0; round < 2; round++)
        {
            // Frames must run in each state, or the change goes unreported, as the test of
            // switching within one frame shows.
            zone.Owner.SetActive(false); f.Run(2);
            Assert.Equal(bodies, PackageBodies(f));
            zone.Owner.SetActive(true); f.Run(2);
        }

        Assert.Equal(bodies, PackageBodies(f));
        // One enter from the start, then an exit and an enter for each of the two rounds.
        Assert.Equal(new[] { "enter:zone", "exit:zone", "enter:zone", "exit:zone", "enter:zone" }, log.Events);
    }

    [Fact]
    public void Switching_a_trigger_and_a_moving_body_off_and_on_allocates_nothing_after_the_first_time()
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        var zone = Zone(f, new Vector3(2, 2, 2));
        var ball = f.Ball("ball", new Vector3(0.5f, 1, 0));
        // The first landing in a process sets up the package's contact code once.
        f.Run(40);

        long used = 0;
        for (var round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            zone.Owner.SetActive(false);
            ball.Owner.SetActive(false);
            f.Run(2);
            // Moved back up while switched off, so every round repeats the same fall and landing.
            ball.Transform.Position = new Vector3(0.5f, 1, 0);
            zone.Owner.SetActive(true);
            ball.Owner.SetActive(true);
            f.Run(40);
            // The first round compiles what it calls.
            if (round > 0) used += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The limit is for both counted rounds together.
        Assert.True(used < 128, $"{used} bytes allocated bringing bodies back");
    }

    [Fact]
    public void A_ball_turned_trigger_and_solid_again_and_again_falls_through_or_lands_and_allocates_nothing_after_the_first_time()
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        var ball = f.Ball("ball", new Vector3(0, 1, 0), 0.3f);
        var sphere = ball.Owner.GetComponent<SphereCollider>()!;
        f.Run(40);

        const int rounds = 3;
        var fell = new float[rounds];
        var landed = new float[rounds];
        var bodies = new int[rounds];
        long used = 0;
        for (var round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Held, it is a trigger: let go as one, nothing of it is solid.
            sphere.IsTrigger = true;
            // Position and velocity are both reset, or the speed gathered in one fall would carry
            // into the next.
            ball.Transform.Position = new Vector3(0, 1, 0);
            ball.Velocity = Vector3.Zero;
            f.Run(40);
            fell[round] = ball.Transform.Position.Y;
            // It turns solid while still below the track, and is lifted above it before another
            // frame runs.
            sphere.IsTrigger = false;
            ball.Transform.Position = new Vector3(0, 1, 0);
            ball.Velocity = Vector3.Zero;
            f.Run(60);
            landed[round] = ball.Transform.Position.Y;
            bodies[round] = PackageBodies(f);
            // The first round compiles what it calls, and makes the trigger's own body, kept from then on.
            if (round > 0) used += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.All(fell, y => Assert.True(y < -0.5f, $"a trigger fell through, at {y}"));
        // A ball of radius 0.3 resting on the track at height 0 has its centre near 0.3.
        Assert.All(landed, y => Assert.InRange(y, 0.2f, 0.4f));
        // Compared with the end of the first round, when the trigger's body already exists; a
        // later rise would mean a body built per switch.
        Assert.All(bodies, n => Assert.Equal(bodies[0], n));
        Assert.Equal(0, used);
    }

    [Fact]
    public void Off_and_on_within_one_frame_leaves_the_pair_unbroken_as_a_rebuilt_body_does()
    {
        using var f = new PhysicsFixture();
        var zone = Zone(f, new Vector3(2, 2, 2));
        var log = Floater(f, "runner", new Vector3(0.5f, 0, 0));
        f.Run(3);

        // No frame runs between the two calls, so no step sees the zone switched off.
        zone.Owner.SetActive(false);
        zone.Owner.SetActive(true);
        f.Run(2);

        Assert.Equal(new[] { "enter:zone" }, log.Events);
    }

    [Fact]
    public void A_shape_changed_while_off_is_built_afresh_and_a_destroyed_one_leaves_the_world()
    {
        using var f = new PhysicsFixture();
        var zone = Zone(f, new Vector3(1, 1, 1));
        var log = zone.Owner.AddComponent<EventLog>();
        // This ball spans x 2.7 to 3.3. A zone of width 1 ends at 0.5 and misses it, while width 8
        // reaches 4.
        Floater(f, "far", new Vector3(3, 0, 0));
        f.Run(3);
        int bodies = PackageBodies(f);

        zone.Owner.SetActive(false);
        f.Run(1);
        zone.Size = new Vector3(8, 1, 1); // now reaches "far"
        zone.Owner.SetActive(true);
        f.Run(2);
        Assert.Equal(new[] { "enter:far" }, log.Events);
        // The new shape must replace the old one's body, not add a second beside it.
        Assert.Equal(bodies, PackageBodies(f));

        zone.Owner.SetActive(false);
        f.Run(1);
        // Destroyed while off, when only the kept body is left in the world to be removed.
        f.Scene.Destroy(zone.Owner);
        f.Run(1);
        Assert.Equal(bodies - 1, PackageBodies(f));
    }

    [Fact]
    public void A_falling_body_switched_off_midair_comes_back_where_it_was_put_and_lands()
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        var ball = f.Ball("ball", new Vector3(0, 3, 0));
        var log = ball.Owner.AddComponent<EventLog>();
        f.Run(10);
        int bodies = PackageBodies(f);

        ball.Owner.SetActive(false);
        f.Run(5);
        // Moved while off: the body must come back at this place, not at the one it held when it
        // was switched off.
        ball.Transform.Position = new Vector3(1, 2, 4);
        ball.Owner.SetActive(true);
        f.Run(1);
        Assert.Equal(bodies, PackageBodies(f));
        // The range leaves room for one frame of falling from height 2.
        Assert.InRange(ball.Transform.Position.Y, 1.8f, 2.01f);
        Assert.InRange(ball.Transform.Position.Z, 3.99f, 4.01f);

        f.Run(90);
        // A single hit and no "leave:" means it landed once and did not bounce off.
        Assert.Equal(new[] { "hit:track" }, log.Events);
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.2f);
    }
}
