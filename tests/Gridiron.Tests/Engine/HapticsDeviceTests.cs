/*
 * Checks the haptics log and the shake value that follows requests. Both are static, so each test
 * resets the engine and clears the device first. Play records a request with the current frame,
 * and EngineLoop.Step moves the frame on and lets the shake decay.
 */
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class HapticsDeviceTests
{
    [Fact]
    public void The_log_keeps_the_newest_requests_with_their_frames()
    {
        EngineLoop.Reset(1);
        HapticsDevice.Clear();
        int total = HapticsDevice.LogCapacity + 10;
        for (var i = 0; i < total; i++)
        {
            EngineLoop.Step();
            HapticsDevice.Play(i % 2 == 0 ? HapticType.Selection : HapticType.HeavyImpact);
        }
        Assert.Equal(total, HapticsDevice.TotalRequests);
        Assert.Equal(HapticsDevice.LogCapacity, HapticsDevice.LogCount);
        // Ten requests too many push out frames 1 to 10, so the oldest kept has i = 10: even,
        // hence Selection, played on frame 11.
        Assert.Equal(new HapticRequest(HapticType.Selection, 11), HapticsDevice.GetLogged(0));
        Assert.Equal(new HapticRequest(HapticType.HeavyImpact, total), HapticsDevice.GetLogged(HapticsDevice.LogCapacity - 1));
    }

    [Fact]
    public void Shake_follows_the_strongest_recent_request_and_decays_per_frame()
    {
        EngineLoop.Reset(1);
        HapticsDevice.Clear();
        HapticsDevice.Play(HapticType.HeavyImpact);
        float heavy = HapticsDevice.Shake;
        HapticsDevice.Play(HapticType.Selection);
        // A weaker request leaves a stronger shake as it is, neither replacing nor adding to it.
        Assert.Equal(heavy, HapticsDevice.Shake);
        Assert.True(heavy > HapticsDevice.Strength(HapticType.LightImpact));

        EngineLoop.Step();
        Assert.Equal(heavy * HapticsDevice.DecayPerFrame, HapticsDevice.Shake, 4);
        for (var i = 0; i < 60; i++) EngineLoop.Step();
        Assert.True(HapticsDevice.Shake < 0.01f);
    }
}
