/*
 * Checks the random source, the game clock and finger input, which are static and so shared by the
 * whole engine. The random tests seed Rng themselves, while the others open an EmptyScene, whose
 * reset puts the clock back to frame 0. Time then moves by whole frames of 1/60 second, through
 * EngineLoop.Step or GameTime.Advance. Finger state comes from the sample handed to each step,
 * compared with the one before.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class CoreClockInputTests
{
    [Fact]
    public void Integer_draws_cover_a_to_b_minus_one_and_never_b()
    {
        Rng.Seed(7);
        // One bucket per value from -2 to 2, shifted by 2; a drawn 3 would index slot 5 and throw.
        // 5000 draws average 1000 a bucket, and the fixed seed makes the counts repeatable.
        var seen = new int[5];
        for (var i = 0; i < 5000; i++) seen[Rng.Range(-2, 3) + 2]++;
        Assert.All(seen, n => Assert.InRange(n, 800, 1200));
        // An empty or reversed range yields its first argument.
        Assert.Equal(4, Rng.Range(4, 4));
        Assert.Equal(4, Rng.Range(4, -10));
        // The width of this range overflows a signed int, so a plain subtraction inside the draw
        // would show here.
        for (var i = 0; i < 100; i++) Assert.InRange(Rng.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_draws_stay_in_the_closed_range_and_a_seed_repeats()
    {
        Rng.Seed(8);
        var first = new float[50];
        for (var i = 0; i < first.Length; i++)
        {
            first[i] = Rng.Range(-1f, 1f);
            Assert.InRange(first[i], -1f, 1f);
        }
        Assert.Equal(2.5f, Rng.Range(2.5f, 2.5f));
        Rng.Seed(8);
        for (var i = 0; i < first.Length; i++) Assert.Equal(first[i], Rng.Range(-1f, 1f));
    }

    [Fact]
    public void The_clock_counts_fixed_frames_and_scales_time()
    {
        using var t = new EmptyScene();
        t.Frames(60);
        Assert.Equal(60, GameTime.Frame);
        Assert.Equal(1f, GameTime.Time, 4);
        GameTime.TimeScale = 0.5f;
        t.Frames(60);
        // One second at full scale plus 60 frames at half scale gives 1.5, while unscaled time
        // reaches 2.
        Assert.Equal(1.5f, GameTime.Time, 4);
        Assert.Equal(2f, GameTime.UnscaledTime, 4);
        Assert.Equal(GameTime.DeltaTime, GameTime.SmoothDeltaTime);
        GameTime.TimeScale = 0;
        t.Frames(10);
        Assert.Equal(1.5f, GameTime.Time, 4);
        // Frames are counted at scale 0 too: 60 + 60 + 10.
        Assert.Equal(130, GameTime.Frame);

        // An hour of frames still reads as an hour to the frame.
        GameTime.TimeScale = 1;
        // 60 x 60 x 60 frames add 3600 seconds to the 1.5 already there; rounding error piling up
        // per frame would break the two-decimal match.
        for (var i = 0; i < 216000; i++) GameTime.Advance();
        Assert.Equal(3601.5f, GameTime.Time, 2);
    }

    public static TheoryData<bool, bool, bool, bool, bool> FingerEdges => new()
    {
        // before, now, tapped within the frame -> pressed, released
        { false, true, false, true, false },
        { true, true, false, false, false },
        { true, false, false, false, true },
        { false, false, false, false, false },
        { false, false, true, true, true },
    };

    [Theory]
    [MemberData(nameof(FingerEdges))]
    public void Finger_presses_and_releases_are_edges_of_the_fed_samples(bool before, bool now, bool tap, bool pressed, bool released)
    {
        using var t = new EmptyScene();
        // Sets the earlier state, so that the next step has an edge to find.
        EngineLoop.Step(new FingerSample { Down = before });
        EngineLoop.Step(new FingerSample { Down = now, TappedWithinFrame = tap });
        Assert.Equal(pressed, Finger.Pressed);
        Assert.Equal(released, Finger.Released);
        Assert.Equal(now, Finger.IsDown);
    }

    [Fact]
    public void Viewport_position_runs_up_the_screen()
    {
        using var t = new EmptyScene();
        EngineLoop.Step(new FingerSample { Down = true, Position = new Vector2(Screen.Width / 4f, Screen.Height) });
        // A sample at the full screen height maps to 0, so sample positions run down the screen
        // and viewport ones up.
        Assert.Equal(new Vector2(0.25f, 0f), Finger.ViewportPosition);
        Assert.True(Finger.MouseButtonDown);
    }
}
