/*
 * Checks how EnvScript dresses a level: the scenery, floor colour and fog it picks, where the base
 * sits, and how the big side pieces are spread and cleared off the field. Dress loads a real level
 * and lets one frame place the scenery. LineOf builds a scene with little more than a straight
 * centre line, calls MakeSurroundings itself and hands back the side pieces. Both leave their
 * scene loaded, so the tests read live objects and Dispose unloads the scene afterwards.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class SurroundingsTests : IDisposable
{
    /// <summary>
    /// The handler and the publisher are static, so they are set before each case to replace
    /// whatever an earlier test left there.
    /// </summary>
    public SurroundingsTests()
    {
        EngineLoop.ExceptionHandler = null;
        Platform.Publisher = new NullPublisher();
    }

    /// <summary>
    /// Prefs.Store is static too. A new memory store keeps anything saved here from reaching the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        Scenes.Unload();
        Prefs.Store = new MemoryPrefsStore();
    }

    /// <summary>
    /// Written to the fog colour before dressing. If it is still there afterwards, the scenery set
    /// no fog of its own.
    /// </summary>
    private static readonly Rgba Marker = new(1f, 0f, 0f);

    // The main scene at a level; forceMap is set before the level is dressed.
    private static EnvScript Dress(int level, int forceMap = -1)
    {
        FieldFixture.Load(level, seed: 5, frames: 0);
        RenderSettings.FogColor = Marker;
        var env = EnvScript.inst!;
        env.forceMap = forceMap;
        // The level is dressed during this frame, so the marker and forceMap must both be in place
        // before it. A forceMap of -1 leaves the choice to the level.
        EngineLoop.Step();
        return env;
    }

    /// <summary>
    /// Zones are five levels wide: 5 and 9 give the same look and 10 starts the next. Level 45
    /// would be zone 9, which wraps to the look of level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(4, 0, 0, false)]
    [InlineData(5, 6, 2, true)]
    [InlineData(9, 6, 2, true)]
    [InlineData(10, 5, 0, true)]
    [InlineData(15, 3, 3, true)]
    [InlineData(20, 8, 0, true)]
    [InlineData(45, 0, 0, false)] // the zone looks wrap round
    public void Each_zone_picks_its_scenery_floor_and_fog(int level, int env, int floor, bool fog)
    {
        var e = Dress(level);
        Assert.Equal(env, e.EnvIndex);
        Assert.Equal(GCM.inst!.platColors[floor], WavyStuff.Instance!.floorMat.Color);
        Assert.Equal(fog ? Rgba.Hex("98DAFF") : Marker, RenderSettings.FogColor);
        Assert.NotNull(e.Base);
    }

    [Fact]
    public void Every_scenery_comes_round_before_any_repeats()
    {
        // Levels 0, 5, up to 40 visit nine zones. The sorted list must be exactly 0 to 8, so a
        // repeated scenery would also show as a missing one.
        var seen = new List<int>();
        for (var level = 0; level < 45; level += 5) seen.Add(Dress(level).EnvIndex);
        Assert.Equal(Enumerable.Range(0, 9), seen.Order());
    }

    /// <summary>
    /// The forced number takes the place of the zone, not of EnvIndex: 4 gives scenery 8 with floor
    /// 0 and fog, just as level 20, in zone 4, does above.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, true)]
    [InlineData(4, 8, 0, true)]
    [InlineData(5, 4, 4, false)]
    [InlineData(6, 1, 1, true)]
    [InlineData(7, 7, 0, true)]
    [InlineData(8, 2, 2, true)]
    public void Force_map_stands_in_for_the_zone_at_any_level(int forceMap, int env, int floor, bool fog)
    {
        // These levels lie in zones 0, 1 and 4, so equal results show that the level itself has no
        // say.
        foreach (var level in new[] { 0, 7, 23 })
        {
            var e = Dress(level, forceMap);
            Assert.Equal(env, e.EnvIndex);
            Assert.Equal(GCM.inst!.platColors[floor], WavyStuff.Instance!.floorMat.Color);
            Assert.Equal(fog ? Rgba.Hex("98DAFF") : Marker, RenderSettings.FogColor);
        }
    }

    [Fact]
    public void A_scenery_past_the_table_places_nothing_and_keeps_the_first_floor()
    {
        // A level past the last zone wraps round, but a forced 9 is used as it stands and finds no
        // scenery. The floor and fog then keep what they had.
        var e = Dress(12, forceMap: 9);
        Assert.Equal(9, e.EnvIndex);
        Assert.Null(e.Base);
        Assert.Equal(0, e.Transform.ChildCount);
        Assert.Equal(GCM.inst!.platColors[0], WavyStuff.Instance!.floorMat.Color);
        Assert.Equal(Marker, RenderSettings.FogColor);
    }

    [Fact]
    public void Bases_sit_where_their_scenery_wants_them()
    {
        Assert.Equal(new Vector3(0, -25f, 800f), Dress(0, 0).Base!.LocalPosition);
        Assert.Equal(new Vector3(0, -20f, 0), Dress(0, 3).Base!.LocalPosition);
        Assert.Equal(new Vector3(0, -20f, 0), Dress(0, 7).Base!.LocalPosition);
        Assert.Equal(Vector3.Zero, Dress(0, 1).Base!.LocalPosition);
    }

    // A bare scene with a straight centre line along +z of the given length, and nothing to bump into.
    private static (EnvScript env, List<Transform> pieces) LineOf(float length)
    {
        EngineLoop.Reset(11);
        Scenes.Register("EnvLine", s => s.Build(() =>
        {
            // The level with its centre line is created before the environment, because the
            // surroundings are laid out along that line.
            var level = s.CreateObject("Level").AddComponent<LevelScript>();
            level.centerPoints = new LerpPoints(new List<Vector3> { new(0, 0, 0), new(0, 0, length) });
            return s.CreateObject("Environment").AddComponent<EnvScript>().Owner;
        }));
        Scenes.LoadNow("EnvLine");
        var env = EnvScript.inst!;
        env.forceMap = 0;
        // Called directly with no frame stepped after it, so the pieces are returned before their
        // clean-up has had frames to run.
        env.MakeSurroundings();
        var pieces = new List<Transform>();
        // The base is a child of the environment as well. It is left out so that the counts cover
        // the side pieces only.
        for (var i = 0; i < env.Transform.ChildCount; i++)
            if (env.Transform.GetChild(i) != env.Base) pieces.Add(env.Transform.GetChild(i));
        return (env, pieces);
    }

    [Fact]
    public void A_long_field_gets_thirty_big_pieces_a_side_facing_it()
    {
        // Long enough for the cap, not the line, to end the row: thirty pieces at most 200 apart
        // reach no further than 29 * 200 = 5800.
        var (_, pieces) = LineOf(20000f);
        Assert.Equal(30, pieces.Count(p => p.Position.X < 0));
        Assert.Equal(30, pieces.Count(p => p.Position.X > 0));
        foreach (var p in pieces)
        {
            var pos = p.Position;
            Assert.InRange(MathF.Abs(pos.X), 70f, 120f);
            Assert.InRange(pos.Y, -120f, -50f);
            // Turned to face the centre line.
            Assert.True(Vector3.Dot(p.Forward, new Vector3(-MathF.Sign(pos.X), 0, 0)) > 0.99f, $"{p.Owner.Name} at {pos} faces {p.Forward}");
        }
        // Spacing along each side is 100 to 200.
        foreach (var side in new[] { -1, 1 })
        {
            // Sorted by distance because the order of the children need not follow the line. The
            // first piece on each side must stand at the very start.
            var z = pieces.Where(p => MathF.Sign(p.Position.X) == side).Select(p => p.Position.Z).OrderBy(v => v).ToList();
            Assert.Equal(0f, z[0], 3);
            for (var i = 1; i < z.Count; i++) Assert.InRange(z[i] - z[i - 1], 99.99f, 200.01f);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(150f)]
    [InlineData(450f)]
    public void No_big_piece_stands_beyond_the_end_of_the_centre_line(float length)
    {
        var (_, pieces) = LineOf(length);
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(p.Position.Z < length, $"piece at {p.Position.Z} past {length}"));
        // Pieces on a side are at least 100 apart from zero on, so a length of 450 has room for 5
        // a side and 10 in all, and 0.5 for a single pair.
        Assert.True(pieces.Count <= 2 * (int)MathF.Ceiling(length / 100f));
    }

    [Theory]
    [InlineData(GameTags.Platform, true)]
    [InlineData(GameTags.Bonus, true)]
    [InlineData(GameTags.Obs, false)]
    public void A_big_piece_that_overlaps_the_field_removes_itself(string tag, bool removed)
    {
        // The very short line leaves at most one generated piece a side, so the case turns on the
        // piece placed by hand below.
        var (env, pieces) = LineOf(0.5f);
        var s = Scenes.Current!;
        var block = s.CreateObject("Block");
        block.Tag = tag;
        block.Transform.Position = new Vector3(200f, 0, 0);
        block.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 10f);
        // Placed at the centre of the block, so they are sure to overlap, and given the same
        // clean-up call that the test is about.
        var piece = SceneryArt.Stand.Instantiate(new Vector3(200f, 0, 0), Quaternion.Identity, env.Transform);
        EnvScript.AddCleanUp(piece);
        for (var i = 0; i < 12; i++) EngineLoop.Step();
        Assert.Equal(removed, piece.IsDestroyed);
        // The probe and its physics never outstay the first frames.
        foreach (var p in pieces.Select(t => t.Owner).Append(piece).Where(o => !o.IsDestroyed))
        {
            Assert.Null(p.GetComponent<BoxCollider>());
            Assert.Null(p.GetComponent<Rigidbody>());
            Assert.Equal(EnvScript.CleanUpLayer, p.Layer);
        }
    }

    [Fact]
    public void Islands_and_balloons_keep_to_their_stretch_of_sky()
    {
        // Zone 2 has the islands, zone 1 the balloons.
        var islands = Children(Dress(0, 2).Base!).Skip(1).ToList();
        // The count follows from the spacing: with gaps of 150 to 250 and an end at 1200, at most
        // 1200 / 150 = 8 islands fit and at least 4 must.
        Assert.InRange(islands.Count, 4, 8);
        float last = 0f;
        foreach (var t in islands)
        {
            Assert.InRange(MathF.Abs(t.Position.X), 60f, 120f);
            Assert.Equal(SceneryArt.IslandHeight, t.Position.Y, 3);
            // The gap is measured from the previous island and starts from zero, so the first one
            // also stands 150 to 250 ahead.
            Assert.InRange(t.Position.Z - last, 150f, 250f);
            last = t.Position.Z;
            Assert.True(t.GetChild(0).Owner.ActiveSelf);
            Assert.InRange(Children(t).Skip(1).Count(c => c.Owner.ActiveSelf), 2, 6);
        }
        Assert.True(last <= 1200f);

        var balloons = Children(Dress(0, 1).Base!).ToList();
        Assert.InRange(balloons.Count, 1, 10);
        Assert.All(balloons, b => Assert.True(b.Position.Z <= 1000f && MathF.Abs(b.Position.X) < 80f && b.Position.Y is >= -10f and < 40f));
    }

    /// <summary>
    /// Walks the live transform lazily, so a caller that keeps the result copies it with ToList
    /// before another scene is loaded.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }
}
