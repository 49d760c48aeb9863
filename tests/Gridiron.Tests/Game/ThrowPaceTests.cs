/*
 * Aims for 40 frames, lifts, and steps to the release, checking that the thrower's z never falls
 * from one frame to the next and gains more than one unit in all.
 */
using System.Numerics;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class ThrowPaceTests
{
    [Fact]
    public void A_thrower_keeps_striding_forward_through_the_throw()
    {
        using var f = PassField.Flat(3, new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(0, 0, 80));
        var holder = f.Mate(0);
        f.Hold(0.5f, 0.4f);
        f.Step(40);
        f.Lift();
        float start = holder.Transform.Position.Z, prev = start;
        int frames = 0;
        // The cap of 120 frames ends a throw that never releases, and the inAir check below then
        // fails.
        while (!f.Ball.inAir && frames++ < 120)
        {
            f.Step();
            float z = holder.Transform.Position.Z;
            Assert.True(z >= prev - 1e-4f, $"stepped back {prev - z} at frame {frames}");
            prev = z;
        }
        Assert.True(f.Ball.inAir);
        Assert.True(prev - start > 1f, $"advanced only {prev - start}");
    }
}
