using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>The ramps a level builds ahead: popped at a catch, they cost nothing and act as ones built there.</summary>
public sealed class RampReadyTests
{
    private static readonly float[] Crowd = { 40f, 55f, 79f };

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)},{BitConverter.SingleToInt32Bits(v.Z)}";

    private static string Bits(Quaternion q) => Bits(new Vector3(q.X, q.Y, q.Z)) + "," + BitConverter.SingleToInt32Bits(q.W);

    /// <summary>The ramp, frame by frame from the catch, then the catcher run onto it; fresh builds it at the catch.</summary>
    private static List<string> Trace(bool fresh)
    {
        var (f, catcher) = RampTests.Setup(3, Crowd);
        using var _ = f;
        // Another template, so the level's ready ramps are passed over and one is built on the spot.
        if (fresh) WavyStuff.Instance!.rampPrefab = new Template("Ramp", s => s.Instantiate(RampArt.Ramp));
        Assert.Equal(RampRack.Held, WavyStuff.Instance!.ramps.Ready);
        var level = LevelScript.inst!.Transform;
        int children = level.ChildCount;
        catcher.rangeDet!.SetActive(true);
        FrontDetector.Attach(catcher);
        var log = new List<string>();
        f.Step();
        Assert.Equal(children + 1, level.ChildCount);
        var ramp = level.GetChild(children).Owner;
        Assert.Equal("Ramp", ramp.Name);
        for (var i = 0; i < 24; i++)
        {
            var box = ramp.GetComponent<BoxCollider>();
            log.Add($"{Bits(ramp.Transform.Position)} {Bits(ramp.Transform.Rotation)} {ramp.Transform.GetChild(0).Owner.ActiveSelf} "
                    + $"{ramp.Transform.GetChild(1).Owner.ActiveSelf} {(box == null ? "-" : Bits(box.Center) + Bits(box.Size))} {ramp.GetComponent<Rigidbody>() != null}");
            f.Step();
        }
        Assert.Equal(Quaternion.Identity * MathX.Euler(0, 180, 0), ramp.Transform.Rotation);
        catcher.Carrier.Position = ramp.Transform.Position + new Vector3(0, 0.2f, -1f);
        for (var i = 0; i < 30; i++)
        {
            f.Step();
            log.Add($"{Bits(catcher.Carrier.Position)} {catcher.anim!.GetBool("flip")} {f.Gm.earned}");
        }
        log.Add($"next draw {Rng.NextUInt()}, ready left {WavyStuff.Instance.ramps.Ready}");
        return log;
    }

    [Fact]
    public void A_ramp_taken_up_stands_rises_and_carries_a_runner_as_one_built_at_the_catch()
    {
        var built = Trace(fresh: true);
        var taken = Trace(fresh: false);
        Assert.Contains(built, l => l.EndsWith(" True 5", StringComparison.Ordinal));
        Assert.Equal(built.Take(built.Count - 1), taken.Take(taken.Count - 1));
        Assert.Equal(built[^1].Split(',')[0], taken[^1].Split(',')[0]);
        Assert.EndsWith($"ready left {RampRack.Held - 1}", taken[^1]);
    }

    [Fact]
    public void A_second_ramp_in_a_level_pops_up_and_rises_without_allocating()
    {
        var (f, catcher) = RampTests.Setup(3, Crowd);
        using var _ = f;
        // The first ramp of the run compiles and warms what popping one calls.
        Assert.NotNull(RampTests.RampAfterCatch(f, catcher));
        var next = f.Mate(catcher.myIndex + 1);
        foreach (float dz in Crowd)
            OpponentArt.Defender.Instantiate(next.Transform.Position + new Vector3(30, 0, dz), Quaternion.Identity).GetComponent<EnemyScript>()!.startChasingDst = 0;
        // His detector was switched on before, as it is while the ball flies to him.
        next.rangeDet!.SetActive(true);
        f.Step(2);
        next.rangeDet.SetActive(false);
        WavyStuff.Instance!.framesSinceLastFlip = WavyStuff.Instance.flipInterval;
        f.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var ramp = RampTests.RampAfterCatch(f, next);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(ramp);
        Assert.Equal(RampRack.Held - 2, WavyStuff.Instance.ramps.Ready);
        Assert.Equal(0, used);
    }
}
