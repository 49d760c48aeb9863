/*
 * Plays a catch in a generated level and checks when a ramp appears ahead of the catcher, where it
 * stands and what running onto it does. Setup builds the field, picks the catcher and places the
 * defenders; RampAfterCatch then switches his detector on, steps the game and looks for the ramp.
 * A test changes the catcher or the flip timer between those two calls, because the catch reads
 * them. The timer and the level are reached through static instances, and the caller disposes the
 * field that Setup returns.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;
using Xunit.Abstractions;

namespace Gridiron.Tests.Game;

public sealed class RampTests(ITestOutputHelper log)
{
    /// <summary>
    /// A generated level with a team-mate on a track as a fresh catcher: the level's own defenders
    /// are left out of the count, and blind ones (they list themselves) stand at the given distances ahead.
    /// </summary>
    internal static (PassField f, PlayerScript catcher) Setup(int level, float[] ahead, float sideX = 0)
    {
        var f = PassField.Generated(1, level);
        // Takes the first player beyond index 0 that has a creator, since the tests measure the
        // strip's middle and edges from it.
        var catcher = f.Gm.players.Select(t => t.Owner.GetComponent<PlayerScript>()!).First(p => p.creator != null && p.myIndex > 0);
        var seg = catcher.creator!;
        if (sideX != 0) catcher.Transform.Position = catcher.Transform.Position with { X = seg.Transform.Position.X + sideX };
        f.Gm.enemies.Clear();
        var p = catcher.Transform.Position;
        foreach (float dz in ahead)
        {
            // The defenders stand 30 units to the side, so only dz, the distance ahead along Z,
            // differs between cases.
            var e = OpponentArt.Defender.Instantiate(p + new Vector3(30, 0, dz), Quaternion.Identity).GetComponent<EnemyScript>()!;
            e.startChasingDst = 0;
        }
        // A timer equal to the interval already allows a ramp, so tests need not wait for it.
        WavyStuff.Instance!.framesSinceLastFlip = WavyStuff.Instance.flipInterval;
        return (f, catcher);
    }

    /// <summary>
    /// Gives null both when no ramp was placed and when one was placed but taken away before it
    /// showed; the detector's once flag tells the two apart.
    /// </summary>
    internal static SceneObject? RampAfterCatch(PassField f, PlayerScript catcher)
    {
        var level = LevelScript.inst!.Transform;
        // New ramps are added at the end of the level's children, so the search below starts at
        // the old count and passes over everything that was there before.
        int before = level.ChildCount;
        catcher.rangeDet!.SetActive(true);
        FrontDetector.Attach(catcher);
        // Leaves enough frames for the ramp to rise and settle; the checks on its angles rely on
        // this.
        f.Step(25);
        for (var i = before; i < level.ChildCount; i++)
        {
            var o = level.GetChild(i).Owner;
            // The name alone is not enough: the first child must be active, which means the ramp
            // has become visible.
            if (o.Name == "Ramp" && o.Transform.GetChild(0).Owner.ActiveSelf) return o;
        }
        return null;
    }

    /// <summary>
    /// The first row gets a ramp and each other row breaks one condition: the level, the crowd
    /// size, the window or the timer. In the fourth, 80 and 30 fall outside the window, so four
    /// defenders count as two.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 40f, 55f, 79f }, 0, true)]
    [InlineData(1, new[] { 40f, 55f, 79f }, 0, false)]
    [InlineData(3, new[] { 40f, 55f }, 0, false)]
    [InlineData(3, new[] { 40f, 55f, 80f, 30f }, 0, false)]
    [InlineData(3, new[] { 40f, 55f, 79f }, -5, false)]
    public void A_ramp_pops_up_only_before_a_crowd_of_three_in_the_window_when_the_flip_timer_allows(int level, float[] ahead, int timerShort, bool placed)
    {
        var (f, catcher) = Setup(level, ahead);
        using var _ = f;
        // Replaces the full timer that Setup left; -5 puts it five short of the interval.
        WavyStuff.Instance!.framesSinceLastFlip = WavyStuff.Instance.flipInterval + timerShort;
        var ramp = RampAfterCatch(f, catcher);
        Assert.Equal(placed, ramp != null);
        Assert.False(catcher.rangeDet!.ActiveSelf, "the detector switches itself off");
        if (ramp == null) return;
        var p = catcher.Transform.Position;
        var r = ramp.Transform.Position;
        log.WriteLine($"catcher {p}, ramp {r}");
        Assert.InRange(r.Z - p.Z, 19f, 21f);
        Assert.InRange(r.X - p.X, -4.01f, 4.01f);
        // Comparing by angle difference lets 0 and 360 agree, and the absolute value below accepts
        // 180 and -180 alike.
        Assert.Equal(0f, MathX.DeltaAngle(ramp.Transform.EulerAngles.X, 0), 2);
        Assert.Equal(180f, MathF.Abs(MathX.DeltaAngle(ramp.Transform.EulerAngles.Y, 0)), 2);
    }

    [Fact]
    public void Near_the_edge_the_ramp_is_pulled_two_units_inside_the_strip()
    {
        var (f, catcher) = Setup(3, new[] { 40f, 55f, 79f });
        using var _ = f;
        var seg = catcher.creator!;
        // Half a unit from the edge: with a halfWidth of 10 he stands at 9.5, while the ramp may
        // go no further out than 8.
        catcher.Transform.Position = catcher.Transform.Position with { X = seg.Transform.Position.X + seg.halfWidth - 0.5f };
        var ramp = RampAfterCatch(f, catcher);
        Assert.NotNull(ramp);
        Assert.True(ramp!.Transform.Position.X <= seg.Transform.Position.X + seg.halfWidth - 2 + 1e-3f);
    }

    [Fact]
    public void A_ramp_over_an_obstacle_is_gone_before_it_shows()
    {
        var (f, catcher) = Setup(3, new[] { 40f, 55f, 79f });
        using var _ = f;
        var p = catcher.Transform.Position;
        // Walls across the strip under the ramp, with a gap on the catcher's own line for his look ahead.
        foreach (float x0 in new[] { -15f, 0.4f })
        {
            // Turned by 90 degrees, a wall's length runs along X. From -15 a length of 14.6
            // reaches -0.4, and the second wall starts at 0.4, which leaves a gap 0.8 wide around
            // the catcher.
            var wall = OpponentArt.Wall.Instantiate(new Vector3(p.X + x0, p.Y, p.Z + 16f), MathX.Euler(0, 90, 0));
            wall.Transform.LocalScale = new Vector3(1, 1, 14.6f);
        }
        Assert.Null(RampAfterCatch(f, catcher));
        // Without this check the test would also pass if no ramp had been tried at all.
        Assert.True(catcher.rangeDet!.GetComponent<FrontDetector>()!.once, "the ramp was placed, then taken away");
    }

    [Fact]
    public void Running_onto_the_ramp_flips_the_runner_and_resets_the_ramp_timer()
    {
        var (f, catcher) = Setup(3, new[] { 40f, 55f, 79f });
        using var _ = f;
        var ramp = RampAfterCatch(f, catcher);
        Assert.NotNull(ramp);
        int earned = f.Gm.earned;
        // Sets him just behind the ramp and slightly above its base, so that his own run carries
        // him onto it.
        catcher.Carrier.Position = ramp!.Transform.Position + new Vector3(0, 0.2f, -1f);
        Assert.True(f.Until(() => catcher.anim!.GetBool("flip"), 10), "the flip starts on the ramp");
        Assert.Equal(earned + 5, f.Gm.earned);
        // The flip came within ten frames, so a timer restarted by it must still be below ten.
        Assert.True(WavyStuff.Instance!.framesSinceLastFlip < 10);

        // Straight after a flip the next catch gets no ramp.
        Assert.Null(RampAfterCatch(f, f.Mate(catcher.myIndex + 1)));
    }
}
