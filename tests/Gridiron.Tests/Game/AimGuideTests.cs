using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class AimGuideTests
{
    // The holder, one straight ahead, one off to the right past the first one's reach, and the
    // last of the chain, whom the level sends on to the bonus stage.
    private static readonly Vector3[] Mates = { new(0, 0, 0), new(0, 0, 40), new(9, 0, 60), new(0, 0, 120) };

    private static AimGuide Guide(PlayerScript holder) => holder.cone!.Owner.GetComponent<AimGuide>()!;

    /// <summary>yaw of the holder, a wall across the track at wallZ (0: none), who the throw reaches (-1: nobody), where the line should turn red.</summary>
    public static TheoryData<float, float, int, float> Aims => new()
    {
        { 0f, 0f, 1, float.PositiveInfinity },
        { 0f, 60f, 1, float.PositiveInfinity },
        { 0f, 20f, -1, 20f },
        { 8.5f, 0f, 2, float.PositiveInfinity },
        { 40f, 0f, -1, 15f },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_marked_receiver_is_the_one_the_throw_then_reaches_and_a_lost_line_warns_where_it_leaves_the_track(
        float yaw, float wallZ, int expected, float warnsNear)
    {
        using var f = PassField.Flat(1, Mates);
        if (wallZ > 0) PassField.Wall(wallZ);
        var holder = f.Mate(0);
        holder.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        var guide = Guide(holder);
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        var marked = guide.Receiver;
        Assert.Equal(marked != null, guide.ring!.ActiveSelf);
        Assert.Equal(marked != null, guide.marker!.ActiveSelf);
        Assert.False(guide.Blocked || guide.OffFooting);
        // The next team-mate keeps a pale marker whenever the line does not reach him.
        Assert.Equal(marked != f.Mate(1), guide.hint!.ActiveSelf);
        if (float.IsPositiveInfinity(warnsNear)) Assert.True(float.IsPositiveInfinity(guide.WarnsFrom));
        else Assert.InRange(guide.WarnsFrom, warnsNear - 2f, warnsNear + 7f);

        f.Lift();
        Assert.True(f.Until(() => f.Ball.inAir, 60));
        int caught = -1;
        for (var i = 1; i < Mates.Length; i++)
            if (f.Mate(i).catchOnce) caught = i;
        Assert.Equal(expected, caught);
        Assert.Same(expected < 0 ? null : f.Mate(expected), marked);
        // Nothing is drawn once the ball has left the hand.
        f.Step();
        Assert.False(guide.ring.ActiveSelf);
    }

    [Fact]
    public void The_holders_own_catch_range_does_not_hide_the_team_mate_beyond_it()
    {
        using var f = PassField.Flat(1, Mates);
        var holder = f.Mate(0);
        holder.rangeDet!.SetActive(true);
        f.Step();
        Assert.Same(f.Mate(1), Guide(holder).Receiver);
    }

    /// <summary>A raised block ahead across the track, a rail block beside the holder's throwing hand, and one the ball would brush further on.</summary>
    public static TheoryData<Vector3, Vector3, float, float> Blocks => new()
    {
        { new Vector3(20, 6, 10), new Vector3(0, 3, 25), 18f, 30f },
        { new Vector3(2, 2, 30), new Vector3(1.8f, 1, 10), 0f, 8f },
        { new Vector3(1.2f, 6, 20), new Vector3(1.4f, 3, 30), 18f, 30f },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Track_in_the_balls_way_before_the_receiver_turns_his_marks_red_and_the_ball_does_drop_there(
        Vector3 size, Vector3 centre, float near, float far)
    {
        using var f = PassField.Flat(1, Mates);
        var block = Scene.Current!.CreateObject("Block");
        block.Tag = GameTags.Platform;
        block.AddComponent(new BoxCollider { Size = size, Center = centre });
        var guide = Guide(f.Mate(0));
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        // Still the one the throw goes for, but marked as out of reach.
        Assert.Same(f.Mate(1), guide.Receiver);
        Assert.True(guide.Blocked);
        Assert.InRange(guide.WarnsFrom, near, far);
        Assert.Equal(CharacterArt.AimOffTrack, guide.ringLook!.ColorOverride);

        f.Lift();
        Assert.True(f.Until(() => f.Ball.inAir, 60));
        Assert.True(f.Until(() => !f.Ball.rb!.IsKinematic, 120));
        Assert.InRange(f.Ball.Transform.Position.Z, near - 5f, far + 2f);
    }

    [Fact]
    public void A_line_that_meets_the_receiver_over_the_edge_marks_him_red_and_he_does_dive_and_miss()
    {
        // The track is 20 wide; he stands near its right edge and the line reaches him beyond it.
        using var f = PassField.Flat(1, new(0, 0, 0), new(8, 0, 40), new(0, 0, 90), new(0, 0, 130));
        var holder = f.Mate(0);
        holder.Transform.LocalRotation = MathX.Euler(0, 16.5f, 0);
        var guide = Guide(holder);
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        Assert.Same(f.Mate(1), guide.Receiver);
        Assert.True(guide.OffFooting);
        Assert.Equal(CharacterArt.AimOffTrack, guide.markerLook!.ColorOverride);

        f.Lift();
        Assert.True(f.Until(() => f.Ball.inAir, 60));
        Assert.True(f.Mate(1).catchOnce);
        Assert.True(f.Until(() => f.Mate(1).dead, 200), "he dives");
        Assert.NotSame(f.Mate(1), f.Gm.current);
    }

    [Fact]
    public void The_team_shares_one_set_of_aim_marks_that_hangs_under_whoever_aims_and_a_new_field_builds_its_own()
    {
        AimPieces first;
        using (var f = PassField.Flat(1, Mates))
        {
            var (thrower, catcher) = (Guide(f.Mate(0)), Guide(f.Mate(1)));
            first = thrower.pieces!;
            Assert.Same(first, catcher.pieces);
            f.Hold(0.5f, 0.4f);
            f.Step(3);
            Assert.True(thrower.ring!.ActiveSelf);
            Assert.Null(catcher.ring);

            f.Lift();
            Assert.True(f.Until(() => f.Gm.current == f.Mate(1), 200));
            f.Step(30);
            f.Hold(0.5f, 0.4f);
            f.Step(3);
            // The marks moved to the new holder's cone; the last one's guide shows nothing.
            Assert.Same(f.Mate(1).cone, catcher.ring!.Transform.Parent);
            Assert.Same(f.Mate(1).cone, first.Line.Parent);
            Assert.Contains(catcher.segments, t => t.Owner.ActiveInHierarchy);
            Assert.Null(thrower.ring);
            Assert.Empty(thrower.segments);
            Assert.Equal(1, f.Mate(0).cone!.ChildCount);
        }
        using (var f = PassField.Flat(1, Mates))
        {
            var pieces = Guide(f.Mate(0)).pieces!;
            Assert.NotSame(first, pieces);
            Assert.Same(Scene.Current, pieces.Scene);
            Assert.Same(pieces, Guide(f.Mate(3)).pieces);
        }
    }
}
