/*
 * Checks what becomes of the ball when the first mate throws to the second: a bounce off a near
 * wall, a scripted flight, or a pass blocked on the way. ThrowAndTimeRelease aims, lifts and steps
 * to the first frame with the ball in the air, so a wall has to be placed before it is called. The
 * tests then read the ball and the catcher from that moment.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class ThrowTests
{
    private static readonly Vector3[] Line = { new(0, 0, 0), new(0, 0, 40), new(0, 0, 80) };

    /// <summary>Throws and returns the throw's normalised time at the release frame.</summary>
    private static float ThrowAndTimeRelease(PassField f)
    {
        var holder = f.Mate(0);
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        f.Lift();
        float nt = -1;
        for (var i = 0; i < 60 && !f.Ball.inAir; i++)
        {
            f.Step();
            // Read after the step, so when the loop ends it holds the time of the very frame in
            // which the ball left the hand.
            nt = holder.anim!.GetCurrentAnimatorStateInfo(2).normalizedTime;
        }
        Assert.True(f.Ball.inAir);
        return nt;
    }

    [Fact]
    public void A_wall_just_ahead_at_release_bounces_the_ball_back_as_a_free_body_and_loses_a_tutorial_run()
    {
        using var f = PassField.Flat(0, Line);
        PassField.Wall(2.6f);
        float nt = ThrowAndTimeRelease(f);
        // Earlier than the half-way release of a free throw, tested below: the near wall brings
        // the release forward.
        Assert.InRange(nt, 0.44f, 0.5f);
        Assert.False(f.Ball.rb!.IsKinematic);
        Near(new Vector3(0, 0, -1), f.Ball.dir);
        Assert.False(f.Mate(1).catchOnce);
        // The loss is delayed: the run must still be on after 118 frames and over by 120.
        f.Step(118);
        Assert.False(GCM.Over);
        f.Step(2);
        Assert.True(GCM.Over);
    }

    [Fact]
    public void Without_a_wall_the_release_comes_at_half_the_throw_into_a_scripted_flight()
    {
        using var f = PassField.Flat(1, Line);
        float nt = ThrowAndTimeRelease(f);
        Assert.InRange(nt, 0.5f, 0.56f);
        Assert.True(f.Ball.rb!.IsKinematic);
        Assert.True(BallDetector.Instance!.Owner.ActiveSelf);
        Assert.True(f.Mate(1).catchOnce);
    }

    /// <summary>
    /// The catcher stands at z 40, so a wall at 20 is in the way and one at 60 is behind it.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]
    [InlineData(60f, true)]
    public void An_obstacle_before_the_catcher_blocks_the_pass_one_beyond_it_does_not(float wallZ, bool caught)
    {
        using var f = PassField.Flat(1, Line);
        PassField.Wall(wallZ);
        ThrowAndTimeRelease(f);
        Assert.Equal(caught, f.Mate(1).catchOnce);
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
