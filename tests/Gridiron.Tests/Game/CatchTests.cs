/*
 * Follows a pass from the throw to the catch, with frame counts measured from the moment inAir
 * turns false. ThrowStraight stops as soon as the ball has left the holder, and by then the chosen
 * catcher is already marked through catchOnce. The tests then wait for current, ready or dead to
 * change, covering a normal catch, a dive that passes the ball on, a catcher standing lower than
 * the thrower, and a second catch that must do nothing.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class CatchTests
{
    private static void ThrowStraight(PassField f)
    {
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        f.Lift();
        Assert.True(f.Until(() => f.Ball.inAir && f.Gm.current == null, 60));
    }

    [Fact]
    public void A_normal_catch_pulls_the_ball_in_over_ten_frames_and_is_ready_ten_frames_after_the_grab()
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(0, 0, 80));
        var catcher = f.Mate(1);
        ThrowStraight(f);
        // The catcher is picked as the ball leaves the hand, long before it reaches him.
        Assert.True(catcher.catchOnce);
        Assert.Same(catcher, f.Gm.reviveReady);

        // The pull begins on the frame the flight stops being in the air.
        Assert.True(f.Until(() => !f.Ball.inAir, 200));
        // Both counts below start here: the ball is in the hand 10 frames later, and the catcher
        // is ready after 20.
        int pullStart = f.Frame;
        Assert.True(f.Ball.rb!.IsKinematic);
        Assert.True(f.Until(() => f.Gm.current == catcher, 30));
        Assert.Equal(pullStart + 10, f.Frame);
        Assert.Same(catcher.hand, f.Ball.Transform.Parent);
        // Holding the ball and being ready are separate states, 10 frames apart.
        Assert.False(catcher.ready);

        Assert.True(f.Until(() => catcher.ready, 30));
        Assert.Equal(pullStart + 20, f.Frame);
        Assert.Same(catcher, f.Gm.securedCurrent);
        // The range detector came back on for its ramp check, which switches it off again.
        Assert.NotNull(catcher.rangeDet!.GetComponent<FrontDetector>());
        // DeltaAngle treats 359 and 1 degrees as near each other, so a small turn to either side
        // of straight ahead passes.
        Assert.True(MathF.Abs(MathX.DeltaAngle(0, catcher.Transform.LocalEulerAngles.Y)) < 10f);
    }

    [Fact]
    public void A_catcher_too_far_from_the_line_dives_pays_the_skip_and_hands_the_ball_on()
    {
        // The second team-mate's detector lies on the line only at its edge: its catch point is out of reach.
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(4.5f, 0, 40), new Vector3(0, 0, 80), new Vector3(0, 0, 120));
        var diver = f.Mate(1);
        var next = f.Mate(2);
        // A speed of 0 goes with the sideways offset of 4.5 to keep the catch point out of his
        // reach.
        diver.handler.speed = 0;
        int earned = f.Gm.earned;
        ThrowStraight(f);
        Assert.True(diver.catchOnce);

        // The next mate is marked while the ball has not yet reached him; the last check waits
        // until he really holds it.
        Assert.True(f.Until(() => next.catchOnce, 200), "the ball was not handed on");
        Assert.True(f.Until(() => diver.dead, 60));
        // The skip pays 5 once, even though the diver never becomes the holder.
        Assert.Equal(earned + 5, f.Gm.earned);
        Assert.Equal(PuppetState.Dead, diver.puppet!.state);
        Assert.NotSame(diver, f.Gm.current);

        Assert.True(f.Until(() => f.Gm.current == next, 200));
    }

    [Theory]
    [InlineData(-5f)] // the thrower stands on a shelf above his catcher
    [InlineData(-7.5f)]
    public void A_flat_pass_finds_a_team_mate_standing_a_step_below_his_thrower(float step)
    {
        // The height is given as a negative step, so -5 puts both the shelf and the thrower at 5,
        // with the catcher on the ground at 0.
        using var f = PassField.WithShelf(1, (-40f, 20f, -step), new Vector3(0, -step, 0), new Vector3(0, 0, 40), new Vector3(0, 0, 120));
        var catcher = f.Mate(1);
        ThrowStraight(f);
        Assert.True(catcher.catchOnce, "the pass flew over his catch box");
    }

    [Fact]
    public void A_team_mate_catches_once_per_level()
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(0, 0, 80));
        var catcher = f.Mate(1);
        ThrowStraight(f);
        Assert.True(f.Until(() => f.Gm.current == catcher, 200));
        int earned = f.Gm.earned;
        // Starts a second catch by hand for a mate who already made his. After 30 frames, longer
        // than a whole catch, neither the money nor the ball's parent may have changed.
        catcher.StartRoutine(catcher.Catch(catcher.Transform.Position));
        f.Step(30);
        Assert.Equal(earned, f.Gm.earned);
        Assert.Same(catcher.hand, f.Ball.Transform.Parent);
    }
}
