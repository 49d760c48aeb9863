/*
 * Steps team mates through a flat test field and checks facing, flips, tackles, the delayed
 * switch-off and contact with a defender. The positions given to the fixture become Mate(0),
 * Mate(1) and so on, with Mate(0) holding the ball. Routines begun with StartRoutine move on only
 * as frames are stepped. Time is therefore counted in frames, 60 to the second.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class TeamMateTests
{
    [Fact]
    public void The_first_holder_faces_forward_and_the_others_face_back_with_looks_down_the_chain()
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(0, 0, 80));
        var bonus = BonusScript.Instance!.lookBonus;
        f.Step();
        // DeltaAngle wraps around, so 359.99 degrees counts as nearly 0. The line below takes the
        // absolute value because a half turn may come out as 180 or -180.
        Assert.Equal(0f, MathX.DeltaAngle(0, f.Mate(0).Transform.LocalEulerAngles.Y), 2);
        Assert.Equal(180f, MathF.Abs(MathX.DeltaAngle(0, f.Mate(1).Transform.LocalEulerAngles.Y)), 2);
        // Each mate looks at the next one or two down the chain, and the bonus fills in where the
        // chain ends.
        Assert.Same(f.Mate(1).Transform, f.Mate(0).look0);
        Assert.Same(f.Mate(2).Transform, f.Mate(0).look1);
        Assert.Same(f.Mate(2).Transform, f.Mate(1).look0);
        Assert.Same(bonus, f.Mate(1).look1);
        Assert.Same(bonus, f.Mate(2).look0);
        Assert.True(f.Mate(1).anim!.GetBool("wave"));
    }

    [Fact]
    public void A_flip_on_the_track_pays_five_lifts_the_body_and_lands_back_on_its_feet()
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 60));
        var holder = f.Mate(0);
        int earned = f.Gm.earned;
        holder.StartRoutine(holder.Flip());
        // No frame has been stepped yet: the pay comes in the part of Flip that runs inside
        // StartRoutine.
        Assert.Equal(earned + 5, f.Gm.earned);
        float top = 0;
        int frames = 0;
        // The cap stops an endless loop. If it is hit, frames ends at 201 and fails the range
        // check below.
        while (holder.anim!.GetBool("flip") && frames++ < 200)
        {
            f.Step();
            top = MathF.Max(top, holder.mainT!.LocalPosition.Y);
        }
        // Height is sampled once a frame, so the highest sample may fall short of the true peak.
        Assert.InRange(top, 7f, 8.01f);
        Assert.InRange(frames, 40, 90);
        Assert.Equal(0f, holder.mainT!.LocalPosition.Y, 3);
        Assert.Equal(0f, f.Gm.extraSpeed);
        Assert.False(holder.dead);
        Assert.False(GCM.Over);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_flip_that_comes_down_off_the_track_knocks_the_mate_down_and_a_ready_holder_loses_the_run(bool ready, bool lost)
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 60));
        var holder = f.Mate(0);
        holder.ready = ready;
        // Moves the holder's carrier 30 units sideways, so the flip comes down with no track
        // below.
        holder.Carrier.Position = new Vector3(30, 0, 0);
        holder.StartRoutine(holder.Flip());
        Assert.True(f.Until(() => holder.dead, 200));
        Assert.Equal(lost, GCM.Over);
        Assert.Equal(PuppetState.Dead, holder.puppet!.state);
        Assert.True(holder.puppet.Owner.ActiveSelf);
    }

    [Fact]
    public void A_tackled_mate_goes_limp_drops_the_ball_and_is_switched_off_three_seconds_later()
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 60));
        var mate = f.Mate(1);
        mate.TackledOnly();
        Assert.True(mate.dead);
        // Three seconds are 180 frames. The mate must still be on after 179 and off after 181,
        // which leaves one frame of slack on either side.
        f.Step(179);
        Assert.True(mate.Owner.ActiveSelf);
        f.Step(2);
        Assert.False(mate.Owner.ActiveSelf);

        var holder = f.Mate(0);
        // Tackled on the holder also frees the ball and ends the run, which is why it comes last.
        holder.Tackled();
        Assert.False(f.Ball.rb!.IsKinematic);
        Assert.Null(f.Ball.Transform.Parent);
        Assert.True(GCM.Over);
    }

    [Fact]
    public void A_mate_who_threw_then_dives_and_falls_within_the_wait_waits_again_without_allocating()
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 60));
        var mate = f.Mate(1);
        // The throw's wait.
        mate.StartRoutine(mate.WaitAndDisable());
        f.Step(60);
        // The counter covers this thread only, so nothing but the two starts may stand between the
        // two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A dive's and a fall's, while the first still runs.
        mate.StartRoutine(mate.WaitAndDisable());
        mate.StartRoutine(mate.WaitAndDisable());
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        // The first wait still ends on time.
        f.Step(119);
        // 60 + 119 = 179 frames since the first wait began. The later two would end only near
        // frame 240, so the switch-off at 181 must come from the first.
        Assert.True(mate.Owner.ActiveSelf);
        f.Step(2);
        Assert.False(mate.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_team_mate_set_down_on_a_defender_is_tackled_unless_it_has_fallen(bool fallen, bool tackled)
    {
        using var f = DefenderFixture.Field();
        var h = f.Mate(0);
        // With the collider off, the defender can be placed half a unit away and settle, or fall,
        // before any contact counts.
        h.thisCollider!.Enabled = false;
        var e = DefenderFixture.Frozen(f, h.Transform.Position + Vector3.UnitZ * 0.5f, chasing: false);
        f.Step(2);
        if (fallen) e.Die(true);
        h.thisCollider.Enabled = true;
        f.Step(3);
        Assert.Equal(tackled, h.dead);
    }
}
