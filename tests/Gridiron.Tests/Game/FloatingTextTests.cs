/*
 * Tests the pool of floating reward texts: their order of use, their path and fade, how they stay
 * inside the view, and their allocations. PlayRiseString takes the next text in the pool, places
 * it at a world point seen by the camera and lets it rise for 30 frames before it goes back to its
 * rest position. The tests watch this through the text and rect of a pool child while the fixture
 * steps frames. Canvas y grows downwards, so rising means a smaller y.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class FloatingTextTests
{
    /// <summary>
    /// Pool texts are the children of PlusPointScript in order, so child i serves request i until
    /// the pool wraps.
    /// </summary>
    private static (UIText text, UIRect rect) Text(int i)
    {
        var t = PlusPointScript.Instance!.Transform.GetChild(i);
        return (t.Owner.GetComponent<UIText>()!, t.Owner.GetComponent<UIRect>()!);
    }

    // The camera sits at the origin looking along +z: this point is the middle of the view.
    private static readonly Vector3 Ahead = new(0, 0, 10);
    private static readonly Vector2 Middle = new(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);

    [Fact]
    public void Texts_are_used_in_pool_order_and_the_pool_wraps_to_the_first()
    {
        using var f = new FeedbackFixture(camera: true);
        var pp = PlusPointScript.Instance!;
        int n = pp.textCount;
        Assert.Equal(FeedbackScene.FloatingTexts, n);
        // This makes n + 1 requests: the last one, "+n", takes over text 0 and leaves the counter
        // at 1.
        for (var i = 0; i <= n; i++) pp.PlayRiseString(Ahead, "+" + i, 600);
        Assert.Equal("+" + n, Text(0).text.Text);
        for (var i = 1; i < n; i++) Assert.Equal("+" + i, Text(i).text.Text);
        Assert.Equal(1, pp.counter);
    }

    [Fact]
    public void A_text_rises_from_the_world_point_fades_in_its_second_half_and_returns_to_rest()
    {
        using var f = new FeedbackFixture(camera: true);
        var pp = PlusPointScript.Instance!;
        var (text, rect) = Text(0);
        var rest = rect.CanvasPosition;
        Assert.Equal(rest, pp.tempStart);

        pp.PlayRiseString(Ahead, "+3", 500);
        var p0 = rect.CanvasPosition;
        Assert.Equal(Middle.X, p0.X, 1);
        // The request already applies the first frame of the rise: 15% of 500, or 75 units.
        Assert.Equal(Middle.Y - 500 * 0.15f, p0.Y, 1);

        var alphas = new List<float> { text.Alpha };
        // Index 0 is the alpha right after the request, so 29 more frames give 30 samples.
        for (var i = 1; i < 30; i++) { f.Frames(1); alphas.Add(text.Alpha); }
        Assert.All(alphas.Take(15), a => Assert.Equal(1f, a));
        // At the last sample 29/30 of the time is gone, which leaves an alpha of about 0.067.
        Assert.Equal(1f - (29 / 30f - 0.5f) * 2f, alphas[29], 4);
        Assert.True(alphas.Skip(15).Zip(alphas.Skip(16)).All(x => x.First > x.Second));
        // Each frame covers 15% of the way that is left, so after 30 frames the text has risen
        // about 496 of 500.
        Assert.Equal(Middle.Y - 500 * (1 - MathF.Pow(0.85f, 30)), rect.CanvasPosition.Y, 1);

        f.Frames(1);
        Assert.Equal(rest, rect.CanvasPosition);
    }

    [Theory]
    [InlineData(0f, 5.5f, "Near\nMiss")]
    [InlineData(-5f, 5f, "+5")]
    [InlineData(5.8f, -5f, "Skip\n+5")]
    public void A_reward_far_up_or_at_the_side_of_the_view_floats_whole_over_the_field(float x, float y, string st)
    {
        using var f = new FeedbackFixture(camera: true);
        var (text, rect) = Text(0);
        PlusPointScript.Instance!.PlayRiseString(new Vector3(x, y, 10), st, 600);
        for (var i = 0; i < 30; i++)
        {
            // Half the width and height as drawn, after any shrinking of the font, so the checks
            // cover the whole text and not just its centre.
            var half = text.UnitSize * text.EffectiveFontSize * 0.5f;
            var at = rect.CanvasPosition;
            Assert.True(at.Y - half.Y > HudLayout.BandBottom, $"frame {i}: {st} reaches up to {at.Y - half.Y}, into the HUD band");
            Assert.True(at.X - half.X >= 0 && at.X + half.X <= Canvas.ReferenceWidth && at.Y + half.Y <= Canvas.ReferenceHeight, $"frame {i}: {st} at {at} leaves the view");
            f.Frames(1);
        }
    }

    [Fact]
    public void A_text_taken_over_mid_flight_follows_only_its_new_request()
    {
        using var f = new FeedbackFixture(camera: true);
        var pp = PlusPointScript.Instance!;
        var (_, rect) = Text(0);
        pp.PlayRiseString(Ahead, "+1", 600);
        f.Frames(10);
        // The counter stands at 1, so a full round of requests ends on text 0, the one already in
        // flight.
        for (var i = 0; i < pp.textCount; i++) pp.PlayRiseString(Ahead + new Vector3(0, -2, 0), "+2", 600);
        // The first request would have sent it back to rest at its 30th frame.
        f.Frames(20);
        Assert.NotEqual(pp.tempStart, rect.CanvasPosition);
        // These ten frames complete the 30 of the second request, which now ends by its own clock.
        f.Frames(10);
        Assert.Equal(pp.tempStart, rect.CanvasPosition);
    }

    [Fact]
    public void Rewards_allocate_nothing_once_each_text_has_risen()
    {
        using var f = new FeedbackFixture(camera: true);
        var pp = PlusPointScript.Instance!;
        // The first round uses every text and every "+n" string once, so that the measured round
        // can reuse them.
        for (var i = 0; i < pp.textCount; i++) pp.PlayRiseString(Ahead, PlusPointScript.Plus(3 * i), 600);
        f.Frames(31);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < pp.textCount; i++)
        {
            pp.PlayRiseString(Ahead, PlusPointScript.Plus(3 * i), 600);
            f.Frames(3);
        }
        f.Frames(31);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("+3", Text(1).text.Text);
        // Equal amounts give the same string object, which is why the repeated rewards need no new
        // strings.
        Assert.Same(PlusPointScript.Plus(12), PlusPointScript.Plus(12));
    }

    [Fact]
    public void A_level_first_two_line_reward_lays_out_in_room_made_ahead()
    {
        using var f = new FeedbackFixture(camera: true);
        var pp = PlusPointScript.Instance!;
        // Only one text has been shown, and with a single line. The two-line texts below are the
        // first for the whole pool and still must not allocate.
        pp.PlayRiseString(Ahead, PlusPointScript.Plus(1), 600);
        f.Frames(31);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < pp.textCount; i++)
        {
            pp.PlayRiseString(Ahead, "Near\nMiss", 600);
            f.Frames(3);
        }
        f.Frames(31);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, Text(0).text.LineCount);
    }
}
