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
}
