using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class AllocPhysicsTests
{
    private sealed class Enters : Component, ITriggerListener
    {
        public int Count;
        public void OnTriggerEnter(Collider other) => Count++;
        public void OnTriggerExit(Collider other) { }
    }

    [Fact]
    public void A_trigger_sweeping_into_a_crowd_allocates_nothing_as_its_pairs_pile_up()
    {
        using var f = new PhysicsFixture();
        // A row of still pieces, each a trigger pair once the sweeper reaches it.
        for (var i = 0; i < 120; i++)
            f.Add<BoxCollider>("piece" + i, new Vector3(0, 0, i * 0.5f), b => b.Size = new Vector3(0.4f, 0.4f, 0.4f));
        // Long enough to cover the whole row: each step forward adds pairs, more than any frame before.
        var sweeper = f.Add<BoxCollider>("sweeper", new Vector3(0, 0, -40), b => { b.IsTrigger = true; b.Size = new Vector3(1, 1, 70); });
        var heard = sweeper.Owner.AddComponent<Enters>();
        f.Run(3);
        // Its first touches are no pile-up: the physics engine sets up once what it needs for them.
        for (var i = 0; i < 5; i++) { sweeper.Transform.Position += new Vector3(0, 0, 1.5f); f.Run(1); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++)
        {
            sweeper.Transform.Position += new Vector3(0, 0, 1.5f);
            f.Run(1);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(120, heard.Count);
        // Growing the pair lists mid-sweep cost about 29 KB; a first call compiled on this thread
        // during the sweep can add a few hundred bytes that are not the game's.
        Assert.True(used < 1024, $"{used} bytes allocated while the pairs piled up");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Obstacles_first_met_in_play_grow_nothing(bool sliding)
    {
        using var f = new PhysicsFixture();
        // Apart from each other, so each landing is a first contact and an island of its own.
        var blocks = new List<BoxCollider>();
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            blocks.Add(f.Add<BoxCollider>("block" + i, new Vector3(i * 3f, 0, 0), b => b.Size = new Vector3(1, 1, 1)));
            balls.Add(f.Ball("ball" + i, new Vector3(i * 3f, 1.5f, 0), 0.3f));
        }
        f.Run(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // A block moved by its transform is driven, and the ball landing on it is its first partner.
            if (sliding) foreach (var b in blocks) b.Transform.Position += new Vector3(0, 0, 0.002f);
            f.Run(1);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(balls, b => Assert.InRange(b.Transform.Position.Y, 0.7f, 0.9f));
        // Each block's first touch grew a contact set of its own, about 120 bytes apiece, and a
        // driven block's first partner its partner list, 56 bytes.
        Assert.True(used < 512, $"{used} bytes allocated as the balls landed");
    }

    [Fact]
    public void Piles_first_built_in_play_grow_nothing()
    {
        using var f = new PhysicsFixture();
        // Crates dropped one onto another: each pile's island takes in one more body per landing.
        var tops = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            f.Add<BoxCollider>("floor" + i, new Vector3(i * 3f, 0, 0), b => b.Size = new Vector3(1, 1, 1));
            for (var k = 0; k < 6; k++)
            {
                var crate = f.Add<Rigidbody>($"crate{i}.{k}", new Vector3(i * 3f, 1.2f + 0.9f * k, 0), r => r.Mass = 1f);
                crate.Owner.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
                if (k == 5) tops.Add(crate);
            }
        }
        f.Run(2);

        long used = f.RunCountingBytes(90);
        // Six crates of 0.6 on a block whose top is at 0.5: the top one rests at 0.5 + 5.5 * 0.6.
        Assert.All(tops, t => Assert.InRange(t.Transform.Position.Y, 3.6f, 3.9f));
        // An island never as big before grew its body set on the merge, about 190 bytes a pile.
        Assert.True(used < 512, $"{used} bytes allocated as the piles grew");
    }

    [Fact]
    public void More_swept_balls_landing_in_one_step_than_ever_before_grow_nothing()
    {
        using var f = new PhysicsFixture();
        f.Strip("ground", Vector3.Zero, length: 40f);
        // Apart from each other, each an island and a swept shape of its own.
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 16; i++)
        {
            var b = f.Ball("ball" + i, new Vector3(0, 1.5f, -15 + 2 * i), 0.2f);
            b.ContinuousDetection = true;
            balls.Add(b);
        }
        f.Run(1);
        // Fast enough to be through the ground within the next step but for the sweep.
        foreach (var b in balls) b.Velocity = new Vector3(0, -120, 0);

        long used = f.RunCountingBytes(3);
        Assert.All(balls, b => Assert.InRange(b.Transform.Position.Y, 0f, 0.5f));
        // Each swept shape past the most the world had met grew its hit list, 216 bytes apiece.
        Assert.True(used < 512, $"{used} bytes allocated as the balls landed");
    }

    [Fact]
    public void A_trigger_growing_in_play_keeps_its_body_and_still_meets_what_it_reaches()
    {
        using var f = new PhysicsFixture();
        f.Add<BoxCollider>("wall", new Vector3(2, 0, 0), b => b.Size = new Vector3(1, 1, 1));
        var bubble = f.Add<SphereCollider>("bubble", Vector3.Zero, s => { s.IsTrigger = true; s.Radius = 0.5f; });
        var log = bubble.Owner.AddComponent<EventLog>();
        f.Run(3);
        var body = bubble.Body;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 10; i++)
        {
            bubble.Transform.LocalScale = new Vector3(1 + 0.3f * i);
            f.Run(1);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // Built again for its new size, it stands still for a frame: a still trigger meets no still wall.
        bubble.Transform.Position += new Vector3(0, 0, 0.01f);
        f.Run(1);
        // Grown to 4 it reaches 2 from its centre, past the wall's near face at 1.5.
        Assert.Equal(new[] { "enter:wall" }, log.Events);
        Assert.Same(body, bubble.Body);
        Assert.Equal(2f, ((Jitter2.Collision.Shapes.SphereShape)bubble.Shapes[0]).Radius, 5);
        // A new body and shape for each new size cost about 780 bytes a frame.
        Assert.True(used < 512, $"{used} bytes allocated while it grew");
        bubble.Transform.Position = Vector3.Zero;
        bubble.Transform.LocalScale = Vector3.One;
        f.Run(1);
        Assert.Equal(new[] { "enter:wall", "exit:wall" }, log.Events);
    }

    [Fact]
    public void A_solid_box_off_its_pivot_pulsing_in_play_keeps_its_body_and_stops_a_ball_where_it_now_stands()
    {
        using var f = new PhysicsFixture();
        // A target's box, standing on its pivot's plane a unit up.
        var target = f.Add<BoxCollider>("target", Vector3.Zero, b => { b.Size = Vector3.One; b.Center = new Vector3(0, 1, 0); });
        f.Run(3);
        var body = target.Body;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 10; i++)
        {
            target.Transform.LocalScale = new Vector3(1 + 0.1f * i);
            f.Run(1);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(body, target.Body);
        // A new body and shape for each new size cost about 900 bytes a frame.
        Assert.True(used < 512, $"{used} bytes allocated while it pulsed");

        // Scaled 2: its box spans 1 to 3 up; a ball dropped on it rests on top.
        var ball = f.Ball("ball", new Vector3(0, 5, 0), 0.2f);
        f.Run(90);
        Assert.InRange(ball.Transform.Position.Y, 3.1f, 3.3f);
    }

    [Fact]
    public void A_world_handed_on_to_another_thread_meets_its_first_deep_contact_without_allocating()
    {
        // Leaves its world for the next scene, which is made on another thread.
        using (new PhysicsFixture()) { }
        long used = -1;
        var other = new Thread(() =>
        {
            using var f = new PhysicsFixture();
            f.Add<BoxCollider>("block", Vector3.Zero, b => b.Size = new Vector3(1, 1, 1));
            var ball = f.Ball("ball", new Vector3(0, 5, 0), 0.3f);
            f.Run(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            ball.Transform.Position = new Vector3(0, 0.4f, 0);
            f.Run(3);
            used = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        other.Start();
        other.Join();
        // The package's solver makes its scratch on each thread's first deep contact: about 35 KB.
        Assert.InRange(used, 0, 511);
    }
}
