/*
 * Exercises the ball's near-miss sensor and the fever bar on a flat field with three team-mates in
 * line. Tests that need a flight call ThrowStraight first, since rewards and the bar's direction
 * depend on the ball being in the air with nobody holding it. They then hand a post's collider
 * straight to the sensor and step frames to see what is paid.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class BallNearMissTests
{
    private static readonly Vector3[] Line = { new(0, 0, 0), new(0, 0, 60), new(0, 0, 120) };

    private static void ThrowStraight(PassField f)
    {
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        f.Lift();
        Assert.True(f.Until(() => f.Ball.inAir && f.Gm.current == null, 60));
        f.Step(3);
    }

    /// <summary>A post standing just left of the ball's line, where the sensor's left probe finds it.</summary>
    private static Collider PostLeftOfBall(PassField f)
    {
        var post = Scene.Current!.CreateObject("Post");
        post.Tag = GameTags.Obs;
        var col = post.AddComponent(new BoxCollider { Size = new Vector3(1, 6, 1) });
        var p = f.Ball.Transform.Position;
        post.Transform.Position = new Vector3(p.X - 4, 0, p.Z + 1);
        return col;
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void A_near_miss_pays_five_once_if_the_ball_is_still_in_its_flight_three_frames_later(bool dropEarly, int paid)
    {
        using var f = PassField.Flat(1, Line);
        ThrowStraight(f);
        var sensor = BallNearMiss.Instance!;
        var post = PostLeftOfBall(f);
        int earned = f.Gm.earned;
        float fever = RageRunScript.Instance!.feverFill;

        // The entry only starts the check; the reward is decided over the next three frames, so a
        // ball made dynamic in between earns nothing.
        sensor.OnTriggerEnter(post);
        Assert.Equal(-1f, sensor.sign);
        if (dropEarly) f.Ball.MakeDynamic(Vector3.Zero, true);
        f.Step(3);
        Assert.Equal(earned + paid, f.Gm.earned);
        if (paid > 0) Assert.True(RageRunScript.Instance.feverFill - fever > RageRunScript.Instance.feverRewardAug - 0.01f);

        f.Step(4);
        // The same post enters again, and the total must not move in either case.
        sensor.OnTriggerEnter(post);
        f.Step(4);
        Assert.Equal(earned + paid, f.Gm.earned);
    }

    [Fact]
    public void The_first_obstacle_checked_in_a_level_is_noted_without_allocating()
    {
        using var f = PassField.Flat(1, Line);
        ThrowStraight(f);
        var sensor = BallNearMiss.Instance!;
        var post = PostLeftOfBall(f);
        f.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        sensor.OnTriggerEnter(post);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(post, sensor.checkedCols);
    }

    [Fact]
    public void The_fever_bar_fills_while_the_ball_flies_and_drains_while_it_is_held()
    {
        using var f = PassField.Flat(3, Line);
        var rage = RageRunScript.Instance!;
        rage.feverFill = 0.5f;
        f.Step(100);
        // At level 3 a held ball drains 0.0014 a frame, so 100 frames take 0.14.
        Assert.Equal(0.5f - 0.14f, rage.feverFill, 3);

        ThrowStraight(f);
        float before = rage.feverFill;
        f.Step(20);
        Assert.Equal(before + 20 * 0.0025f, rage.feverFill, 3);

        Assert.True(f.Until(() => f.Gm.current != null, 200));
        // Less than one frame's drain of 0.0014, so the bar must stop at zero rather than go
        // negative.
        rage.feverFill = 0.001f;
        f.Step(5);
        Assert.Equal(0f, rage.feverFill);
    }
}
