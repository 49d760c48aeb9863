/*
 * Covers coins from placement to collection: touching, spinning, flying to the ball, and where
 * WavyStuff puts them along passes. Some tests call OnTriggerEnter with a collider from Toucher,
 * and one lets the physics find the contact on its own. Most work on a coin made from the template
 * in a loaded field, so that GCM and BallScript exist. Scenes are disposed at the end of each test
 * that loads one.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class CoinTests
{
    /// <summary>
    /// Only the tag differs between touchers, so it alone decides whether the coin reacts.
    /// </summary>
    private static Collider Toucher(Scene scene, string tag)
    {
        var o = scene.CreateObject("toucher");
        o.Tag = tag;
        return o.AddComponent<SphereCollider>();
    }

    [Fact]
    public void Only_the_ball_collects_a_coin_and_only_once_then_it_shrinks_towards_the_ball()
    {
        var scene = FieldFixture.Load(1, 4);
        var coin = FieldTemplates.Coin.Instantiate(new Vector3(0, 1, 20), Quaternion.Identity).GetComponent<CoinScript>()!;
        EngineLoop.Step();
        var gm = GCM.inst!;
        int earned = gm.earned;

        // A refused touch must also leave once unset, or the ball could no longer collect the
        // coin.
        coin.OnTriggerEnter(Toucher(scene, "Player"));
        Assert.False(coin.once);
        Assert.Equal(earned, gm.earned);

        // The coin is at Z 20 and the ball at 30, so the distance to close is 10. The second touch
        // below must not pay again.
        BallScript.Instance!.Transform.Position = new Vector3(0, 1, 30);
        coin.OnTriggerEnter(Toucher(scene, "Ball"));
        coin.OnTriggerEnter(Toucher(scene, "Ball"));
        Assert.Equal(earned + 1, gm.earned);
        Assert.True(coin.Transform.GetChild(2).Owner.ActiveSelf);
        // The first step runs at once: full size, a fifth of the way to the ball.
        Assert.Equal(22f, coin.Transform.Position.Z, 1e-3f);
        for (var i = 0; i < 10; i++) EngineLoop.Step();
        Assert.Equal(Vector3.Zero, coin.child!.LocalScale);
        // Each step leaves four fifths of the distance. One step at the touch and ten frames make
        // 11, so about 0.86 of the 10 remain and the coin is near 29.14.
        Assert.Equal(30 - 10 * MathF.Pow(0.8f, 11), coin.Transform.Position.Z, 1e-2f);
        scene.Dispose();
    }

    [Fact]
    public void Collecting_a_coin_allocates_nothing_once_the_first_was_taken()
    {
        var scene = FieldFixture.Load(1, 4);
        var first = FieldTemplates.Coin.Instantiate(new Vector3(0, 1, 20), Quaternion.Identity).GetComponent<CoinScript>()!;
        var second = FieldTemplates.Coin.Instantiate(new Vector3(0, 1, 24), Quaternion.Identity).GetComponent<CoinScript>()!;
        var ball = Toucher(scene, "Ball");
        EngineLoop.Step();
        first.OnTriggerEnter(ball);
        // Runs the first coin's whole collection, so that one-time costs are paid before the
        // measuring starts.
        for (var i = 0; i < 12; i++) EngineLoop.Step();

        // The counter covers this thread only, and nothing but the touch may stand between the two
        // readings, or its allocations would be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.OnTriggerEnter(ball);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(second.once);
        scene.Dispose();
    }

    [Fact]
    public void A_ball_flying_through_a_coin_collects_it()
    {
        var scene = FieldFixture.Load(1, 4);
        // X 300 is far from the field, so no coin of the level can add to the money.
        var coin = FieldTemplates.Coin.Instantiate(new Vector3(300, 1, 20), Quaternion.Identity).GetComponent<CoinScript>()!;
        var ball = scene.CreateObject("flyer", new Vector3(300, 1, 14));
        ball.Tag = "Ball";
        ball.AddComponent<SphereCollider>().IsTrigger = true;
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        int earned = GCM.inst!.earned;
        // Thirty steps of 0.5 carry the ball from Z 14 to 29, right through the coin at 20.
        for (var i = 0; i < 30; i++)
        {
            ball.Transform.Position += new Vector3(0, 0, 0.5f);
            EngineLoop.Step();
        }
        Assert.True(coin.once);
        Assert.Equal(earned + 1, GCM.inst.earned);
        scene.Dispose();
    }

    [Fact]
    public void Coin_spins_counter_clockwise_three_degrees_a_frame()
    {
        var scene = FieldFixture.Load(1, 4);
        var coin = FieldTemplates.Coin.Instantiate(new Vector3(0, 1, 20), Quaternion.Identity).GetComponent<CoinScript>()!;
        for (var i = 0; i < 11; i++) EngineLoop.Step();
        // Eleven frames of 3 degrees make 33, and turning the other way from 0 reads as 327.
        Assert.Equal(360f - 33f, coin.child!.LocalEulerAngles.Y, 0.01f);
        scene.Dispose();
    }

    /// <summary>
    /// Neighbours are 5 divided by the distance apart: 0.1 for a pass of 50 and 0.05 for one of
    /// 100. The third coin sits at 0.5, with two before it and one after.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.3f, 0.4f, 0.5f, 0.6f)]
    [InlineData(100f, 0.4f, 0.45f, 0.5f, 0.55f)]
    public void Arc_coins_sit_about_five_units_apart_round_the_middle(float distance, float t0, float t1, float t2, float t3)
    {
        Span<float> t = stackalloc float[4];
        WavyStuff.ArcParameters(distance, t);
        Assert.Equal(new[] { t0, t1, t2, t3 }, t.ToArray(), new FloatNear(1e-5f));
    }

    [Fact]
    public void Only_passes_longer_than_40_get_coins_and_a_pass_that_leaves_a_platform_gets_an_arc()
    {
        var scene = FieldFixture.Load(1, 4);
        var gm = GCM.inst!;
        var w = WavyStuff.Instance!;
        // The loaded level has filled both lists, so they are emptied to leave only the three
        // mates made here.
        w.passCoins.Clear();
        gm.players.Clear();
        // Far off the field, where nothing lies below.
        Transform Mate(Vector3 p, bool last)
        {
            var o = scene.CreateObject("mate", p);
            o.AddComponent<PlayerScript>().last = last;
            gm.players.Add(o.Transform);
            return o.Transform;
        }
        var a = Mate(new Vector3(500, 0, 0), false);
        // The pass from a to b is exactly 40 long and gets no coins. The one from b to c is 50 and
        // gets four, and b being the last on his platform makes it an arc.
        var b = Mate(new Vector3(500, 0, 40), true);
        var c = Mate(new Vector3(500, 0, 90), false);
        w.MakeCoins();
        Assert.Equal(4, w.passCoins.Count);
        // The arc is a quadratic curve whose control point is 8 above the midpoint. The curve
        // rises only half as far, so the coin at 0.5 is 4 up.
        var control = (b.Position + c.Position) / 2 + Vector3.UnitY * 8;
        float[] ts = { 0.3f, 0.4f, 0.5f, 0.6f };
        for (var i = 0; i < 4; i++)
        {
            float t = ts[i];
            var expected = (1 - t) * (1 - t) * b.Position + 2 * (1 - t) * t * control + t * t * c.Position;
            Assert.Equal(expected, w.passCoins[i].Transform.Position, new Vec3Near(1e-3f));
        }
        scene.Dispose();
    }

    [Fact]
    public void A_level_puts_coins_on_its_rail_and_its_long_passes()
    {
        var scene = FieldFixture.Load(2, 9, frames: 3);
        var coins = new List<CoinScript>();
        scene.FindAll(coins);
        // Only a lower bound, since the number of coins depends on the generated level.
        Assert.True(coins.Count >= 5);
        Assert.All(coins, c => Assert.True(FieldFixture.Finite(c.Transform.Position)));
        scene.Dispose();
    }
}

/// <summary>
/// Lets Assert.Equal compare float arrays element by element within a tolerance.
/// </summary>
internal sealed class FloatNear : IEqualityComparer<float>
{
    private readonly float _eps;
    public FloatNear(float eps) => _eps = eps;
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= _eps;
    /// <summary>
    /// Nearly equal values must not get different hash codes, so one constant serves for all of
    /// them.
    /// </summary>
    public int GetHashCode(float v) => 0;
}
