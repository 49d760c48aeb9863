/*
 * Follows the track's geometry from control points through smoothed samples to the strip and
 * border meshes, first with the builders alone and then on segments of a loaded field. Strip and
 * borders are built from the same samples, so their sizes follow from the sample count. Random
 * profiles are seeded first, so a failure can be repeated. Loaded segments may use pooled arrays
 * longer than their mesh, so they are compared with a fresh build over the leading part only.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class TrackMeshTests
{
    /// <summary>
    /// The builder appends to the lists and returns the height at which the segment ends. It only
    /// receives lowest by reference, so that starts at 50, far above the heights tested here, and
    /// gives way to the first real point.
    /// </summary>
    private static List<Vector3> ControlPoints(WaveType wave, float length, float c, out float baseY, out List<float> turning, out float lowest)
    {
        var points = new List<Vector3>();
        turning = new List<float>();
        lowest = 50f;
        baseY = WavyCreator.BuildControlPoints(wave, length, c, 0, points, turning, ref lowest);
        return points;
    }

    [Fact]
    public void Plain_segment_of_150_has_six_control_points_and_about_76_samples()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            Rng.Seed(seed);
            var pts = ControlPoints(WaveType.PlainProfile, 150, 250, out float baseY, out var turning, out float lowest);
            Assert.Equal(6, pts.Count);
            Assert.Equal(0f, baseY);
            Assert.Empty(turning);
            Assert.Equal(Vector3.Zero, pts[0]);
            Assert.Equal(new Vector3(0, 0, 150), pts[^1]);
            // Only the inner points may rise, by up to 1; both ends stay at 0 so that neighbours
            // meet. That is also why the lowest height is 0.
            for (var i = 1; i < pts.Count - 1; i++) Assert.InRange(pts[i].Y, 0f, 1f);
            Assert.Equal(0f, lowest);

            var samples = new List<Vector3>();
            WavyCreator.Smooth(pts, samples);
            // 76 samples have 75 gaps, which over a length of 150 is 2 units each. One sample more
            // or less is accepted.
            Assert.InRange(samples.Count, 75, 77);
            Assert.Equal(Vector3.Zero, samples[0]);
            Assert.Equal(150f, samples[^1].Z, 3);
            // Z must grow strictly, or two samples would make a strip piece with no length or one
            // folded back.
            for (var i = 1; i < samples.Count; i++) Assert.True(samples[i].Z > samples[i - 1].Z);
        }
    }

    [Fact]
    public void Steps_hold_their_level_and_dips_come_back_within_three()
    {
        for (var seed = 0; seed < 50; seed++)
        {
            Rng.Seed(seed);
            var up = ControlPoints(WaveType.StepUpProfile, 180, 60, out float upY, out var upTurn, out _);
            Assert.InRange(upY, 2.5f, 4f);
            Assert.Single(upTurn);
            // Past the turning point nothing may sink below the new level; 1e-4 only absorbs float
            // rounding.
            foreach (var p in up) if (p.Z > upTurn[0]) Assert.True(p.Y >= upY - 1e-4f);

            var down = ControlPoints(WaveType.StepDownProfile, 180, 60, out float downY, out _, out float downLowest);
            Assert.InRange(downY, -3.5f, -2.5f);
            Assert.True(downLowest <= downY + 1e-4f);

            var dip = ControlPoints(WaveType.DipProfile, 180, 50, out float dipY, out var dipTurn, out float dipLowest);
            Assert.Equal(2, dipTurn.Count);
            Assert.True(dipTurn[1] > dipTurn[0]);
            Assert.InRange(dipY, -3f, 3f);
            // The dip reaches between 3 and 6 below the start, while its end comes back to within
            // 3 of it.
            Assert.InRange(dipLowest, -6f, -3f + 1e-4f);
            Assert.Equal(dipY, dip[^1].Y);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(76)]
    [InlineData(120)]
    public void Strip_and_border_counts_follow_the_sample_count(int n)
    {
        var samples = new List<Vector3>();
        for (var i = 0; i < n; i++) samples.Add(new Vector3(0, MathF.Sin(i * 0.3f), i * 2f));

        var strip = WavyCreator.BuildStrip(samples, 8f);
        // Two vertices per sample and two triangles per gap: 76 samples give 152 vertices and 150
        // triangles. The last vertex is the right edge of the last sample, 8 units out.
        Assert.Equal(2 * n, strip.Vertices.Length);
        Assert.Equal(2 * (n - 1), strip.TriangleCount);
        Assert.Equal(samples[n - 1] + new Vector3(8, 0, 0), strip.Vertices[2 * n - 1]);
        // Clockwise seen from above: the strip faces up.
        Assert.All(strip.Normals, nrm => Assert.True(nrm.Y > 0.5f));

        var mantle = MantleCreator.Build(samples, 8f, 1f, 0.5f, TrackArt.WallColors(Rgba.White));
        // A fixed part plus a share for each gap: 2 samples give 40 vertices and 20 triangles, 76
        // give 2112 and 1056.
        Assert.Equal(12 + 28 * (n - 1), mantle.Vertices.Length);
        Assert.Equal(6 + 14 * (n - 1), mantle.TriangleCount);
        float minY = mantle.Vertices.Min(v => v.Y), maxY = mantle.Vertices.Max(v => v.Y);
        // The shell reaches 150 below the lowest sample, and its top stands the border height of
        // 0.5 above the highest.
        Assert.Equal(samples.Min(p => p.Y) - 150f, minY, 3);
        Assert.Equal(samples.Max(p => p.Y) + 0.5f, maxY, 3);
        float maxX = mantle.Vertices.Max(v => MathF.Abs(v.X)), minX = mantle.Vertices.Min(v => MathF.Abs(v.X));
        // The outer side lies at half-width plus border width, 8 + 1 = 9. No vertex comes nearer
        // the middle than 8, so the borders stay off the running surface.
        Assert.Equal(9f, maxX, 4);
        Assert.Equal(8f, minX, 4);
    }

    // A mesh built in pooled arrays draws what the same mesh built alone draws, then triangles that draw nothing.
    private static void SameDrawnPart(MeshData alone, MeshData pooled)
    {
        Assert.Equal(alone.Vertices, pooled.Vertices[..alone.Vertices.Length]);
        Assert.Equal(alone.Normals, pooled.Normals[..alone.Normals.Length]);
        Assert.Equal(alone.Colors, pooled.Colors[..alone.Colors.Length]);
        Assert.Equal(alone.Indices, pooled.Indices[..alone.Indices.Length]);
        // Spare indices come in threes that name one vertex three times, giving triangles without
        // area.
        for (var t = alone.Indices.Length; t < pooled.Indices.Length; t += 3)
            Assert.True(pooled.Indices[t] == pooled.Indices[t + 1] && pooled.Indices[t] == pooled.Indices[t + 2]);
        // Bounds must come from the drawn part alone; leftover vertices in a pooled array would
        // widen them.
        Assert.Equal(alone.Bounds, pooled.Bounds);
    }

    [Fact]
    public void A_built_segment_has_strip_collider_borders_and_a_surface_that_matches_its_mesh()
    {
        var scene = FieldFixture.Load(2, 7);
        foreach (var seg in FieldFixture.Segments(scene))
        {
            Assert.Equal("Platform", seg.Owner.Tag);
            // Collider and segment share one mesh object, so what is drawn is also what is hit.
            Assert.Same(seg.mesh, seg.GetComponent<MeshCollider>()!.Mesh);
            var shell = seg.Transform.Find("Mantle")!.Owner;
            var mantle = shell.GetComponent<MeshRenderer>()!.Mesh!;
            int n = seg.mainPoints.Count;
            // Rebuilds the shell from the segment's own points, widths and colour, so that the
            // pooled version has something to be measured against.
            var alone = MantleCreator.Build(seg.mainPoints, seg.halfWidth, seg.bordWidth, shell.GetComponent<MantleCreator>()!.bordHeight, TrackArt.WallColors(seg.meshRenderer!.Material!.Color));
            Assert.Equal(12 + 28 * (n - 1), alone.Vertices.Length);
            SameDrawnPart(alone, mantle);
            var strip = WavyCreator.BuildStrip(seg.mainPoints, seg.halfWidth, TrackArt.StripShade);
            SameDrawnPart(strip, seg.mesh!);
            Assert.Equal(seg.halfWidth, seg.mesh!.Vertices[1].X, 4);
            var mid = seg.mainPoints[n / 2];
            // At a sample's own Z there is nothing to interpolate, so the height is the sample's
            // plus that of the segment's position.
            Assert.Equal(seg.Transform.Position.Y + mid.Y, seg.WorldHeightAt(3f, mid.Z), 4);
        }
        scene.Dispose();
    }

    [Fact]
    public void The_same_level_built_again_draws_its_strips_and_shells_in_the_last_builds_arrays_and_the_old_ones_go_empty()
    {
        static List<MeshData> Shells(Scene scene) =>
            FieldFixture.Segments(scene).SelectMany(seg => new[] { seg.mesh!, seg.Transform.Find("Mantle")!.Owner.GetComponent<MeshRenderer>()!.Mesh! }).ToList();

        var before = Shells(FieldFixture.Load(10, 4));
        // This keeps the arrays themselves, the next line copies of their contents. The copies are
        // needed because the second build writes into the same arrays.
        var arrays = before.Select(m => m.Vertices).ToList();
        var drawn = before.Select(m => m.Vertices.ToArray()).ToList();

        // Same level and seed, so the same shapes are needed again; loading over the first scene
        // is what releases its arrays.
        var after = Shells(FieldFixture.Load(10, 4));
        Assert.Equal(before.Count, after.Count);
        // A mesh that gave up its arrays must read as empty, or it would show the new build's
        // vertices.
        Assert.All(before, m => Assert.Empty(m.Vertices));
        for (var i = 0; i < after.Count; i++)
        {
            Assert.Contains(after[i].Vertices, arrays);
            Assert.Equal(drawn[i], after[i].Vertices);
        }
        Scenes.Unload();
    }
}
