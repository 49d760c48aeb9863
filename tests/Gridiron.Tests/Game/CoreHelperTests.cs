/*
 * Pins the exact results of the shared helpers: rounding, angles, seeded random draws, curves,
 * colours, scene objects and lists. Most cases call a static helper and compare with a value
 * worked out by hand. Tests that need objects open an EmptyScene for their own length, and those
 * that check repeatable draws call Rng.Seed first, because the random source is shared. LerpPoints
 * and CurvePath are tested together, since the path hands its sampled points to a LerpPoints and
 * takes its length from there.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Gridiron.Tests.Engine;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class CoreHelperTests
{
    /// <summary>
    /// The value is scaled, rounded and scaled back: 0.0625 at three decimals becomes 62.5, which
    /// goes to the even 62 and returns as 0.062. Likewise 2.5 goes down to 2 while 3.5 goes up to
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(1.23456f, 3, 1.235f)]
    [InlineData(0.0625f, 3, 0.062f)] // an exact half at the third decimal goes to the even neighbour
    [InlineData(7.9f, -4, 8f)]       // decimals below 0 count as 0
    public void Truncate_rounds_halves_to_even(float f, int decimals, float expected) =>
        Assert.Equal(expected, MF.Truncate(f, decimals), 5);

    [Theory]
    [InlineData(-0.125f, -0.12f)]
    [InlineData(0.135f, 0.14f)]
    [InlineData(1.005f, 1f)] // 1.005 is stored a little below itself
    public void ShortFloat_keeps_two_decimals(float f, float expected) => Assert.Equal(expected, MF.ShortFloat(f), 5);

    [Fact]
    public void Integer_and_angle_helpers_at_their_edges()
    {
        // Only the angle above 180 loses a full turn here: 350 becomes -10, while 180 and -350
        // come back as they are.
        Assert.Equal(-10f, MF.NormalAngle(350));
        Assert.Equal(-350f, MF.NormalAngle(-350));
        Assert.Equal(180f, MF.NormalAngle(180));
        Assert.Equal(new Vector3(-10, 10, -170), MF.NormalAngleV3(new Vector3(350, 10, 190)));
        // This is not the arithmetic sign: 0 gives -1 and -5 gives 1, and callers get exactly
        // that.
        Assert.Equal(-1, MF.GetSign(0));
        Assert.Equal(1, MF.GetSign(-5));
        Assert.Equal(0, MF.LoopInc(2, 3));
        Assert.Equal(2, MF.LoopInc(1, 3));
        // The remainder keeps the sign of the value, as in C#, so -7 over 3 gives -1 and not 2. A
        // length of 0 returns the value instead of dividing by zero.
        Assert.Equal(-1, MF.LoopInteger(-7, 3));
        Assert.Equal(7, MF.LoopInteger(7, 0));
        Assert.True(MF.isEven(-4));
        Assert.False(MF.isEven(-3));
        Assert.True(MF.IsBetween(1, 1, 2));
        Assert.Equal(0.5f, MF.SinShift(0), 5);
        Assert.Equal(1f, MF.Sin(90), 5);
        // The result points from the second argument to the first and has length 1. Equal points
        // give zero, where a plain normalize would give NaN.
        Near.Equal(new Vector3(1, 0, 0), MF.Direction(new Vector3(3, 0, 0), new Vector3(1, 0, 0)));
        Assert.Equal(Vector3.Zero, MF.Direction(Vector3.One, Vector3.One));
    }

    [Fact]
    public void Random_pops_are_distinct_and_clamped()
    {
        Rng.Seed(5);
        // Asking for 5 out of 3 yields the whole pool, and a negative count yields an empty list.
        Assert.Equal(new[] { 0, 1, 2 }, MF.RandomPopNumbers(5, 3, true));
        Assert.Empty(MF.RandomPopNumbers(-1, 3, true));
        var drawn = MF.RandomPopNumbers(6, 10, false);
        Assert.Equal(6, drawn.Distinct().Count());
        Assert.All(drawn, n => Assert.InRange(n, 0, 9));

        // Excluding 1 and 3 from 0 to 4 leaves exactly three numbers, so three draws must take
        // them all and only their order is random.
        var excl = MF.RandomPopNumbersExcl(3, 5, new[] { 1, 3 });
        Assert.Equal(new[] { 0, 2, 4 }, excl.OrderBy(n => n));
        Assert.Equal(2, MF.RandomPopNumbersExcl(9, 3, new[] { 0 }).Count); // a dry pool ends the draws

        // The existing 99 must survive, because the helper adds to the caller's list.
        var list = new List<int> { 99 };
        MF.AddRandomRangeToList(list, 2, 2);
        Assert.Equal(new[] { 0, 1, 99 }, list.OrderBy(n => n));
    }

    [Fact]
    public void Random_draws_are_the_seeded_sources_and_repeat()
    {
        Rng.Seed(11);
        // Reseeding with the same number restarts the sequence, so both lists must match. The
        // upper bound is exclusive: a range of 0 to 4 gives 0 to 3.
        var a = Enumerable.Range(0, 20).Select(_ => MF.RangeI(0, 4)).ToList();
        Rng.Seed(11);
        var b = Enumerable.Range(0, 20).Select(_ => MF.RangeI(0, 4)).ToList();
        Assert.Equal(a, b);
        Assert.All(a, n => Assert.InRange(n, 0, 3));
        // An empty or reversed range returns its first bound instead of throwing.
        Assert.Equal(5, MF.RangeI(5, 5));
        Assert.Equal(5, MF.RangeI(5, 2));
        var r = MF.RangeFloat(new Vector2(1, 2));
        // A drawn float is already rounded to two decimals, so rounding it again must change
        // nothing.
        Assert.Equal(r, MF.ShortFloat(r));
        Assert.InRange(MF.DoubleRange(0.5f), -0.5f, 0.5f);
        Assert.InRange(MF.RangeInt(new[] { 3, 5 }), 3, 4);
    }

    [Fact]
    public void DistributePos_spreads_from_the_centre_to_the_rim()
    {
        // The first point is the centre itself and the last lies at the full radius, so with two
        // points the second is already 4 away. The spread is flat: the height stays that of the
        // centre. The angle in the expected value is in radians.
        var c = new Vector3(1, 2, 3);
        Assert.Empty(MF.DistributePos(c, 0, 4));
        Assert.Equal(new[] { c }, MF.DistributePos(c, 1, 4));
        var two = MF.DistributePos(c, 2, 4);
        Assert.Equal(c, two[0]);
        Near.Equal(c + new Vector3(MathF.Cos(10.159911f) * 4, 0, MathF.Sin(10.159911f) * 4), two[1]);
        var many = MF.DistributePos(c, 9, 4);
        Assert.Equal(4f, Vector3.Distance(c, many[^1]), 4);
        Assert.All(many, p => Assert.Equal(2f, p.Y));
    }

    [Fact]
    public void Bezier_helpers_hit_their_ends_and_middle()
    {
        Vector3 a = new(0, 0, 0), b = new(1, 2, 0), c = new(2, 0, 0), d = new(3, 2, 0);
        Assert.Equal(a, MF.QuadraticLerp(a, b, c, 0));
        Assert.Equal(c, MF.QuadraticLerp(a, b, c, 1));
        // Halfway, the weights are 1/4, 1/2 and 1/4, so x is 0.5 + 0.5 = 1 and y is half of 2.
        Near.Equal(new Vector3(1, 1, 0), MF.QuadraticLerp(a, b, c, 0.5f));
        Assert.Equal(d, MF.CubicCurve(a, b, c, d, 1));
        // Halfway, the weights are 1/8, 3/8, 3/8 and 1/8: x is (3 + 6 + 3) / 8 = 1.5 and y is (6 +
        // 2) / 8 = 1.
        Near.Equal(new Vector3(1.5f, 1, 0), MF.CubicCurve(a, b, c, d, 0.5f));
    }

    [Theory]
    [InlineData(0, 0, 1, 90, 1, 0, 0)]   // forward turned 90° about up: right
    [InlineData(1, 0, 0, 90, 0, 0, -1)]  // right turned on clockwise: back
    [InlineData(0, 0, 1, -90, -1, 0, 0)]
    public void DirToRotatedDir_turns_in_the_direction_frame(float dx, float dy, float dz, float angle, float ex, float ey, float ez) =>
        Near.Equal(new Vector3(ex, ey, ez), MF.DirToRotatedDir(new Vector3(dx, dy, dz), Vector3.UnitY, angle));

    /// <summary>
    /// A turn about world x would leave a rightward direction unchanged, so the downward result
    /// shows whose axis is used.
    /// </summary>
    [Fact]
    public void DirToRotatedDir_takes_the_axis_in_the_direction_frame()
    {
        // Local x of a rightward direction is world −z; a positive turn about it tips forward down.
        Near.Equal(new Vector3(0, -1, 0), MF.DirToRotatedDir(new Vector3(1, 0, 0), Vector3.UnitX, 90));
    }

    /// <summary>
    /// Three digits are doubled, so 0f0 reads as 00ff00, and an optional fourth pair is alpha: 80
    /// is 128 / 255 = 0.50196. Text that can't be read gives opaque white rather than an error.
    /// </summary>
    [Theory]
    [InlineData("FF0000", 1, 0, 0, 1)]
    [InlineData("0f0", 0, 1, 0, 1)]
    [InlineData("0000FF80", 0, 0, 1, 0.50196f)]
    [InlineData("zzz", 1, 1, 1, 1)]
    [InlineData("", 1, 1, 1, 1)]
    [InlineData("#FF0000", 1, 1, 1, 1)] // the "#" is added by the helper
    public void HexToColor_reads_html_colours_and_white_otherwise(string st, float r, float g, float b, float a)
    {
        var c = MF.HexToColor(st);
        Assert.Equal(r, c.R, 4); Assert.Equal(g, c.G, 4); Assert.Equal(b, c.B, 4); Assert.Equal(a, c.A, 4);
    }

    /// <summary>
    /// The last argument picks the channel: 0 hue, 1 saturation, 2 value. The source alpha of 0.3
    /// is not carried over; the result is opaque. Value is not capped at 1, so 2 gives a red of 2.
    /// </summary>
    [Fact]
    public void ChangeHSV_replaces_one_channel_and_allows_bright_values()
    {
        var red = new Rgba(1, 0, 0, 0.3f);
        var green = MF.ChangeHSV(red, 1f / 3f, 0);
        Assert.Equal(0, green.R, 4); Assert.Equal(1, green.G, 4); Assert.Equal(1, green.A);
        var pale = MF.ChangeHSV(red, 0.5f, 1);
        Assert.Equal(new Rgba(1, 0.5f, 0.5f), pale);
        Assert.Equal(new Rgba(2, 0, 0), MF.ChangeHSV(red, 2, 2));
        // The brightest part is already 0.8, so setting value to 0.8 must return the same colour
        // and tests the conversion both ways.
        var back = MF.ChangeHSV(new Rgba(0.2f, 0.4f, 0.8f), 0.8f, 2);
        Assert.Equal(0.2f, back.R, 4); Assert.Equal(0.4f, back.G, 4); Assert.Equal(0.8f, back.B, 4);
    }

    [Fact]
    public void LerpPoints_samples_by_distance_and_ends_at_the_last_point()
    {
        var lp = new LerpPoints(new List<Vector3> { new(0, 0, 0), new(0, 0, 10), new(0, 0, 20) });
        Assert.Equal(20f, lp.totalDistance);
        // Distance 15 uses up the first piece of 10 and goes 5 into the second. A distance outside
        // the line, below 0 as well as past the end, gives the last point.
        Assert.Equal(new Vector3(0, 0, 15), lp.GetPosition(15));
        Assert.Equal(new Vector3(0, 0, 20), lp.GetPosition(25));
        Assert.Equal(new Vector3(0, 0, 20), lp.GetPosition(-1));
        Assert.Equal(new Vector3(0, 0, 10), lp.GetPosition(10));
        Assert.Equal(0f, new LerpPoints(new List<Vector3> { Vector3.One }).totalDistance);
        Assert.Equal(Vector3.One, new LerpPoints(new List<Vector3> { Vector3.One }).GetPosition(3));

        // A repeated point makes an empty piece that must not poison the answer.
        var dup = new LerpPoints(new List<Vector3> { new(0, 0, 0), new(0, 0, 0), new(3, 0, 4) });
        Assert.Equal(5f, dup.totalDistance);
        Assert.Equal(Vector3.Zero, dup.GetPosition(0));
        // The empty first piece adds no length, so 2.5 of 5 is the middle of the second piece.
        Assert.Equal(new Vector3(1.5f, 0, 2), dup.GetPosition(2.5f));
    }

    /// <summary>
    /// The constructor adds a point at each end of the caller's own list, so three points become
    /// five and the caller must not expect the list unchanged. Two legs at 10 samples each, plus
    /// the end point, make 21 samples.
    /// </summary>
    [Fact]
    public void CurvePath_passes_through_the_given_points()
    {
        var pts = new List<Vector3> { new(0, 0, 0), new(2, 0, 10), new(0, 0, 20) };
        var path = new CurvePath(pts, Vector3.UnitZ, Vector3.UnitZ, 10);
        Assert.Equal(5, pts.Count); // extended in place
        Near.Equal(new Vector3(0, 0, -10.198f), pts[0], 1e-3f); // one first-leg length back
        Assert.Equal(3, path.anchors.Count);
        Assert.Equal(21, path.lerpPoints._points.Count);
        Assert.Equal(new Vector3(0, 0, 0), path.lerpPoints._points[0]);
        Near.Equal(new Vector3(0, 0, 20), path.lerpPoints._points[^1]);
        // The first argument picks the leg and the second the place on it, so leg 1 at 0 is the
        // middle anchor.
        Near.Equal(new Vector3(2, 0, 10), path.GetPositionRaw(1, 0));
        Assert.Equal(path.lerpPoints.totalDistance, path.totalDistance);
        // The two straight legs are 10.198 each, about 20.396 together, and a curve through the
        // same points can't be shorter.
        Assert.InRange(path.totalDistance, 20.3f, 22f);
        // The middle anchor's tangent runs along the mean of its two legs: straight ahead here.
        Near.Equal(new Vector3(2, 0, 10 - 10.198f / 3), path.anchors[1].node0, 1e-3f);
    }

    /// <summary>
    /// The scan starts with the first entry as its answer and 1000 as the distance to beat, and
    /// only a strictly smaller distance replaces it. So with entries at 1000 and 2000 the first
    /// listed wins in either order, and of 3 and -3 the earlier one is kept. Null entries are
    /// skipped, and an empty list gives null.
    /// </summary>
    [Fact]
    public void Nearest_scans_from_1000_and_keeps_ties_and_the_first_entry()
    {
        using var t = new EmptyScene();
        Transform At(float x) { var o = t.Scene.CreateObject("o"); o.Transform.Position = new Vector3(x, 0, 0); return o.Transform; }
        var far1 = At(1000); var far2 = At(2000);
        Assert.Null(MF.Nearest(Vector3.Zero, new List<Transform?>()));
        Assert.Same(far1, MF.Nearest(Vector3.Zero, new List<Transform?> { far1, far2 }));
        Assert.Same(far2, MF.Nearest(Vector3.Zero, new List<Transform?> { far2, far1 }));
        var a = At(3); var b = At(-3); var c = At(1);
        Assert.Same(a, MF.Nearest(Vector3.Zero, new List<Transform?> { null, a, b }));
        Assert.Same(c, MF.Nearest(Vector3.Zero, new List<Transform?> { a, null, c, b }));
    }

    [Fact]
    public void Scene_object_helpers()
    {
        using var t = new EmptyScene();
        var parent = t.Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var e = MF.EmptyObject("facil", parent.Transform);
        Assert.Equal(new Vector3(0, 5, 0), e.Transform.Position);
        Assert.Contains(MF.EmptyObject("root"), t.Scene.Roots);

        // The reset covers rotation and scale only, so the local position must come through
        // untouched.
        e.Transform.LocalPosition = new Vector3(1, 1, 1);
        e.Transform.LocalScale = new Vector3(3, 3, 3);
        e.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        MF.ResetTransformValues(e.Transform);
        Assert.Equal(Vector3.One, e.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, e.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(1, 1, 1), e.Transform.LocalPosition);

        parent.AddComponent<BoxCollider>();
        e.AddComponent<SphereCollider>();
        MF.ClearColliders(parent);
        Assert.Null(parent.GetComponentInChildren<Collider>(true));

        // The collider starts disabled and as a trigger because MakeFullDynamic must repair both,
        // besides the body's own flags.
        var rb = parent.AddComponent<Rigidbody>();
        var col = parent.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Enabled = false;
        MF.MakeKinematic(rb, true);
        Assert.True(rb.IsKinematic); Assert.False(rb.UseGravity);
        MF.MakeFullDynamic(rb);
        Assert.False(rb.IsKinematic); Assert.True(rb.UseGravity);
        Assert.True(col.Enabled); Assert.False(col.IsTrigger);
        // A null body is accepted; these calls pass by not throwing.
        MF.MakeKinematic(null, true);
        MF.MakeFullDynamic(null);

        var red = MF.DebugSphere(new Vector3(1, 2, 3), 0.5f, 0);
        Assert.Null(red.GetComponent<Collider>());
        Assert.Equal(new Rgba(1, 0, 0), red.GetComponent<MeshRenderer>()!.EffectiveColor);
        Assert.Equal(Rgba.Grey, MF.DebugSphere(Vector3.Zero, 1, 3).GetComponent<MeshRenderer>()!.EffectiveColor);
    }

    /// <summary>
    /// The root is moved, turned and doubled after the children are placed, yet the box must come
    /// out in the root's unscaled local units. With skinMesh true it runs from the origin to the
    /// far face of the first cube, z 0 to 3.5, so centre 1.75. With false both cubes count: x from
    /// -0.5 to 4.5 and z from -0.5 to 3.5.
    /// </summary>
    [Fact]
    public void FitColliderToChildren_measures_in_the_object_own_frame_and_restores_its_pose()
    {
        using var t = new EmptyScene();
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, Vector3.One, Rgba.White);
        var cube = mb.ToMesh("cube");
        var root = t.Scene.CreateObject("root");
        var child = t.Scene.CreateObject("child", new Vector3(0, 0, 3), root.Transform);
        child.AddComponent<MeshRenderer>().Mesh = cube;
        var other = t.Scene.CreateObject("other", new Vector3(4, 0, 0), root.Transform);
        other.AddComponent<MeshRenderer>().Mesh = cube;
        root.Transform.Position = new Vector3(5, 1, 0);
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);

        var box = MF.FitColliderToChildren(root, skinMesh: true);
        Near.Equal(new Vector3(0, 0, 1.75f), box.Center);
        Near.Equal(new Vector3(1, 1, 3.5f), box.Size);
        Near.Equal(new Vector3(5, 1, 0), root.Transform.Position);
        Assert.Equal(90f, root.Transform.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);

        var all = MF.FitColliderToChildren(root, skinMesh: false);
        // A second fit reuses the collider already there, so repeated calls don't stack boxes.
        Assert.Same(box, all);
        Near.Equal(new Vector3(2, 0, 1.5f), all.Center);
        Near.Equal(new Vector3(5, 1, 4), all.Size);
    }

    /// <summary>
    /// Gravity is off so that the velocity comes from the push alone. Its size may vary between 7.5
    /// and 12.5 for a force of 10, its direction may not, and the null entry must be passed over.
    /// </summary>
    [Fact]
    public void ApplyExplosion_pushes_each_body_away_within_a_quarter_of_the_force()
    {
        using var t = new EmptyScene();
        var rbs = new List<Rigidbody?>();
        foreach (var p in new[] { new Vector3(0, 0, 2), new Vector3(-3, 0, 0) })
        {
            var rb = t.Scene.CreateObject("b", p).AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rbs.Add(rb);
        }
        rbs.Add(null);
        MF.ApplyExplosion(rbs, Vector3.Zero, 10);
        var v0 = rbs[0]!.Velocity; var v1 = rbs[1]!.Velocity;
        Near.Equal(Vector3.UnitZ, Vector3.Normalize(v0));
        Near.Equal(-Vector3.UnitX, Vector3.Normalize(v1));
        Assert.InRange(v0.Length(), 7.5f, 12.5f);
        Assert.InRange(v1.Length(), 7.5f, 12.5f);
    }

    [Fact]
    public void List_helpers()
    {
        Rng.Seed(3);
        var list = Enumerable.Range(0, 10).ToList();
        // Sorting must give back 0 to 9, so the shuffle loses and repeats nothing; the same seed
        // must give the same order.
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 10), list.OrderBy(n => n));
        Rng.Seed(3);
        var again = Enumerable.Range(0, 10).ToList();
        again.Shuffle();
        Assert.Equal(list, again);

        var one = new List<int> { 4 };
        one.Shuffle();
        Assert.Equal(new[] { 4 }, one);

        Assert.Equal(7, new List<int> { 5, 7 }.RemoveAndGet(1));
        var pick = new List<int> { 1, 2, 3 };
        int got = pick.RemoveAndGetRandom();
        Assert.DoesNotContain(got, pick);
        Assert.Equal(2, pick.Count);
        Assert.Contains(new[] { 1, 2, 3 }.GetRandom(), new[] { 1, 2, 3 });

        var arr = new[] { 1, 2 };
        // Add on an array returns a longer copy, so callers must use the result; the source keeps
        // its two entries.
        Assert.Equal(new[] { 1, 2, 3 }, arr.Add(3));
        Assert.Equal(new[] { 1, 2 }, arr);
        // Named in full so that the project's own ToList is called and not the one from LINQ.
        var copy = Gridiron.Game.Extensions.ToList(arr);
        copy.Add(9);
        Assert.Equal(2, arr.Length);
        var clone = copy.Clone();
        Assert.NotSame(copy, clone);
        Assert.Equal(copy, clone);
    }
}
