using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class PhysicsBodyTests
{
    [Theory]
    [InlineData(0f, false)]   // plain drop
    [InlineData(60f, true)]   // fast enough to pass straight through a triangle without swept contacts
    public void Ball_dropped_on_a_mesh_strip_comes_to_rest_on_it(float downSpeed, bool ccd)
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        var ball = f.Ball("ball", new Vector3(0.3f, 3f, 1.3f));
        ball.ContinuousDetection = ccd;
        ball.Velocity = new Vector3(0, -downSpeed, 0);
        f.Run(180);
        var y = ball.Transform.Position.Y;
        Assert.InRange(y, 0.12f, 0.18f);
        // A frictionless-rolling sphere may keep a slight drift; it must not bounce or sink.
        Assert.True(MathF.Abs(ball.Velocity.Y) < 0.05f && ball.Velocity.Length() < 0.3f, $"still moving at {ball.Velocity}");
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(25f, false)]
    [InlineData(4f, true)]    // swept contacts ahead of the ball used to brake it and push it sideways
    [InlineData(12f, true)]
    public void Spinning_ball_rolls_over_triangle_seams_without_hopping(float speed, bool ccd)
    {
        using var f = new PhysicsFixture();
        // Quads built one by one, so neighbouring corners differ in the last bits and the seams
        // count as open edges: the case that used to kick the ball into the air.
        f.Strip("track", new Vector3(0, 0, 60), width: 4, length: 160, segments: 76);
        var ball = f.Ball("ball", new Vector3(0.37f, 0.15f, 0f));
        ball.AngularDamping = 0;
        ball.ContinuousDetection = ccd;
        ball.Velocity = new Vector3(0, 0, speed);
        ball.AngularVelocity = new Vector3(speed / 0.15f, 0, 0);
        float maxY = 0;
        for (var i = 0; i < 240; i++)
        {
            f.Run(1);
            maxY = MathF.Max(maxY, ball.Transform.Position.Y);
        }
        Assert.True(maxY < 0.2f, $"hopped to {maxY}");
        Assert.True(ball.Velocity.Z > 0.95f * speed && MathF.Abs(ball.Velocity.X) < 0.1f, $"velocity {ball.Velocity}");
    }

    [Fact]
    public void Collider_added_before_its_rigid_body_joins_it()
    {
        using var f = new PhysicsFixture();
        f.Add<BoxCollider>("floor", new Vector3(0, -0.5f, 0), b => b.Size = new Vector3(10, 1, 10));
        var o = f.Scene.CreateObject("crate", new Vector3(0, 3, 0));
        o.AddComponent<BoxCollider>();
        f.Run(1);
        o.AddComponent<Rigidbody>();
        f.Run(90);
        Assert.Equal(0.5f, o.Position.Y, 1);
        Assert.Equal(2, f.Scene.Physics.BodyCount); // floor + crate, no leftover body of its own
    }

    [Fact]
    public void Carried_trigger_ball_released_as_a_solid_lands_on_the_floor()
    {
        using var f = new PhysicsFixture();
        f.Add<BoxCollider>("floor", new Vector3(0, -0.5f, 0), b => b.Size = new Vector3(20, 1, 80));
        var hand = f.Scene.CreateObject("hand", new Vector3(0, 2, 0));
        var ball = f.Scene.CreateObject("ball", hand.Transform);
        var rb = ball.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 0.4f });
        var col = ball.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.15f });
        for (var i = 0; i < 30; i++) { hand.Position += new Vector3(0, 0, 0.1f); f.Run(1); }
        Assert.Equal(3f, ball.Position.Z, 3); // carried, not simulated

        rb.IsKinematic = false;
        rb.UseGravity = true;
        col.IsTrigger = false;
        ball.Transform.SetParent(null, true);
        rb.AddImpulse(new Vector3(0, 0, 0.4f));
        f.Run(120);

        Assert.InRange(ball.Position.Y, 0.12f, 0.18f);
        // It leaves with the hand's speed (6 u/s) plus the throw.
        Assert.True(ball.Position.Z > 10f, $"ball at {ball.Position}");
    }

    [Fact]
    public void Child_colliders_ride_on_their_rigid_body_where_they_sit()
    {
        using var f = new PhysicsFixture();
        var rb = f.Add<Rigidbody>("cart", new Vector3(0, 0, 10), r => r.UseGravity = false);
        rb.Transform.Rotation = MathX.Euler(0, 90, 0);
        var part = f.Scene.CreateObject("part", new Vector3(0, 0, 2), rb.Transform);
        part.AddComponent<BoxCollider>();
        var at = part.Position;
        Assert.True(Vector3.Distance(at, new Vector3(0, 0, 10)) > 1.9f);

        Assert.True(Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("part", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(1, f.Scene.Physics.BodyCount);
    }
}
