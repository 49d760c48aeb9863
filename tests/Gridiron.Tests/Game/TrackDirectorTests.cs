/*
 * Loads generated levels over many seeds and checks the choices WavyStuff makes for a track: which
 * segments become special, which one gets the rail and where on it the rail lies. railIndex counts
 * segments from one while abnormals counts from zero, and both are compared with the list from
 * FieldFixture.Segments. Seeds are built as level * 7919 + seed, which gives each pair its own
 * number. The last test makes a rail by hand to check its parts in exact figures.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class TrackDirectorTests
{
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(8, -1, 2)]
    [InlineData(9, -1, 1)]
    [InlineData(12, -1, 2)]
    [InlineData(13, -1, 1)]
    public void Rail_index_and_special_segments_follow_the_level(int level, int railIndex, int specials)
    {
        for (var seed = 0; seed < 10; seed++)
        {
            var scene = FieldFixture.Load(level, level * 7919 + seed);
            var w = WavyStuff.Instance!;
            // A row with -1 has no fixed rail segment; either of the first two is accepted.
            if (railIndex > 0) Assert.Equal(railIndex, w.railIndex);
            else Assert.InRange(w.railIndex, 1, 2);
            Assert.Equal(specials, w.abnormals.Count);
            Assert.Equal(specials, w.abnormals.Distinct().Count());
            Assert.All(w.abnormals, a => Assert.InRange(a, 0, 2));
            scene.Dispose();
        }
    }

    [Fact]
    public void Profiles_by_band_distinct_and_never_on_the_last_segment()
    {
        // Collects which profile turned up before and after level 10 across all the loads, because
        // a single track holds too few specials to show the rule.
        var seen = new HashSet<(bool late, int type)>();
        for (var level = 0; level <= 40; level++)
        for (var seed = 0; seed < 4; seed++)
        {
            var scene = FieldFixture.Load(level, level * 7919 + seed);
            var w = WavyStuff.Instance!;
            var segs = FieldFixture.Segments(scene);
            var specials = segs.Where(s => s.wave.type != WaveType.Plain).ToList();
            Assert.Equal(specials.Count, specials.Select(s => s.wave.type).Distinct().Count());
            Assert.Equal(WaveType.Plain, segs[^1].wave.type);
            // A segment is special exactly when its index is in abnormals and it is not the final
            // one. An index that falls on the final segment is passed over and the segment stays
            // plain.
            for (var i = 0; i < segs.Count; i++)
                Assert.Equal(!segs[i].final && w.abnormals.Contains(i), segs[i].wave.type != WaveType.Plain);
            if (level <= 3) Assert.Empty(specials);
            foreach (var s in specials) seen.Add((level > 10, s.wave.type));
            // waveTypes keeps the profiles not yet used, so the rest plus the placed ones make the
            // full set: past level 10, two specials leave one of three.
            Assert.Equal(level > 10 ? 3 : 2, w.waveTypes.Count + specials.Count);
            scene.Dispose();
        }
        Assert.DoesNotContain((false, WaveType.StepDown), seen);
        Assert.Contains((true, WaveType.StepDown), seen);
        Assert.Contains((false, WaveType.Dip), seen);
        Assert.Contains((false, WaveType.StepUp), seen);
    }

    [Fact]
    public void Rails_skip_step_downs_span_dips_and_stay_inside_the_track()
    {
        // Counted so that the last assertion can show that dips, step-downs and plenty of rails
        // really came up. Otherwise the loop could pass without testing them.
        int dips = 0, stepDowns = 0, rails = 0;
        for (var level = 1; level <= 60; level++)
        for (var seed = 0; seed < 4; seed++)
        {
            var scene = FieldFixture.Load(level, level * 7919 + seed);
            var w = WavyStuff.Instance!;
            var segs = FieldFixture.Segments(scene);
            for (var i = 0; i < segs.Count; i++)
            {
                var s = segs[i];
                // railIndex counts from one, so 1 asks for a rail on segs[0].
                bool asked = w.railIndex == i + 1;
                // A rail asked for on a step-down is dropped, not moved to another segment: the
                // other segments still have a rail only if asked.
                if (s.wave.type == WaveType.StepDown) { Assert.False(s.hasRail); if (asked) stepDowns++; continue; }
                Assert.Equal(asked, s.hasRail);
                if (!s.hasRail) continue;
                rails++;
                // Each entry holds the sideways offset in X and the distance along the segment in
                // Y, so both ends must share the same X.
                float x = s.railStartEnd[0].X, start = s.railStartEnd[0].Y, end = s.railStartEnd[1].Y;
                Assert.Equal(x, s.railStartEnd[1].X);
                // A rail is either centred or at least 5 off centre, and never nearer than 2 to
                // the edge.
                Assert.True(x == 0 || MathF.Abs(x) >= 5 && MathF.Abs(x) <= s.halfWidth - 2);
                // On a dip the rail runs exactly between the two turning points, so the length and
                // start ranges below don't apply to it.
                if (s.wave.type == WaveType.Dip)
                {
                    dips++;
                    Assert.Equal(s.turningPoints[0], start);
                    Assert.Equal(s.turningPoints[1], end);
                    continue;
                }
                Assert.InRange(end - start, 50f - 1e-3f, 99f + 1e-3f);
                // A final or step-up segment is held to a start of 30 to 50. On others the rail
                // starts at 40 or later and must end within the placement length.
                if (s.final || s.wave.type == WaveType.StepUp) Assert.InRange(start, 30f, 50f);
                else { Assert.True(start >= 40); Assert.True(end <= s.placementLength + 1e-3f); }
            }
            scene.Dispose();
        }
        Assert.True(dips > 0 && stepDowns > 0 && rails > 100, $"{dips} {stepDowns} {rails}");
    }

    [Fact]
    public void A_centred_rail_stands_on_the_strip_with_its_parts_laid_out_and_five_coins()
    {
        var scene = FieldFixture.Load(1, 2);
        var seg = FieldFixture.Segments(scene)[1];
        // At level 1 the level's own rail is on the first segment, so the second is free for one
        // made by hand.
        Assert.False(seg.hasRail);
        int coinsBefore = CountCoins(scene);
        seg.MakeRail(60, 120, 0);
        Assert.Equal(new Vector2(0, 60), seg.railStartEnd[0]);
        var rail = seg.rail!;
        float h = 3.5f;
        Assert.Equal(seg.WorldHeightAt(0, 60) + h, rail.Position.Y, 3);
        // For a rail of 60 with h 3.5, the front part is 2 * 3.5 = 7 long, the middle 60 - 14 =
        // 46, and the end part sits at 60 - 7 = 53.
        Assert.Equal(new Vector3(4, h, 2 * h), rail.GetChild(0).LocalScale);
        Assert.Equal(new Vector3(4, 0.3f, 60 - 4 * h), rail.GetChild(1).LocalScale);
        Assert.Equal(60 - 2 * h, rail.GetChild(2).LocalPosition.Z, 4);
        // The end support reaches down to the ground under the rail's end.
        Assert.Equal(rail.Position.Y - seg.WorldHeightAt(0, 120), rail.GetChild(2).LocalScale.Y, 3);
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal("Rail", rail.GetChild(i).Owner.Tag));
        // Compared as a difference because the level may already have coins of its own.
        Assert.Equal(coinsBefore + 5, CountCoins(scene));
        scene.Dispose();
    }

    private static int CountCoins(Scene scene)
    {
        var coins = new List<CoinScript>();
        scene.FindAll(coins);
        return coins.Count;
    }
}
