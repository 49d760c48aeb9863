/*
 * Checks the ground queries of WavyStuff against generated levels: surface tags and heights, the
 * on-rail flag, coin rows, placing defenders and walking across a bridge. Each test loads a level
 * with a fixed seed, computes positions in a track's local space, turns them into world points and
 * compares them with what the probes return. The seeds are chosen for their layout, so a change to
 * level generation can break a test whose probes still work.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>The ground probes against the built field: surfaces, rails, coin rows, walking.</summary>
public sealed class FieldGroundTests
{
    /// <summary>
    /// Level 1 with seed 2 has a track with a rail. First throws if generation changes and none is
    /// left; then another seed is needed.
    /// </summary>
    private static (Scene scene, WavyCreator seg) RailLevel()
    {
        var scene = FieldFixture.Load(1, 2, frames: 2);
        return (scene, FieldFixture.Segments(scene).First(s => s.hasRail));
    }

    [Fact]
    public void Probes_find_the_track_the_rail_and_nothing_over_a_gap()
    {
        var (scene, seg) = RailLevel();
        var w = WavyStuff.Instance!;
        // The rail's X mirrored to the other side of the track, so the probe meets the surface and
        // not the rail.
        var onTrack = seg.SurfacePoint(-seg.railStartEnd[0].X, 20);
        Assert.Equal("Platform", w.MyStanding(onTrack + Vector3.UnitY * 3));
        Assert.Equal(onTrack, w.CheckHeight(onTrack + Vector3.UnitY * 3), new Vec3Near(1e-3f));

        // In railStartEnd, X is the sideways place and Y the distance along the track, so the mean
        // of both Y values is the middle of the rail.
        var railMid = seg.Transform.TransformPoint(new Vector3(seg.railStartEnd[0].X, 0, (seg.railStartEnd[0].Y + seg.railStartEnd[1].Y) / 2));
        // Beside the bar by less than its half width still finds it.
        Assert.Equal("Rail", w.MyStanding(railMid + new Vector3(1.6f, 0, 0)));
        Assert.Equal(seg.rail!.Position.Y, w.CheckHeight(railMid).Y, 1e-3f);

        // Ten units before the track's start there is no ground: the tag is empty and the height
        // query returns its input unchanged.
        var gap = seg.Transform.TransformPoint(new Vector3(0, 0, -10));
        Assert.Equal("", w.MyStanding(gap));
        Assert.Equal(gap, w.CheckHeight(gap));
        scene.Dispose();
    }

    [Fact]
    public void The_holder_is_on_a_rail_when_one_lies_20_ahead_or_below_him()
    {
        var (scene, seg) = RailLevel();
        var w = WavyStuff.Instance!;
        var holder = GCM.inst!.current!;
        var railStart = seg.Transform.TransformPoint(new Vector3(seg.railStartEnd[0].X, 0, seg.railStartEnd[0].Y + 3));
        // The rail point lies 3 past the rail's start, so from 20 behind it the look-ahead lands
        // just inside the rail.
        holder.Carrier.Position = railStart - Vector3.UnitZ * 20;
        EngineLoop.Step();
        Assert.True(w.onRail);
        holder.Carrier.Position = seg.SurfacePoint(seg.railStartEnd[0].X, 5);
        EngineLoop.Step();
        Assert.False(w.onRail);
        // Nobody holding the ball: the flag keeps its value.
        holder.Carrier.Position = railStart;
        // He now stands at the rail, so an updated flag would turn true. Staying false shows that
        // it was not touched.
        GCM.inst.current = null;
        EngineLoop.Step();
        Assert.False(w.onRail);
        scene.Dispose();
    }

    [Fact]
    public void A_ground_row_puts_five_coins_three_apart_one_above_the_track_and_skips_gaps()
    {
        var scene = FieldFixture.Load(1, 3, frames: 2);
        var seg = FieldFixture.Segments(scene)[0];
        var w = WavyStuff.Instance!;
        var coin = LevelScript.inst!.coinPrefab!;

        w.passCoins.Clear();
        w.CoinRow(coin, seg.SurfacePoint(0, 30), seg.SurfacePoint(0, 80));
        Assert.Equal(5, w.passCoins.Count);
        for (var i = 0; i < 5; i++)
        {
            var p = w.passCoins[i].Transform.Position;
            var local = seg.Transform.InverseTransformPoint(p);
            // The row starts 5 past the first point: from 30 the coins stand at 35, 38, 41, 44 and
            // 47.
            Assert.Equal(35 + 3 * i, local.Z, 0.05f);
            Assert.Equal(seg.WorldHeightAt(0, local.Z) + 1, p.Y, 0.02f);
        }

        // Starting just before the track's end: the probes past it find no ground.
        w.passCoins.Clear();
        // Off the centre line, clear of any bridge.
        w.CoinRow(coin, seg.SurfacePoint(4, seg.length - 12), seg.SurfacePoint(4, seg.length - 12) + Vector3.UnitZ * 50);
        // From 12 before the end the coins fall at 7, 4 and 1 before it; the last two would be 2
        // and 5 past it and are skipped.
        Assert.Equal(3, w.passCoins.Count);
        scene.Dispose();
    }

    [Fact]
    public void A_defender_placed_on_a_track_lands_on_it_and_gets_its_contact_box_a_frame_later()
    {
        var scene = FieldFixture.Load(3, 1, frames: 2);
        var seg = FieldFixture.Segments(scene)[1];
        var ground = seg.SurfacePoint(-3, 40);
        // Asked for 4 above the track, so landing on the surface proves that the height was
        // probed.
        var enemy = WavyStuff.Instance!.InstantiateEnemy(ground + Vector3.UnitY * 4, seg.Transform)!;
        Assert.Equal(ground, enemy.Transform.Position, new Vec3Near(1e-3f));
        Assert.Equal(180f, enemy.Transform.EulerAngles.Y, 0.01f);
        Assert.Null(enemy.GetComponent<BoxCollider>());
        // The contact box does not exist until a frame has run, so code that needs it cannot read
        // it straight after placing a defender.
        EngineLoop.Step();
        var box = enemy.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(1, 1, 2.5f), box.Size);
        Assert.Equal(new Vector3(0, 1, 0), box.Center);
        scene.Dispose();
    }

    [Fact]
    public void An_agent_walks_from_the_first_track_over_the_bridge_to_the_second()
    {
        // Not every seed yields a bridge. Levels without one are disposed and skipped, and the
        // first with one decides the test.
        for (var seed = 0; seed < 40; seed++)
        {
            var scene = FieldFixture.Load(1, seed, frames: 8);
            if (LevelScript.inst!.bridges.Count == 0) { scene.Dispose(); continue; }
            var segs = FieldFixture.Segments(scene);
            // Starts 10 before the end of the first track and aims 30 into the second, so the path
            // has to cross between them.
            var walker = scene.CreateObject("walker", segs[0].SurfacePoint(0, segs[0].length - 10)).AddComponent<NavMeshAgent>();
            walker.Speed = 10;
            walker.Acceleration = 30;
            var goal = segs[1].SurfacePoint(2, 30);
            Assert.True(walker.SetDestination(goal));
            // Stops at 0.06 from the goal, inside the 0.1 tolerance below, or after 1800 frames if
            // the agent gets stuck.
            for (var i = 0; i < 60 * 30 && walker.RemainingDistance > 0.06f; i++) EngineLoop.Step();
            Assert.Equal(goal, walker.Transform.Position, new Vec3Near(0.1f));
            scene.Dispose();
            return;
        }
        Assert.Fail("no bridged level among the seeds");
    }
}
