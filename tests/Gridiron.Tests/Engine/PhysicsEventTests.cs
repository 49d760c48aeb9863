/*
 * Compares the exact list of trigger and collision callbacks an EventLog collects with the order a
 * scenario should produce, and checks the motion that goes with solid contacts. Each test builds
 * its scene through a PhysicsFixture, steps whole frames and then reads the log or the transforms.
 * Colliders without a rigid body are moved by writing their transform before each step. Since the
 * lists are compared whole, a missing callback fails a test just as a repeated one does. Layer
 * rules are shared static state, which the fixture clears when a test starts and ends.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class PhysicsEventTests
{
    /// <summary>A collider with no rigid body, moved by hand each frame.</summary>
    private static T Mover<T>(PhysicsFixture f, string name, Vector3 at, Action<T>? setup = null) where T : Collider, new()
    {
        var c = f.Add(name, at, setup);
        // The log has to be attached before the first step, or an overlap present from the start
        // would go unrecorded.
        c.Owner.AddComponent<EventLog>();
        return c;
    }

    /// <summary>
    /// Moves first and steps after, one frame per move, so the physics sees each position on the
    /// way rather than one jump. The whole travel is step times frames.
    /// </summary>
    private static void Sweep(PhysicsFixture f, Transform t, Vector3 step, int frames)
    {
        for (var i = 0; i < frames; i++) { t.Position += step; f.Run(1); }
    }

    [Fact]
    public void Trigger_reports_one_enter_and_one_exit_to_both_objects()
    {
        using var f = new PhysicsFixture();
        var zone = Mover<BoxCollider>(f, "zone", Vector3.Zero, b => { b.IsTrigger = true; b.Size = new Vector3(2, 2, 2); });
        var runner = Mover<SphereCollider>(f, "runner", new Vector3(-4, 0, 0), s => s.Radius = 0.3f);
        f.Run(2);

        // Travels 32 * 0.25 = 8 units, from x = -4 to 4. The zone reaches 1 unit from its centre
        // and the runner 0.3, so they overlap only while |x| is below about 1.3, and both ends of
        // the path are clear of it.
        Sweep(f, runner.Transform, new Vector3(0.25f, 0, 0), 32); // in, across, out

        Assert.Equal(new[] { "enter:runner", "exit:runner" }, zone.GetComponent<EventLog>()!.Events);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, runner.GetComponent<EventLog>()!.Events);
    }

    [Fact]
    public void Triggers_meeting_triggers_report_once_each_way()
    {
        using var f = new PhysicsFixture();
        var carrier = Mover<SphereCollider>(f, "carrier", Vector3.Zero, s => { s.IsTrigger = true; s.Radius = 1f; });
        var mate = Mover<SphereCollider>(f, "mate", new Vector3(0, 0, 5), s => { s.IsTrigger = true; s.Radius = 1f; });
        f.Run(2);

        // Ends at z = 5 - 8 * 0.5 = 1, less than the two radii together (2), so the spheres still
        // overlap and no exit is expected.
        Sweep(f, mate.Transform, new Vector3(0, 0, -0.5f), 8);

        Assert.Equal(new[] { "enter:mate" }, carrier.GetComponent<EventLog>()!.Events);
        Assert.Equal(new[] { "enter:carrier" }, mate.GetComponent<EventLog>()!.Events);
    }

    [Fact]
    public void A_still_trigger_keeps_partners_that_stop_inside_and_hears_ones_made_inside_or_parted_by_layer()
    {
        using var f = new PhysicsFixture();
        var zone = Mover<BoxCollider>(f, "zone", Vector3.Zero, b => { b.IsTrigger = true; b.Size = new Vector3(4, 4, 4); });
        var runner = Mover<SphereCollider>(f, "runner", new Vector3(-5, 0, 0), s => s.Radius = 0.3f);
        f.Run(2);
        Sweep(f, runner.Transform, new Vector3(0.5f, 0, 0), 10); // comes to rest in the middle
        // Nothing moves for these frames; the resting pair must neither be dropped nor reported
        // again.
        f.Run(30);
        // Made inside while nothing moves: the pass must still look at it.
        var late = f.Ball("late", new Vector3(1, 0, 0), 0.3f);
        // Without gravity the ball stays at x = 1, inside the zone's half size of 2 and 0.4 clear
        // of the runner's surface.
        late.UseGravity = false;
        f.Run(3);
        // The rule alone changes nothing yet, because both objects are still on layer 0; the exit
        // comes from the layer change that follows.
        Physics.IgnoreLayerCollision(0, 5);
        runner.Owner.Layer = 5; // parted without a move
        f.Run(3);
        // Layer 0 is not barred from itself, so the pair counts as new and a second enter is
        // expected although the runner never moved.
        runner.Owner.Layer = 0;
        f.Run(3);

        Assert.Equal(new[] { "enter:runner", "enter:late", "exit:runner", "enter:runner" }, zone.GetComponent<EventLog>()!.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trigger_whose_partner_goes_away_gets_its_exit_once(bool destroy)
    {
        using var f = new PhysicsFixture();
        var zone = Mover<BoxCollider>(f, "zone", Vector3.Zero, b => { b.IsTrigger = true; b.Size = new Vector3(4, 4, 4); });
        // Placed at the zone's centre, so the enter comes from the overlap alone, without any
        // movement.
        var rb = f.Ball("ball", new Vector3(0, 0, 0), 0.3f);
        rb.UseGravity = false;
        f.Run(3);
        Assert.Equal(new[] { "enter:ball" }, zone.GetComponent<EventLog>()!.Events);

        if (destroy) f.Scene.Destroy(rb.Owner);
        else rb.Owner.SetActive(false);
        // Runs several frames, so that an exit raised again on a later frame would show in the
        // list.
        f.Run(3);

        Assert.Equal(new[] { "enter:ball", "exit:ball" }, zone.GetComponent<EventLog>()!.Events);
    }

    [Fact]
    public void Solid_contact_enters_once_per_body_pair_while_rolling_over_many_triangles()
    {
        using var f = new PhysicsFixture();
        // Quads are 1 unit long and cover z = -20 to 20. At 12 u/s for 2 seconds the ball covers
        // about 24 units from z = -15, so it stays on the strip to the end.
        f.Strip("track", Vector3.Zero, length: 40, segments: 40);
        var ball = f.Ball("ball", new Vector3(0.1f, 0.2f, -15f));
        var log = ball.Owner.AddComponent<EventLog>();
        ball.Velocity = new Vector3(0, 0, 12);
        f.Run(120); // crosses dozens of triangles

        Assert.Equal(new[] { "hit:track" }, log.Events);
        Assert.True(log.LastNormal.Y > 0.9f, $"normal {log.LastNormal} should point up, away from the track");

        // Lifted far above the strip, so the contact ends, and two frames of falling cannot bring
        // it back down for a second hit.
        ball.Transform.Position = new Vector3(0, 10, 0);
        ball.Velocity = Vector3.Zero;
        f.Run(2);
        Assert.Equal(new[] { "hit:track", "leave:track" }, log.Events);
    }

    [Fact]
    public void Swept_ball_keeps_its_bounce()
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        var ball = f.Ball("ball", new Vector3(0.3f, 6f, 1.3f));
        ball.ContinuousDetection = true;
        ball.Bounciness = 0.8f;
        // At 60 frames a second this is 1 unit per frame, over three times the ball's diameter of
        // 0.3, so a check at frame positions alone could miss the surface.
        ball.Velocity = new Vector3(0, -60, 0);
        float maxUp = 0, minY = float.MaxValue;
        for (var i = 0; i < 20; i++)
        {
            f.Run(1);
            // Sampled every frame, because the peak upward speed and the lowest point cannot be
            // read from the final state.
            maxUp = MathF.Max(maxUp, ball.Velocity.Y);
            minY = MathF.Min(minY, ball.Transform.Position.Y);
        }
        Assert.True(minY > 0.05f, $"ball sank to {minY}");
        // A full bounce gives 0.8 * 60 = 48 u/s. The lower bound of 33.6 allows a loss of 30
        // percent, and the extra 1 on top leaves room for speed gained in the fall.
        Assert.InRange(maxUp, 0.7f * 0.8f * 60f, 0.8f * 60f + 1f);
    }

    [Fact]
    public void Kinematic_collider_following_its_transform_pushes_a_dynamic_body()
    {
        using var f = new PhysicsFixture();
        f.Add<BoxCollider>("ground", new Vector3(0, -0.5f, 0), b => b.Size = new Vector3(40, 1, 40));
        var crate = f.Add<Rigidbody>("crate", new Vector3(0, 0.5f, 0));
        crate.Owner.AddComponent<BoxCollider>();
        var log = crate.Owner.AddComponent<EventLog>();
        var pusher = f.Add<BoxCollider>("pusher", new Vector3(-3, 0.5f, 0));
        f.Run(10);
        // Drops what the crate logged while settling on the ground, leaving only events from the
        // push.
        log.Events.Clear();

        // The boxes are 1 unit wide, so their faces meet when the pusher reaches x = -1, halfway
        // through the sweep; the rest of the way it drives the crate ahead of it.
        Sweep(f, pusher.Transform, new Vector3(0.05f, 0, 0), 80); // 3 u/s for 4 units

        Assert.True(crate.Transform.Position.X > 0.6f, $"crate only reached x = {crate.Transform.Position.X}");
        Assert.Contains("hit:pusher", log.Events);
        Assert.Equal(-3f + 4f, pusher.Transform.Position.X, 3); // the pusher is never pushed back
    }

    [Fact]
    public void Ignored_layer_pair_passes_through()
    {
        using var f = new PhysicsFixture();
        Physics.IgnoreLayerCollision(8, 9);
        f.Add<BoxCollider>("floor", new Vector3(0, -0.5f, 0), b => b.Size = new Vector3(10, 1, 10), layer: 9);
        var ghost = f.Ball("ghost", new Vector3(0, 1, 0), 0.3f);
        ghost.Owner.Layer = 8;
        // The control: it stays on layer 0 and must land on the same floor the ghost falls
        // through.
        var solid = f.Ball("solid", new Vector3(2, 1, 0), 0.3f);
        f.Run(60);
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.True(solid.Transform.Position.Y > 0.2f);
    }
}
