/*
 * Checks when a ball out of the hand ends the run, how it bounces off walls, and that its size
 * survives being held and thrown. Loose skips the throw and puts the ball at a chosen point, while
 * ThrowPastAWall plays a real pass and returns a distant wall whose collider the tests hand to the
 * detector themselves. Results are read from static state such as GCM.Over and from the detector's
 * counters after an exact number of stepped frames, so the step counts are part of what is tested.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class BallTests
{
    private static readonly Vector3[] Line = { new(0, 0, 0), new(0, 0, 40), new(0, 0, 80) };

    /// <summary>The ball out of the hand, nobody holding it, at a point.</summary>
    private static void Loose(PassField f, Vector3 at, bool kinematic)
    {
        // With no current holder the ball counts as loose. The kinematic branch has to unparent it
        // from the hand itself, and the position is set last so that it is a world position that
        // no longer follows the hand.
        f.Gm.current = null;
        if (kinematic) { f.Ball.Transform.SetParent(null, true); f.Ball.MakeKinematic(); }
        else f.Ball.MakeDynamic(Vector3.Zero, true);
        f.Ball.Transform.Position = at;
    }

    /// <summary>
    /// The point used is beside the track and 2 below it. The last row repeats the first with no
    /// pass made, and the run must go on.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    public void A_ball_below_the_track_with_nothing_under_it_is_lost_only_after_a_pass(int passes, bool kinematic, bool lost)
    {
        using var f = PassField.Flat(1, Line);
        f.Gm.passCount = passes;
        Loose(f, new Vector3(15, -2, 10), kinematic);
        f.Step(2);
        Assert.Equal(lost, GCM.Over);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(8f)]
    public void A_ball_of_any_size_falling_off_the_track_is_lost_and_reads_the_track_below_it(float scale)
    {
        using var f = PassField.Flat(1, Line);
        f.Gm.passCount = 1;
        Loose(f, new Vector3(0, 6, 10), false);
        // The scale is set after the ball is loose. At 8 the ball is larger than its height of 6
        // above the track, so a downward probe could easily meet the ball itself.
        f.Ball.Transform.LocalScale = Vector3.One * scale;
        f.Step();
        // A solid loose ball 6 above the track: its ground point is the track, never its own top.
        Assert.Equal(0f, f.Ball.NullYPos.Y, 3);

        f.Ball.Transform.Position = new Vector3(15, -2, 10);
        f.Step(2);
        Assert.True(GCM.Over);
    }

    [Fact]
    public void The_ball_keeps_its_own_size_through_a_giant_s_hands()
    {
        using var f = PassField.Flat(1, Line);
        var giant = f.Mate(1);
        giant.mainT!.LocalScale = Vector3.One * Tuning.GiantScale;
        // Three passes, because a scale error made on each change of parent would multiply and
        // show up clearly.
        for (var pass = 0; pass < 3; pass++)
        {
            f.Ball.MakeParent(giant);
            AssertOwnSize(f.Ball);
            f.Ball.Throw(false, Vector3.UnitZ);
            AssertOwnSize(f.Ball);
            // No catch runs here, so the flight flag is cleared by hand before the giant takes the
            // ball again.
            f.Ball.inAir = false;
        }
        f.Ball.MakeParent(giant);
        f.Ball.GameOver();
        AssertOwnSize(f.Ball);
    }

    private static void AssertOwnSize(BallScript ball)
    {
        // LossyScale includes the parents' scale, so a ball in a scaled hand passes only if its
        // local scale makes up for the giant's.
        var s = ball.Transform.LossyScale;
        Assert.Equal(1f, s.X, 4);
        Assert.Equal(1f, s.Y, 4);
        Assert.Equal(1f, s.Z, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slow_loose_ball_ends_the_run_on_its_121st_frame_as_a_win_in_the_bonus_stage(bool bonusStage)
    {
        using var f = PassField.Flat(1, Line);
        GCM.BonusStage = bonusStage;
        Loose(f, new Vector3(0, 0.3f, 10), false);
        // Frame 120 is the last one allowed: the run must still be on here and over one step
        // later.
        f.Step(120);
        Assert.False(GCM.Over);
        f.Step();
        Assert.True(GCM.Over);
        // Losing and winning both set Over, so the phase tells them apart. The 40 frames give the
        // bonus stage time to reach Complete, and an ordinary run must not have reached it by
        // then.
        f.Step(40);
        Assert.Equal(bonusStage, GamePhase.Complete);
    }

    [Fact]
    public void A_kinematic_loose_ball_never_counts_as_idle()
    {
        using var f = PassField.Flat(1, Line);
        Loose(f, new Vector3(0, 1f, 10), true);
        // Well past the 121 frames that end the run for a slow dynamic ball.
        f.Step(200);
        Assert.False(GCM.Over);
    }

    /// <summary>
    /// The holder stands at height 0, so the limit lies between 29.5 and 30.5. The ball is
    /// kinematic, so gravity does not shift it before the check.
    /// </summary>
    [Theory]
    [InlineData(30.5f, true)]
    [InlineData(29.5f, false)]
    public void A_ball_thirty_above_the_last_holder_is_lost_at_once(float y, bool lost)
    {
        using var f = PassField.Flat(1, Line);
        Loose(f, new Vector3(0, y, 10), true);
        f.Step();
        Assert.Equal(lost, GCM.Over);
    }

    /// <summary>A pass in flight, with a wall ("Obs") off to the side that the tests touch the detector with.</summary>
    private static BoxCollider ThrowPastAWall(PassField f, Vector3 wallSize)
    {
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        f.Lift();
        Assert.True(f.Until(() => f.Ball.inAir && f.Gm.current == null, 60));
        var wall = Scene.Current!.CreateObject("Wall");
        wall.Tag = GameTags.Obs;
        var col = wall.AddComponent(new BoxCollider { Size = wallSize });
        // 60 to the side, out of the ball's way, so that the only hits are the ones the tests
        // trigger by hand.
        wall.Transform.Position = new Vector3(60, 0, 0);
        f.Step(2);
        return col;
    }

    [Fact]
    public void Six_wall_hits_bounce_and_pay_three_each_then_the_seventh_drops_the_ball()
    {
        using var f = PassField.Flat(1, Line);
        var wallCol = ThrowPastAWall(f, new Vector3(1, 4, 10));
        var det = BallDetector.Instance!;
        int earned = f.Gm.earned;

        for (var hit = 1; hit <= 6; hit++)
        {
            det.OnTriggerEnter(wallCol);
            Assert.Equal(hit, det.bounceCount);
            // Six frames outlast the cooldown, so the next touch counts as a new hit.
            f.Step(6);
        }
        Assert.Equal(earned + 18, f.Gm.earned);
        // Each bounce keeps nine tenths of the speed: after six, 0.9^6 leaves about 0.53 of it.
        Assert.Equal(f.Ball.speed * MathF.Pow(0.9f, 6), f.Ball.varSpeed, 4);
        Assert.True(f.Ball.rb!.IsKinematic);

        // The seventh touch pays nothing, turns the ball into a free body and switches the
        // detector's object off.
        det.OnTriggerEnter(wallCol);
        Assert.False(f.Ball.rb.IsKinematic);
        Assert.False(det.Owner.ActiveSelf);
        Assert.Equal(earned + 18, f.Gm.earned);
    }

    [Fact]
    public void A_wall_hit_while_cooling_down_is_ignored()
    {
        using var f = PassField.Flat(1, Line);
        var col = ThrowPastAWall(f, Vector3.One);
        var det = BallDetector.Instance!;
        det.OnTriggerEnter(col);
        // After four frames the touch is still ignored; the fifth frame, stepped below, makes the
        // detector ready again.
        f.Step(4);
        det.OnTriggerEnter(col);
        Assert.Equal(1, det.bounceCount);
        f.Step();
        det.OnTriggerEnter(col);
        Assert.Equal(2, det.bounceCount);
    }

    /// <summary>
    /// The families do not follow item order: 4 and 5 are neighbours in different families, while 0
    /// and 17 share one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 3)]
    [InlineData(17, 0)]
    [InlineData(25, 1)]
    public void Ball_items_map_to_their_model_family(int item, int type) => Assert.Equal(type, BallScript.ItemTypeOf(item));
}
