/*
 * Tests steering and throwing on a flat field of team-mates. Each test places the finger with
 * Hold, advances frames with Step and ends the touch with Lift, then reads the holder's yaw or the
 * pass count.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class AimTests
{
    private static readonly Vector3[] Line = { new(0, 0, 0), new(0, 0, 40), new(0, 0, 80) };

    /// <summary>
    /// Yaw as a signed angle, so that a left turn of 270 degrees reads as -90 and can be compared
    /// with the limits.
    /// </summary>
    private static float Yaw(PlayerScript p) => MathX.DeltaAngle(0, p.Transform.LocalEulerAngles.Y);

    [Fact]
    public void A_still_finger_runs_the_holder_straight_and_never_turns_it()
    {
        using var f = PassField.Flat(0, Line);
        var holder = f.Mate(0);
        f.Hold(0.3f, 0.4f);
        f.Step(40);
        Assert.Equal(0f, Yaw(holder), 3);
        Assert.True(f.Gm.varSpeed > 0.9f * f.Gm.speed);
        Assert.True(holder.Carrier.Position.Z > 4f);
    }

    [Theory]
    [InlineData(0.2f, 90f)]
    [InlineData(-0.2f, -90f)]
    public void A_long_swing_turns_towards_its_side_and_stops_at_ninety_degrees(float stepX, float limit)
    {
        using var f = PassField.Flat(3, Line);
        var holder = f.Mate(0);
        float x = 0.5f;
        f.Hold(x, 0.4f);
        f.Step();
        float most = 0;
        for (var i = 0; i < 40; i++)
        {
            x += stepX;
            f.Hold(x, 0.4f);
            f.Step();
            // The peak over all frames is kept, since a turn that overshot ninety degrees and came
            // back would pass a check of the last frame alone.
            most = MathF.Max(most, MathF.Abs(Yaw(holder)));
        }
        Assert.True(most <= 90.01f, $"turned {most}");
        Assert.Equal(limit, Yaw(holder), 0);
    }

    [Fact]
    public void Lifting_throws_once_and_a_lift_while_the_ball_flies_is_lost()
    {
        using var f = PassField.Flat(1, Line);
        var holder = f.Mate(0);
        f.Hold(0.5f, 0.4f);
        f.Step(5);
        f.Lift();
        f.Step();
        Assert.True(holder.throwing);
        Assert.True(f.Until(() => f.Ball.inAir, 60));
        Assert.Null(f.Gm.current);
        Assert.Equal(1, f.Gm.passCount);

        f.Hold(0.5f, 0.4f);
        f.Step();
        f.Lift();
        f.Step(2);
        // Nobody holds the ball during the flight, so the second lift has no thrower and the count
        // stays at 1.
        Assert.Equal(1, f.Gm.passCount);
    }
}
