/*
 * Generates levels from many seeds and checks how platforms, tracks, bridges, guide points and
 * team-mates fit together. FieldFixture.Load builds a scene for a level and a seed;
 * LevelScript.inst then holds the platforms and gaps, and Segments returns the tracks. Sizes drawn
 * at random are checked against ranges, while joins between pieces are checked as exact relations.
 * Heights form a chain: a track starts where the one before it ended, and the bonus stage starts
 * at the last end.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class LevelLayoutTests
{
    [Fact]
    public void Tutorial_level_has_one_centred_platform_after_a_short_gap_and_no_bridge()
    {
        for (var seed = 0; seed < 25; seed++)
        {
            var scene = FieldFixture.Load(0, seed);
            var level = LevelScript.inst!;
            // The starting cylinder counts as platform 0, so two entries mean the start and one
            // real platform.
            Assert.Equal(2, level.plats.Count);
            Assert.Same(level.initialCylinder, level.plats[0]);
            Assert.InRange(level.gaps[0], 35f, 70f);
            var seg = FieldFixture.Segments(scene).Single();
            Assert.Equal(0f, seg.Transform.Position.X);
            // The start lies at the origin, so the first gap is also the platform's Z. It is at
            // most 70 here, which is why no bridge is expected below.
            Assert.Equal(level.gaps[0], seg.Transform.Position.Z, 3);
            Assert.InRange(seg.halfWidth * 2, level.width + 4, level.width + 7);
            Assert.True(seg.final);
            Assert.Empty(level.bridges);
            scene.Dispose();
        }
    }

    [Fact]
    public void Later_levels_shift_the_second_platform_and_bridge_only_gaps_above_70()
    {
        // Both counts must end above zero; otherwise the seeds would have tried only one side of
        // the 70 rule and the other branch would go unchecked.
        int bridged = 0, open = 0;
        for (var seed = 0; seed < 40; seed++)
        {
            var scene = FieldFixture.Load(1, seed);
            var level = LevelScript.inst!;
            Assert.Equal(3, level.plats.Count);
            var first = level.plats[1]; var second = level.plats[2];
            Assert.Equal(0f, first.Position.X);
            Assert.InRange(MathF.Abs(second.Position.X), 6f, 12f);
            Assert.InRange(level.gaps[1], 40f, 100f);
            var segs = FieldFixture.Segments(scene);
            Assert.InRange(segs[0].length, level.length - 20, level.length + 60);

            if (level.gaps[1] > 70)
            {
                bridged++;
                var bridge = Assert.Single(level.bridges);
                var start = bridge.Position;
                // One unit along the bridge's local Z is its far end, because its length is
                // carried by the transform's scale.
                var end = bridge.TransformPoint(Vector3.UnitZ);
                // From just before the first track's end, at its end height, to just inside the second.
                Assert.Equal(first.Position.Z + segs[0].length - 0.5f, start.Z, 2);
                Assert.Equal(segs[0].Transform.TransformPoint(segs[0].mainPoints[^1]).Y, start.Y, 3);
                Assert.Equal(second.Position + second.Forward * 0.25f, end, new Vec3Near(0.01f));
            }
            else
            {
                open++;
                Assert.Empty(level.bridges);
            }

            // The start, then after each gap and each platform, then a long lead-out.
            var g = level.guidePoints;
            // Guide points are seen from above, with world Z stored in Y. Index 1 follows the
            // first gap, 2 the first platform, 3 the second gap and 4 the second platform; with a
            // first gap of 50, g[1].Y is 50.
            Assert.Equal(6, g.Count);
            Assert.Equal(new Vector2(0, -50), g[0]);
            Assert.Equal(level.gaps[0], g[1].Y, 3);
            Assert.Equal(g[4].Y + 500f, g[5].Y, 2);
            Assert.Equal(new Vector3(g[0].X, 0, g[0].Y), level.centerPoints!.GetPosition(0));
            scene.Dispose();
        }
        Assert.True(bridged > 0 && open > 0);
    }

    [Fact]
    public void Each_segment_starts_at_the_previous_end_height_and_the_stage_at_the_last()
    {
        for (var seed = 0; seed < 30; seed++)
        {
            var scene = FieldFixture.Load(11 + seed, seed);
            var segs = FieldFixture.Segments(scene);
            // Carries the end height from one track to the next; the first has to start at 0.
            float prevEnd = 0;
            foreach (var seg in segs)
            {
                Assert.Equal(prevEnd, seg.Transform.Position.Y, 3);
                prevEnd = seg.Transform.TransformPoint(seg.mainPoints[^1]).Y;
                // baseY is the track's net rise. A track that starts at 3 with a baseY of -1 ends
                // at 2, and the next one must start at 2.
                Assert.Equal(seg.Transform.Position.Y + seg.baseY, prevEnd, 3);
            }
            Assert.Equal(prevEnd, WavyStuff.Instance!.currentY, 3);
            var stage = BonusScript.Instance!.Transform;
            Assert.Equal(prevEnd, stage.Position.Y, 3);
            var last = segs[^1].Transform;
            Assert.Equal(last.Position.Z + segs[^1].length, stage.Position.Z, 2);
            Assert.Equal(last.Position.X, stage.Position.X, 3);
            scene.Dispose();
        }
    }

    [Fact]
    public void First_team_mate_holds_the_start_and_the_chain_runs_to_the_bonus_stage()
    {
        var scene = FieldFixture.Load(3, 5);
        var gm = GCM.inst!;
        var first = gm.players[0];
        Assert.Equal(Vector3.Zero, first.Position);
        // At load the same player is current, reviveReady and lastOrCurrent, so these references
        // must agree before the first pass.
        Assert.Same(gm.current, first.Owner.GetComponent<PlayerScript>());
        Assert.Same(gm.current, gm.reviveReady);
        Assert.Same(LevelScript.inst!.initialCylinder, first.Owner.GetComponent<PlayerScript>()!.myPlat);
        Assert.True(gm.current!.ready);
        Assert.Same(gm.current, gm.lastOrCurrent);
        foreach (var seg in FieldFixture.Segments(scene))
        {
            Assert.True(seg.mates.Count >= 2);
            var info = seg.mates;
            // The list order matters: the final entry carries the last flag, and the first stands
            // 5 units into the track, measured in the track's own space.
            Assert.Same(seg.Transform.Parent, info[0].myPlat);
            Assert.True(info[^1].last);
            Assert.All(info, i => Assert.Same(seg, i.creator));
            Assert.Equal(5f, seg.Transform.InverseTransformPoint(seg.mates[0].Transform.Position).Z, 3);
        }
        scene.Dispose();
    }
}

internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Largest distance still counted as equal, the limit itself included.
    /// </summary>
    private readonly float _eps;
    public Vec3Near(float eps) => _eps = eps;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
    /// <summary>
    /// Constant, so that two vectors within the tolerance cannot get different hash codes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
