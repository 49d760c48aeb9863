/*
 * Checks two camera rules: which team-mate the holder's view is aimed at, and that the camera
 * keeps its distance from a ball that has become a free body.
 */
using System.Numerics;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class CameraTests
{
    /// <summary>
    /// With a gap of 25 the view skips mate 1 and looks at mate 2; with 35 it stays on mate 1.
    /// </summary>
    [Theory]
    [InlineData(25f, 2)]
    [InlineData(35f, 1)]
    public void The_holder_view_moves_on_when_the_next_mate_is_nearer_than_thirty(float gap, int expectedLook)
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, gap), new Vector3(0, 0, 2 * gap), new Vector3(0, 0, 3 * gap));
        f.Step(2);
        Assert.Same(f.Mate(expectedLook).Transform, f.Mate(0).look0);
    }

    [Fact]
    public void A_ball_that_turns_into_a_free_body_keeps_its_offset_exactly()
    {
        using var f = PassField.Flat(1, new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(0, 0, 80));
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        f.Lift();
        Assert.True(f.Until(() => f.Ball.inAir && f.Gm.current == null, 60));
        f.Step(5);
        f.Ball.MakeDynamic(new Vector3(0, 0, 10), true);
        BallDetector.Instance!.Disable();
        f.Step();
        var cam = CamScript.inst!;
        // Taken one frame after the switch, once the camera has had a step to react; ten more
        // frames must not change it.
        var offset = cam.Transform.Position - f.Ball.Transform.Position;
        f.Step(10);
        Assert.True(cam.dynamic);
        Assert.True(Vector3.Distance(offset, cam.Transform.Position - f.Ball.Transform.Position) < 1e-3f);
    }
}
