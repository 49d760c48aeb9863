/*
 * Drives the goalkeeper of a generated level through his choices: wait, run at the holder, tackle,
 * dive at a ball or give up. Stage builds the field and sets the bonus stage flag, HolderAt and
 * ThrownAt place the play in the goal's own space, and Step advances frames. The goal's forward
 * axis points away from the play, so places in front of it have negative Z. The outcome is read
 * from ongoing, which drops to false once he has tackled, dived or given up, and from the run
 * handler, the animator and the puppet.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;
using static Gridiron.Tests.Game.DefenderFixture;

namespace Gridiron.Tests.Game;

public sealed class KeeperTests
{
    /// <summary>A generated level with its keeper by the goal; the stage is on unless told otherwise.</summary>
    private static (PassField f, KeeperScript k, Transform goal) Stage(bool bonusStage = true)
    {
        var f = PassField.Generated(2, 4);
        var k = KeeperScript.Instance!;
        var goal = BonusScript.Instance!.goal!;
        // BonusStage is static, so it is set for every field built here and not left to what an
        // earlier test chose. The caller disposes the returned field.
        GCM.BonusStage = bonusStage;
        return (f, k, goal);
    }

    /// <summary>The holder (and the ball in his hand) at a point of the goal's space.</summary>
    private static void HolderAt(PassField f, Transform goal, Vector3 local)
    {
        var holder = f.Gm.current!;
        holder.Carrier.Position = TrackProbe.HeightAt(goal.TransformPoint(local));
    }

    /// <summary>A thrown ball at a point of the goal's space, flying along dir (goal space).</summary>
    private static void ThrownAt(PassField f, Transform goal, Vector3 local, Vector3 dir)
    {
        PutBall(f, goal.TransformPoint(local), BallState.Thrown);
        // The direction is normalised here, so callers can pass a plain slope such as (1, 0, 0.2).
        f.Ball.dir = goal.TransformDirection(Vector3.Normalize(dir));
    }

    [Fact]
    public void The_keeper_waits_by_the_goal_facing_the_play()
    {
        var (f, k, goal) = Stage();
        using var _ = f;
        Assert.Equal(Tuning.KeeperStandOff, Vector3.Distance(goal.Position, k.Transform.Position), 2);
        Assert.True(Vector3.Dot(k.Transform.Forward, goal.Forward) < -0.99f);
        Assert.Same(goal, k.myPost);
        Assert.Equal(GameTags.Enemy, k.Owner.Tag);
    }

    /// <summary>
    /// 48 and 52 bracket the limit of 50, and the row at 10 shows that closeness alone does not
    /// start him outside the stage. Running does not use up his one action, so ongoing stays true
    /// in each row.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, false)]
    [InlineData(true, 48f, true)]
    [InlineData(true, 52f, false)]
    public void Runs_at_a_holder_within_50_of_the_goal_only_in_the_stage(bool stage, float away, bool runs)
    {
        var (f, k, goal) = Stage(stage);
        using var _ = f;
        HolderAt(f, goal, new Vector3(0, 0, -away));
        var from = k.Transform.Position;
        f.Step(20);
        Assert.Equal(runs, k.handler.enabled);
        Assert.Equal(runs, Vector3.Distance(from, k.Transform.Position) > 1f);
        Assert.True(k.ongoing);
    }

    [Theory]
    [InlineData(6.2f, false)]
    [InlineData(5.8f, true)]
    public void Tackles_inside_6_once_and_goes_down(float gap, bool tackles)
    {
        var (f, k, goal) = Stage();
        using var _ = f;
        // The gap is counted from the keeper, not the goal: he stands KeeperStandOff in front of
        // it, so the holder goes that far out plus the gap.
        HolderAt(f, goal, new Vector3(0, 0, -Tuning.KeeperStandOff - gap));
        f.Step();
        Assert.Equal(!tackles, k.ongoing);
        if (!tackles) return;
        Assert.False(k.handler.enabled);
        Assert.True(f.Until(() => k.puppet!.IsLimp, 120), "down as a ragdoll after the lunge");
        // Spent: a ball heading for the goal now changes nothing.
        ThrownAt(f, goal, new Vector3(0, 2, -10), Vector3.UnitZ);
        f.Step(20);
        Assert.False(k.ongoing);
    }

    [Theory]
    [InlineData(30.5f, false)]
    [InlineData(29.5f, true)]
    public void Dives_the_first_frame_a_loose_or_thrown_ball_is_under_30_from_the_goal(float away, bool dives)
    {
        var (f, k, goal) = Stage();
        using var _ = f;
        ThrownAt(f, goal, new Vector3(0, 2, -away), Vector3.UnitZ);
        f.Step();
        Assert.Equal(!dives, k.ongoing);
    }

    [Fact]
    public void A_keeper_that_stood_still_dives_6_to_8_frames_late_across_to_the_ball_and_falls()
    {
        var (f, k, goal) = Stage();
        using var _ = f;
        // Aimed 4 to the goal's right: the dive goes that way, off the ground, at most 2 up.
        ThrownAt(f, goal, new Vector3(4, 1.5f, -29.5f), Vector3.UnitZ);
        var from = goal.InverseTransformPoint(k.Transform.Position);
        f.Step();
        Assert.False(k.ongoing);
        // Counting starts at 1 for the step that took the decision, so a delay of 6 to 8 frames
        // reads as 7 to 9. The cap of 20 ends the loop if the trigger never comes.
        int frames = 1;
        while (!k.anim!.IsTriggerSet("catch") && frames < 20)
        {
            f.Step();
            frames++;
        }
        Assert.InRange(frames, 7, 9);
        float top = 0;
        // Height is sampled over the goal's own level, and only until he goes limp, so the peak
        // belongs to the dive.
        for (var i = 0; i < 60 && !k.puppet!.IsLimp; i++)
        {
            f.Step();
            top = MathF.Max(top, k.Transform.Position.Y - goal.Position.Y);
        }
        Assert.True(k.puppet!.IsLimp);
        Assert.InRange(top, 0.3f, KeeperScript.MaxDiveHeight);
        Assert.True(goal.InverseTransformPoint(k.Transform.Position).X > from.X + 0.2f, "dived to the ball's side");
    }

    [Fact]
    public void A_keeper_already_running_dives_at_once()
    {
        var (f, k, goal) = Stage();
        using var _ = f;
        // A holder 40 away is inside the running range, so after a few frames the handler is on; a
        // keeper in that state dives without the standing delay.
        HolderAt(f, goal, new Vector3(0, 0, -40));
        f.Step(3);
        Assert.True(k.handler.enabled);
        ThrownAt(f, goal, new Vector3(0, 2, -29), Vector3.UnitZ);
        f.Step();
        // The animator may already have used up the trigger within this step, so being in the
        // Catch state counts as well.
        Assert.True(k.anim!.IsTriggerSet("catch") || k.anim.GetCurrentAnimatorStateInfo(KeeperScript.ActionLayer).IsName("Catch"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throw_whose_line_misses_the_goal_mouth_makes_the_keeper_give_up_where_he_stands(bool blocked)
    {
        var (f, k, goal) = Stage();
        using var _ = f;
        if (blocked)
        {
            // Something else on the catch layer crosses the line first: a team-mate's catch range.
            var range = Scene.Current!.CreateObject("RangeDet");
            range.Layer = GameLayers.CatchRangeLayer;
            range.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3, 4, 1) });
            range.Transform.Position = goal.TransformPoint(new Vector3(0, 2, -15));
        }
        // The open throw drifts 5 sideways for each 1 forward, so it is 147.5 to the side when it
        // has covered the 29.5 to the goal. The blocked one flies straight but meets the box 15 in
        // front of the goal.
        ThrownAt(f, goal, new Vector3(0, 2, -29.5f), blocked ? Vector3.UnitZ : new Vector3(1, 0, 0.2f));
        var at = k.Transform.Position;
        // 40 frames outlast the longest standing delay of 8, so a dive that was merely late would
        // show up here.
        f.Step(40);
        Assert.False(k.ongoing);
        Assert.False(k.puppet!.IsLimp);
        Assert.False(k.anim!.GetCurrentAnimatorStateInfo(KeeperScript.ActionLayer).IsName("Catch"));
        Assert.Equal(at, k.Transform.Position);
    }

    /// <summary>
    /// Clip 2 serves the middle, 1 the negative side and 0 the positive side; the change falls
    /// somewhere between 1.9 and 2.5 from the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(1.9f, 2)]
    [InlineData(-1.9f, 2)]
    [InlineData(-2.5f, 1)]
    [InlineData(2.5f, 0)]
    public void The_dive_clip_follows_where_the_ball_crosses_the_mouth(float x, int clip) => Assert.Equal(clip, KeeperScript.DiveClip(x));

    /// <summary>
    /// The ball's height is clamped, not scaled: 1.2 passes through unchanged, while 4.5 is cut to
    /// 2 and -1 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(4.5f, 2f)]
    public void The_dive_height_stays_within_0_and_2(float above, float height) => Assert.Equal(height, KeeperScript.DiveHeight(above), 4);
}
