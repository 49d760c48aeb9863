/*
 * Checks which presets the haptics code asks the device for, and at which frame. The tests call
 * Haptics through FeedbackFixture, or ShopHaptics on bare preferences, and read the requests back
 * from the log in HapticsDevice. Patterns such as the soft success and the success burst spread
 * over several frames, so those tests must step the fixture before they read the log.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class HapticsTests
{
    /// <summary>
    /// Runs one call in a fresh fixture and returns the preset it logged, or null if it logged
    /// none. More than one request fails the test, so this does not suit patterns.
    /// </summary>
    private static HapticType? Single(Action<Haptics> call)
    {
        using var f = new FeedbackFixture();
        call(f.Haptics);
        Assert.InRange(HapticsDevice.LogCount, 0, 1);
        return HapticsDevice.LogCount == 0 ? null : HapticsDevice.GetLogged(0).Type;
    }

    /// <summary>
    /// The first letter picks the method, v for HapticVibrate and c for CustomSingleHaptic, and the
    /// rest is its argument. Numbers above the range, as in v7 and c9, give the strongest preset,
    /// while v-1 gives nothing.
    /// </summary>
    public static TheoryData<string, HapticType?> Mappings => new()
    {
        { "v-1", null }, { "v0", HapticType.Selection }, { "v1", HapticType.LightImpact }, { "v2", HapticType.MediumImpact },
        { "v3", HapticType.HeavyImpact }, { "v4", HapticType.Vibrate }, { "v7", HapticType.Vibrate },
        { "c0", HapticType.SoftImpact }, { "c1", HapticType.MediumImpact }, { "c2", HapticType.RigidImpact }, { "c9", HapticType.RigidImpact },
        { "soft", HapticType.SoftImpact }, { "rigid", HapticType.RigidImpact }, { "fail", HapticType.Failure }, { "success", HapticType.Success },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Each_intent_requests_its_preset(string call, HapticType? expected)
    {
        // The named calls must come first, because what falls through has its tail parsed as a
        // number: "v-1" becomes -1.
        Action<Haptics> act = call switch
        {
            "soft" => h => h.NewHapticVibrate(true),
            "rigid" => h => h.NewHapticVibrate(false),
            "fail" => h => h.FailedHaptic(),
            "success" => h => h.SuccessHaptic(false),
            _ when call[0] == 'v' => h => h.HapticVibrate(int.Parse(call[1..])),
            _ => h => h.CustomSingleHaptic(int.Parse(call[1..])),
        };
        Assert.Equal(expected, Single(act));
    }

    [Fact]
    public void Soft_success_is_a_medium_tap_then_a_soft_one_8_frames_later()
    {
        using var f = new FeedbackFixture();
        int start = GameTime.Frame;
        f.Haptics.SuccessHaptic(true);
        f.Frames(30);
        var r = f.Requests();
        Assert.Equal(new[] { HapticType.MediumImpact, HapticType.SoftImpact }, r.Select(x => x.Type));
        Assert.Equal(new[] { start, start + 8 }, r.Select(x => x.Frame));
    }

    [Fact]
    public void A_whole_formation_tackling_at_once_plays_its_soft_successes_without_allocating()
    {
        using var f = new FeedbackFixture();
        // One full pattern runs before the measurement, and its requests are cleared so they do
        // not count among the five below.
        f.Haptics.SuccessHaptic(true);
        f.Frames(30);
        HapticsDevice.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) f.Haptics.SuccessHaptic(true);
        // Only the calls are measured, not the frames in which the second taps play.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        f.Frames(30);
        Assert.Equal(0, used);
        Assert.Equal(5, f.Requests().Count(r => r.Type == HapticType.SoftImpact));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Success_burst_of_4_plays_five_spaced_successes_then_a_light_tap_and_refuses_a_second_burst(int seed)
    {
        using var f = new FeedbackFixture(seed: seed);
        int start = GameTime.Frame;
        f.Haptics.SuccessVibration(4);
        Assert.True(f.Haptics.vibrating);
        f.Frames(10);
        // This comes while the first burst is still running. If it were accepted, more than the
        // six requests below would be logged.
        f.Haptics.SuccessVibration(5);
        f.Frames(200);

        var r = f.Requests();
        Assert.Equal(Enumerable.Repeat(HapticType.Success, 5).Append(HapticType.LightImpact), r.Select(x => x.Type));
        Assert.Equal(start, r[0].Frame);
        // The gaps are drawn at random, so the test runs with three seeds and checks only their
        // range; the closing tap comes at a fixed 20 frames.
        for (var i = 1; i < 5; i++) Assert.InRange(r[i].Frame - r[i - 1].Frame, 8, 17);
        Assert.Equal(20, r[5].Frame - r[4].Frame);
        Assert.False(f.Haptics.vibrating);

        // Once it is over a new burst plays.
        f.Haptics.SuccessVibration(0);
        // The six requests of the first burst, plus the one a new burst makes at once.
        Assert.Equal(7, HapticsDevice.LogCount);
    }

    [Fact]
    public void With_the_switch_off_no_pattern_reaches_the_device()
    {
        using var f = new FeedbackFixture(haptics: false);
        var h = f.Haptics;
        // Runs from below the valid numbers to above them, so the out-of-range branches are silent
        // too.
        for (var i = -1; i < 6; i++) { h.HapticVibrate(i); h.CustomSingleHaptic(i); }
        h.NewHapticVibrate(true);
        h.NewHapticVibrate(false);
        h.FailedHaptic();
        h.SuccessHaptic(false);
        h.SuccessHaptic(true);
        h.SuccessVibration(4);
        f.Fx.PlayStackHit(System.Numerics.Vector3.Zero);
        f.Frames(200);
        Assert.Equal(0, HapticsDevice.TotalRequests);
        Assert.False(h.vibrating);
    }

    [Fact]
    public void Switching_off_mid_burst_silences_the_rest()
    {
        using var f = new FeedbackFixture();
        f.Haptics.SuccessVibration(4);
        f.Gcm.HasHaptics = false;
        f.Frames(200);
        // The first success went out during the call itself; the switch is read again before the
        // later ones.
        Assert.Equal(1, HapticsDevice.TotalRequests);
    }

    /// <summary>
    /// A null stored value means that nothing was saved, which counts as on. Here 3 asks for
    /// Success, where Haptics.HapticVibrate(3) asks for HeavyImpact, and 4 asks for nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 0, HapticType.Selection)]
    [InlineData(null, 3, HapticType.Success)]
    [InlineData(1, 2, HapticType.MediumImpact)]
    [InlineData(1, 1, HapticType.LightImpact)]
    [InlineData(1, 4, null)]
    [InlineData(0, 0, null)]
    public void The_shop_reads_the_saved_switch_on_by_default_and_maps_3_to_success(int? stored, int intensity, HapticType? expected)
    {
        EngineLoop.Reset(1);
        HapticsDevice.Clear();
        Prefs.Store = new MemoryPrefsStore();
        if (stored is { } v) Prefs.SetInt("Haptic", v);
        ShopHaptics.HapticVibrate(intensity);
        Assert.Equal(expected, HapticsDevice.LogCount == 0 ? null : HapticsDevice.GetLogged(0).Type);
    }
}
