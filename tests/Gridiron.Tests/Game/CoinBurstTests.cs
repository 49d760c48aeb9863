/*
 * Checks the burst of coins that flies to the money counter, both its shape and the moment it
 * counts as finished. PlayAnim fills anim.coins, and its last argument decides whether the end of
 * the burst leaves the level, which shows up here as an interstitial on the fake publisher.
 * FeedbackFixture is enough for the shape, while ScreenFixture supplies the publisher and the
 * screens for the rest.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class CoinBurstTests
{
    private static Vector2 Pos(SceneObject coin) => coin.GetComponent<UIRect>()!.CanvasPosition;

    [Fact]
    public void Fifteen_coins_fly_out_24_degrees_apart_the_first_to_the_right()
    {
        using var f = new FeedbackFixture();
        var anim = CoinAnimScript.inst!;
        var origin = anim.rt!.CanvasPosition;
        anim.PlayAnim(15, origin, false);
        // Copied so that the test keeps all the coins in launch order, whatever happens to the
        // list later.
        var coins = anim.coins.ToList();
        Assert.Equal(15, coins.Count);
        f.Frames(3);

        var first = Pos(coins[0]) - origin;
        Assert.True(first.X > 10);
        Assert.Equal(0f, first.Y, 3);
        for (var i = 0; i < 15; i++)
        {
            var d = Pos(coins[i]) - origin;
            // Canvas y is down; measured on screen the burst turns anticlockwise.
            float deg = MathX.Wrap360(MathF.Atan2(-d.Y, d.X) * MathX.Rad2Deg);
            // Coin 0 points right and coin 5, for example, stands at 120 degrees; 15 steps of 24
            // close the circle.
            Assert.Equal(i * 24f, deg, 2);
        }
    }

    [Fact]
    public void The_burst_is_done_exactly_once_when_its_last_coin_lands_and_only_then_leaves_the_level()
    {
        using var f = new ScreenFixture(level: 2);
        var anim = CoinAnimScript.inst!;
        // Landing times are stored relative to start, and doneAt stays at -1 until the last coin
        // is gone, which also ends the loop.
        int start = GameTime.Frame, doneAt = -1;
        anim.PlayAnim(15, anim.rt!.CanvasPosition, true);
        var coins = anim.coins.ToList();
        var landed = new int[15];

        for (var frame = 1; frame <= 120 && doneAt < 0; frame++)
        {
            f.Frames(1);
            for (var i = 0; i < 15; i++)
                if (landed[i] == 0 && coins[i].IsDestroyed) landed[i] = GameTime.Frame - start;
            // While even one coin is in flight no interstitial may show. The frame that destroys
            // the last one must also bring the interstitial, since the counts are compared right
            // after the loop.
            if (landed.Any(l => l == 0)) Assert.Equal(0, f.Pub.Interstitials);
            else doneAt = GameTime.Frame;
        }

        Assert.All(landed, l => Assert.InRange(l, 65, 84));
        Assert.Equal(1, f.Pub.Interstitials);
        Assert.Equal(landed.Max(), doneAt - start);
        Assert.False(anim.playing);
        // Every coin landed on the counter with its own tap.
        Assert.Equal(15, ScreenFixture.HapticsOf(HapticType.MediumImpact, start));
        Assert.Equal(0, anim.Transform.ChildCount);
    }

    [Fact]
    public void A_new_burst_replaces_the_old_one_and_alone_decides_when_it_is_done()
    {
        using var f = new ScreenFixture(level: 2);
        var anim = CoinAnimScript.inst!;
        anim.PlayAnim(15, anim.rt!.CanvasPosition, true);
        var old = anim.coins;
        f.Frames(10);
        // Started 10 frames into the first burst, whose earliest coin needs about 65, so the old
        // coins have not landed yet.
        anim.PlayAnim(20, anim.rt.CanvasPosition, true);
        var fresh = anim.coins.ToList();
        while (!old.All(c => c.IsDestroyed)) f.Frames(1);
        // The old coins are all gone here, yet their end must neither leave the level nor clear
        // playing. Only the fresh burst may do that.
        Assert.Equal(0, f.Pub.Interstitials);
        Assert.True(anim.playing);
        while (!fresh.All(c => c.IsDestroyed)) f.Frames(1);
        Assert.Equal(1, f.Pub.Interstitials);
    }

    [Fact]
    public void After_the_multiplier_video_the_burst_leaves_for_the_next_level()
    {
        using var f = new ScreenFixture(level: 2, unlock: 0.75f);
        f.StartPlay();
        ScreenFixture.Gm.earned = 55;
        ScreenFixture.Canvas.CompleteGame();
        // Lets the completion screens play out before the multiplier is asked for.
        f.Frames(30 + 40 + 60);
        ScreenFixture.Canvas.ShowCoinMultiplierRV();
        // The scene is remembered before the video ends, so that the reload can be seen as a
        // different object.
        var level = f.Scene;
        f.Pub.FinishVideo(true);
        // The burst takes at most 84 frames; the interstitial's completion then reloads.
        for (var i = 0; i < 90 && f.Pub.Interstitials == 0; i++) f.Frames(1);
        Assert.Equal(1, f.Pub.Interstitials);
        // The level changes only after the interstitial has completed, so it needs these extra
        // frames.
        f.Frames(2);
        Assert.NotSame(level, f.Scene);
        Assert.Equal(3, GCM.cl);
    }

    [Fact]
    public void An_empty_burst_creates_nothing()
    {
        using var f = new FeedbackFixture();
        var anim = CoinAnimScript.inst!;
        anim.PlayAnim(0, Vector2.Zero, false);
        Assert.Empty(anim.coins);
        Assert.Equal(0, anim.Transform.ChildCount);
    }
}
