/*
 * Runs a holder past a mate who stands in or near his path and checks that only the mate's body
 * model steps aside. His root and catch range must stay fixed, since they are compared with their
 * starting positions on every frame.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class ClearOfHolderTests
{
    /// <summary>
    /// Ignores height, so a difference in Y cannot make two overlapping bodies seem apart.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-0.7f)]
    public void A_holder_running_through_a_waiting_mate_passes_beside_his_body_and_his_catch_range_stays_put(float x)
    {
        using var f = PassField.Flat(1, new(0, 0, 0), new(x, 0, 10), new(0, 0, 60), new(0, 0, 120));
        var holder = f.Mate(0);
        var mate = f.Mate(1);
        var place = mate.Transform.Position;
        var range = mate.rangeDet!.Transform.Position;
        f.Hold(0.5f, 0.4f);
        float nearest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            f.Step();
            // Keeps the smallest gap of the whole run, because the closest moment lies somewhere
            // within the 60 frames.
            nearest = MathF.Min(nearest, Flat(holder.mainT!.Position, mate.mainT!.Position));
            Assert.Equal(place, mate.Transform.Position);
            Assert.Equal(range, mate.rangeDet.Transform.Position);
        }
        // Without this, a holder who stopped short of the mate at Z 10 would pass the distance
        // check.
        Assert.True(holder.Transform.Position.Z > 16f, "the holder ran past");
        Assert.True(nearest > 0.95f, $"bodies came within {nearest:0.00}");
        // Once the holder has gone by, the body is back in its place.
        f.Step(15);
        Assert.True(Flat(mate.mainT!.Position, place) < 0.05f);
    }
}
