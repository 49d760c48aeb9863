/*
 * Tests how a generated track is filled with gaps, defenders and obstacle patterns. Number rules
 * are asked of WavyCreator directly. The other tests load a level through FieldFixture, and some
 * then call MakeEnemy or MakeObs on its first segment and read the result from lastEnemyPack or
 * the segment's children. Sweeps over many levels end by checking how much they saw, so they
 * cannot pass on empty tracks. Each scene is disposed before the next is loaded, because statics
 * such as GCM.inst are read as belonging to the current level.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class PopulationTests
{
    /// <summary>
    /// Rows sit on both sides of the switches: the minimum drops from level 2 to 3 and 5 to 6, the
    /// maximum from 7 to 8 and 14 to 15, and the normal gap from 9 to 10 and 15 to 16.
    /// </summary>
    [Theory]
    [InlineData(0, 35f, 55f, 60f)]
    [InlineData(2, 22.5f, 55f, 60f)]
    [InlineData(3, 22.5f, 50f, 60f)]
    [InlineData(5, 22.5f, 50f, 60f)]
    [InlineData(6, 22.5f, 45f, 60f)]
    [InlineData(7, 22.5f, 45f, 60f)]
    [InlineData(8, 22.5f, 45f, 55f)]
    [InlineData(9, 22.5f, 45f, 55f)]
    [InlineData(10, 19f, 45f, 55f)]
    [InlineData(14, 19f, 45f, 55f)]
    [InlineData(15, 19f, 45f, 50f)]
    [InlineData(16, 16f, 45f, 50f)]
    [InlineData(40, 16f, 45f, 50f)]
    public void Gaps_close_up_by_level_band(int level, float normal, float min, float max)
    {
        // Seeding with the level makes the 400 draws repeatable.
        EngineLoop.Reset(level);
        Assert.Equal(normal, WavyCreator.BehindNormalDst(level));
        var draws = Enumerable.Range(0, 400).Select(_ => WavyCreator.BehindPlayerEnemyDst(level)).ToList();
        Assert.All(draws, d => Assert.InRange(d, min, max));
        // The range check alone would accept a constant, so the extremes must also come within 0.5
        // of both ends: for 45 to 60, one draw below 45.5 and one above 59.5.
        Assert.True(draws.Min() < min + 0.5f && draws.Max() > max - 0.5f, "the whole band is used");
    }

    [Fact]
    public void Tutorial_formations_take_room_but_place_nobody()
    {
        // Level 0 must place nobody. Level 1 is the contrast, where every defender reported in a
        // pack must also be found in the scene.
        foreach (var level in new[] { 0, 1 })
        {
            var scene = FieldFixture.Load(level, 11);
            var seg = FieldFixture.Segments(scene)[0];
            // Taken before the extra formations, since loading the level may already have placed
            // defenders.
            int before = Count<EnemyScript>(scene);
            float room = 0;
            int placed = 0;
            for (var i = 0; i < 12; i++)
            {
                // The return value is the track length a formation uses up, and it is added up
                // even when no defender is placed.
                room += seg.MakeEnemy(30f);
                placed += seg.lastEnemyPack.Count;
            }
            Assert.True(room > 20f, $"formations took {room}");
            if (level == 0)
            {
                Assert.Equal(0, placed);
                Assert.Equal(before, Count<EnemyScript>(scene));
                Assert.Empty(GCM.inst!.enemies);
            }
            else Assert.Equal(before + placed, Count<EnemyScript>(scene));
            scene.Dispose();
        }
    }

    [Fact]
    public void Formation_defenders_come_from_the_chosen_variant_and_face_the_thrower()
    {
        var scene = FieldFixture.Load(4, 3);
        var seg = FieldFixture.Segments(scene)[0];
        for (var i = 0; i < 20; i++)
        {
            float depth = seg.MakeEnemy(40f);
            Assert.InRange(seg.lastEnemyPack.Count, 1, 5);
            Assert.InRange(depth, 0f, WavyCreator.ColumnStep * 3);
            foreach (var t in seg.lastEnemyPack)
            {
                var e = t.Owner.GetComponent<EnemyScript>()!;
                Assert.Same(seg.Transform, e.myPlat);
                Assert.Equal(seg.hasRail, e.onRailPlatform);
                // A dot product near -1 means the defender looks against the segment's forward
                // direction.
                Assert.True(Vector3.Dot(t.Forward, seg.Transform.Forward) < -0.99f, "faces back down the track");
                var local = seg.Transform.InverseTransformPoint(t.Position);
                // Asked for at 40, a defender may stand up to 10 before that point and up to three
                // column steps after it.
                Assert.InRange(local.Z, 30f - 0.01f, 40f + WavyCreator.ColumnStep * 3 + 0.01f);
            }
        }
        scene.Dispose();
    }

    [Fact]
    public void No_two_big_patterns_on_a_segment_stand_within_90()
    {
        int big = 0, small = 0;
        // Levels 1, 4, 7 and so on to 28 with three seeds each give 30 layouts.
        for (var level = 1; level <= 30; level += 3)
        for (var seed = 0; seed < 3; seed++)
        {
            var scene = FieldFixture.Load(level, level * 31 + seed);
            foreach (var seg in FieldFixture.Segments(scene))
            {
                // Sorting by position makes it enough to compare neighbours, whatever order the
                // children were added in.
                var bigs = Children(seg.Transform, "BigObsTransforms").Select(t => t.LocalPosition.Z).OrderBy(z => z).ToList();
                for (var i = 1; i < bigs.Count; i++) Assert.True(bigs[i] - bigs[i - 1] >= 90f, $"level {level}: big patterns {bigs[i - 1]} and {bigs[i]}");
                big += bigs.Count;
                small += Children(seg.Transform, "SmallObsTransforms").Count();
            }
            scene.Dispose();
        }
        Assert.True(big > 5 && small > 5, $"{big} big and {small} small patterns");
    }

    [Fact]
    public void The_tutorial_builds_every_pattern_small()
    {
        for (var seed = 0; seed < 6; seed++)
        {
            var scene = FieldFixture.Load(0, seed);
            var seg = FieldFixture.Segments(scene)[0];
            // Passing false asks for a big pattern outright, and the tutorial must still produce
            // none.
            seg.MakeObs(40f, false);
            Assert.Empty(Children(seg.Transform, "BigObsTransforms"));
            Assert.Null(seg.lastGrid);
            scene.Dispose();
        }
    }

    // One pattern of one line of markers along x; the population lays pieces between them.
    private static Template Line(params float[] xs) => new("Line", s =>
    {
        var root = s.CreateObject("Patterns");
        var pattern = s.CreateObject("Pattern", root.Transform);
        var line = s.CreateObject("Line", pattern.Transform);
        foreach (var x in xs) s.CreateObject("Marker", new Vector3(x, 0, 0), line.Transform);
        pattern.SetActive(false);
        return root;
    });

    [Fact]
    public void A_pattern_sticking_out_past_the_end_is_hidden_and_costs_one_unit()
    {
        var scene = FieldFixture.Load(3, 5);
        var seg = FieldFixture.Segments(scene)[0];
        // Replaces the level's own patterns, so the result depends on these two markers alone.
        LevelScript.inst!.smallObsTransforms = Line(-3, 3);
        Assert.Equal(1f, seg.MakeObs(seg.length + 0.5f, true));
        // The newest pattern is the segment's last child, so it must be fetched before another
        // MakeObs call.
        var hidden = seg.Transform.GetChild(seg.Transform.ChildCount - 1);
        Assert.False(hidden.Owner.ActiveSelf);

        // One unit inside the end the pattern fits, and since all its markers share one z it takes
        // no length, hence 0.
        Assert.Equal(0f, seg.MakeObs(seg.length - 1f, true));
        var shown = seg.Transform.GetChild(seg.Transform.ChildCount - 1);
        Assert.True(shown.Owner.ActiveInHierarchy);
        Assert.Equal(2, shown.Owner.GetComponentsInChildren<SmallObsScript>().Count);
        scene.Dispose();
    }

    /// <summary>
    /// A small line of 9 gives three pieces, while 5.9 is still one because a second piece needs 6.
    /// A big line stays one piece even at 9.
    /// </summary>
    [Theory]
    [InlineData(2f, true, 1)]
    [InlineData(9f, true, 3)]
    [InlineData(5.9f, true, 1)]
    [InlineData(9f, false, 1)]
    public void Pieces_along_a_line_are_about_3_long_and_sit_on_the_floor(float length, bool small, int pieces)
    {
        var scene = FieldFixture.Load(3, 5);
        var seg = FieldFixture.Segments(scene)[0];
        var level = LevelScript.inst!;
        if (small) level.smallObsTransforms = Line(-4, -4 + length);
        else level.bigObsTransforms = Line(-4, -4 + length);
        seg.MakeObs(20f, small);
        var grid = seg.Transform.GetChild(seg.Transform.ChildCount - 1);
        var line = grid.GetChild(0).GetChild(0);
        // Inactive children of the line are left out, so only the laid pieces are counted.
        var laid = Enumerable.Range(0, line.ChildCount).Select(line.GetChild).Where(t => t.Owner.ActiveSelf).ToList();
        Assert.Equal(pieces, laid.Count);
        float floor = seg.SurfacePoint(0, 20f).Y;
        for (var i = 0; i < laid.Count; i++)
        {
            var t = laid[i];
            Assert.Equal(small ? GameTags.SmallObs : GameTags.Obs, t.Owner.Tag);
            // The pieces share the line's exact length, so no gap or overhang is left: 9 over
            // three is 3 each, and 5.9 over one is 5.9.
            Assert.Equal(length / pieces, t.LocalScale.Z, 3);
            Assert.Equal(floor, t.Position.Y, 2);
            // Each piece is positioned by its start, not its middle: a line of 9 from -4 has
            // pieces at -4, -1 and 2.
            Assert.Equal(-4 + i * length / pieces, seg.Transform.InverseTransformPoint(t.Position).X, 3);
            Assert.True(Vector3.Dot(t.Forward, seg.Transform.Right) > 0.999f, "turned along the line");
            // No frame is stepped after MakeObs, so the probe has not had time to remove itself.
            Assert.NotNull(t.Owner.GetComponent<AutoColDestroyerSec>());
        }
        scene.Dispose();
    }

    /// <summary>
    /// The count is length over 3 rounded down, kept between 1 and 50: 2 gives 1, 6 gives 2, and
    /// 500 would give 166 but stops at 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 1)]
    [InlineData(6f, 2)]
    [InlineData(9f, 3)]
    [InlineData(500f, 50)]
    public void Piece_count_of_a_line(float length, int count) => Assert.Equal(count, WavyCreator.PieceCount(length));

    [Fact]
    public void No_defender_stands_on_a_rail_one_frame_after_the_navigation_build()
    {
        int defenders = 0, railed = 0;
        for (var level = 1; level <= 30; level++)
        {
            var scene = FieldFixture.Load(level, level * 13, frames: 9);
            var wavy = WavyStuff.Instance!;
            foreach (var e in GCM.inst!.enemies)
            {
                defenders++;
                var p = e.Transform.Position;
                // Probes half a unit to either side as well as the centre, so a defender
                // overlapping the edge of a rail also fails.
                foreach (var dx in new[] { -0.5f, 0f, 0.5f })
                    Assert.NotEqual(GameTags.Rail, wavy.MyStanding(p + new Vector3(dx, 0, 0)));
            }
            if (FieldFixture.Segments(scene).Any(s => s.hasRail)) railed++;
            scene.Dispose();
        }
        Assert.True(defenders > 100 && railed > 20, $"{defenders} defenders, {railed} levels with a rail");
    }

    [Fact]
    public void Every_defender_has_exactly_one_contact_box_on_tracks_and_bridges()
    {
        int defenders = 0;
        var boxes = new List<BoxCollider>();
        for (var level = 1; level <= 6; level++)
        {
            var scene = FieldFixture.Load(level, level * 7, frames: 3);
            foreach (var e in GCM.inst!.enemies)
            {
                defenders++;
                boxes.Clear();
                e.Owner.GetComponents(boxes);
                // Only trigger boxes are counted, so a defender may carry solid boxes besides its
                // one contact box.
                Assert.Single(boxes, b => b.IsTrigger);
            }
            scene.Dispose();
        }
        Assert.True(defenders > 20, $"{defenders} defenders");
    }

    /// <summary>
    /// Searches the whole scene, so it also counts what level generation placed.
    /// </summary>
    private static int Count<T>(Scene scene) where T : class
    {
        var list = new List<T>();
        scene.FindAll(list);
        return list.Count;
    }

    /// <summary>
    /// Looks at direct children only and yields them lazily, so the result must be consumed before
    /// the scene is disposed.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Owner.Name == name) yield return t.GetChild(i);
    }
}
