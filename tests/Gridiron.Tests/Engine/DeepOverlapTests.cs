/*
 * Checks the verdicts of DeepOverlap.Decide against NarrowPhase.Overlap from the physics package,
 * on seeded random shapes and on a few placed by hand. Make, RandomTurn and Near draw shapes,
 * turns and positions from one seeded Random per test, so a failing pair number comes back on the
 * next run. An Unsure verdict is skipped because it claims nothing; the random tests therefore
 * also count the decided pairs, since a Decide that answered Unsure to everything would otherwise
 * pass.
 */
using Gridiron.Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Xunit;

namespace Gridiron.Tests.Engine;

/// <summary>The closed-form trigger verdicts must never contradict the physics package's own overlap test.</summary>
public sealed class DeepOverlapTests
{
    /// <summary>
    /// Lies flat in y = 0. Taken in the order 0, 2, 1 below, its edges give a cross product of (0,
    /// 42, 0), so the face points up.
    /// </summary>
    private static readonly JVector[] Ground = { new(-3, 0, -3), new(3, 0, -3), new(0, 0, 4) };

    /// <summary>
    /// Kinds 0 to 2 give a bare sphere, capsule or box; 3 to 5 give the same three wrapped in a
    /// random offset and turn, so 4 is a wrapped capsule. The wrap turns and shifts but does not
    /// scale.
    /// </summary>
    private static RigidBodyShape Make(int kind, Random r)
    {
        float F(float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
        RigidBodyShape inner = (kind % 3) switch
        {
            0 => new SphereShape(F(0.1f, 1.5f)),
            1 => new CapsuleShape(F(0.1f, 1f), F(0f, 2f)),
            _ => new BoxShape(F(0.1f, 2f), F(0.1f, 2f), F(0.1f, 2f)),
        };
        if (kind < 3) return inner;
        var turn = JMatrix.CreateFromQuaternion(RandomTurn(r));
        return new TransformedShape(inner, new JVector(F(-1, 1), F(-1, 1), F(-1, 1)), turn);
    }

    private static JQuaternion RandomTurn(Random r)
    {
        var q = new JQuaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f);
        return JQuaternion.Normalize(q);
    }

    private static JVector Near(Random r, float spread) =>
        new(((float)r.NextDouble() - 0.5f) * spread, ((float)r.NextDouble() - 0.5f) * spread, ((float)r.NextDouble() - 0.5f) * spread);

    [Fact]
    public void Verdicts_agree_with_the_general_test_on_random_pairs()
    {
        var r = new Random(11);
        int decided = 0, total = 0;
        for (var i = 0; i < 20000; i++)
        {
            var a = Make(r.Next(6), r);
            var b = Make(r.Next(6), r);
            JQuaternion qa = RandomTurn(r), qb = RandomTurn(r);
            JVector pa = Near(r, 3f), pb = Near(r, 3f);
            var verdict = DeepOverlap.Decide(a, b, qa, qb, pa, pb);
            total++;
            if (verdict == Verdict.Unsure) continue;
            decided++;
            // With Unsure gone, anything but Touch means Apart, so this one comparison catches a
            // wrong Touch and a wrong Apart alike.
            Assert.True((verdict == Verdict.Touch) == NarrowPhase.Overlap(a, b, qa, qb, pa, pb), $"pair {i}: {a} and {b} judged {verdict}");
        }
        // Most pairs are clear one way or the other: the shortcut must actually take them.
        Assert.True(decided > total * 3 / 4, $"only {decided} of {total} decided");
    }

    [Fact]
    public void Verdicts_against_a_ground_triangle_agree_with_the_general_test()
    {
        var mesh = new TriangleMesh(Ground, new[] { 0, 2, 1 }, true);
        var triangle = TriangleShape.CreateAllShapes(mesh).Single();
        var r = new Random(5);
        int decided = 0;
        for (var i = 0; i < 20000; i++)
        {
            var a = Make(r.Next(6), r);
            var qa = RandomTurn(r);
            var pa = Near(r, 6f) * 0.5f;
            var verdict = DeepOverlap.Decide(a, triangle, qa, JQuaternion.Identity, pa, JVector.Zero);
            if (verdict == Verdict.Unsure) continue;
            decided++;
            Assert.True((verdict == Verdict.Touch) == NarrowPhase.Overlap(a, triangle, qa, JQuaternion.Identity, pa, JVector.Zero),
                $"case {i}: {a} at {pa} judged {verdict}");
        }
        Assert.True(decided > 10000, $"only {decided} decided");
    }

    /// <summary>
    /// The radii add up to 2: at distance 1 the spheres are 1 deep, at 2 they only meet, and at 2.5
    /// a gap of 0.5 is left.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "Touch")]   // sunk well in
    [InlineData(2.0f, "Unsure")]  // just touching: the general test decides
    [InlineData(2.5f, "Apart")]
    public void Two_unit_spheres_by_distance(float distance, string expected)
    {
        var a = new SphereShape(1f);
        var b = new SphereShape(1f);
        Assert.Equal(expected, DeepOverlap.Decide(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(distance, 0, 0)).ToString());
    }

    [Fact]
    public void A_scaled_shape_is_left_to_the_general_test()
    {
        var stretched = new TransformedShape(new SphereShape(1f), JVector.Zero, JMatrix.CreateScale(3f, 1f, 1f));
        var probe = new SphereShape(0.5f);
        // Stretched, the sphere reaches x = 3: taking it for a unit sphere would call this apart.
        Assert.Equal(Verdict.Unsure, DeepOverlap.Decide(stretched, probe, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(2.8f, 0, 0)));
        // The general test does find them touching: 2.8 is less than 3 + 0.5, though more than the
        // 1 + 0.5 of an unscaled sphere.
        Assert.True(NarrowPhase.Overlap(stretched, probe, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(2.8f, 0, 0)));
    }
}
