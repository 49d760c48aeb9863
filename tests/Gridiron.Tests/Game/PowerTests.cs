/*
 * Tests the power upgrade button: its stored level, its price, and payment by coins or by a
 * watched video. Each test opens a ScreenFixture with a chosen coin balance, then drives
 * IncrementalScript and compares its texts and state with the saved level. The saved level counts
 * from 0 to 49 and the text shows one more. The price starts at 100 and grows by 10 a level.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class PowerTests
{
    private static IncrementalScript Power => IncrementalScript.inst!;

    [Fact]
    public void Hides_itself_and_shows_the_stored_level()
    {
        using var s = new ScreenFixture(1, coins: 0);
        Assert.False(Power.Owner.ActiveSelf);
        Assert.Equal("1", Power.textPowerLevel!.Text);
        Assert.Equal("100", Power.textPowerPrice!.Text);
        Assert.Equal(1, Power.powerBtnState);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_paid_step_raises_level_and_price_then_falls_back_to_video_or_nothing(bool video, int stateAfter)
    {
        // 150 coins pay the first price of 100 and leave 50, short of the next 110, so the button
        // must fall back to video, state 1, or to nothing, state 2.
        using var s = new ScreenFixture(1, coins: 150);
        s.Pub.IsRewardedVideoAvailable = video;
        Power.PowerLevel = 0;
        Assert.Equal(0, Power.powerBtnState);
        // Pressed(true) must leave the level alone; only the following Pressed(false) buys.
        Power.Pressed(true);
        Assert.Equal(0, SaveKeys.Power.Get());
        Power.Pressed(false);
        Assert.Equal(1, SaveKeys.Power.Get());
        Assert.Equal(50, GCM.coinBalance);
        Assert.Equal("2", Power.textPowerLevel!.Text);
        Assert.Equal("110", Power.textPowerPrice!.Text);
        Assert.Equal(stateAfter, Power.powerBtnState);
        Assert.Equal(video, Power.upgradePowerBtn!.Interactable);
        Assert.Equal(video, Power.upgradePowerBtn.Transform.GetChild(2).Owner.ActiveSelf);
        Assert.False(Power.upgradePowerBtn.Transform.GetChild(0).Owner.ActiveSelf);
        // Short of coins the step itself refuses too.
        Power.UpgradePower(false);
        Assert.Equal(1, SaveKeys.Power.Get());
        Assert.Equal(50, GCM.coinBalance);
    }

    /// <summary>
    /// Values outside 0 to 49 are pulled to the nearest end before they are saved.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, "1")]
    [InlineData(48, 48, "49")]
    [InlineData(49, 49, "50")]
    [InlineData(120, 49, "50")]
    public void Level_clamps_to_its_range(int set, int stored, string shown)
    {
        using var s = new ScreenFixture(1, coins: 10_000);
        Power.PowerLevel = set;
        Assert.Equal(stored, SaveKeys.Power.Get());
        Assert.Equal(shown, Power.textPowerLevel!.Text);
        Assert.Equal(IncrementalScript.PriceAt(stored), Power.PowerPrice);
    }

    [Fact]
    public void The_last_step_shows_max_and_locks_the_button()
    {
        using var s = new ScreenFixture(1, coins: 10_000);
        Power.PowerLevel = 48;
        // Level 48 costs 100 + 48 * 10 = 580.
        Assert.Equal("580", Power.textPowerPrice!.Text);
        Power.Pressed(false);
        Assert.Equal(49, SaveKeys.Power.Get());
        Assert.Equal("MAX", Power.textPowerPrice.Text);
        Assert.Equal(3, Power.powerBtnState);
        Assert.False(Power.upgradePowerBtn!.Interactable);
        // A press at the top level must neither raise the level nor charge again, so the balance
        // stays at 9420.
        Power.Pressed(false);
        Assert.Equal(49, SaveKeys.Power.Get());
        Assert.Equal(10_000 - 580, GCM.coinBalance);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Video_step_is_free_only_when_watched_and_the_load_screen_comes_down(bool watched, int level)
    {
        using var s = new ScreenFixture(1, coins: 20);
        Power.PowerLevel = 0;
        // 20 coins cannot cover 100, so this press starts the video and raises the load screen.
        Power.Pressed(false);
        Assert.True(ScreenFixture.Canvas.loadscreen!.ActiveSelf);
        s.Pub.FinishVideo(watched);
        // The outcome is read after one more frame.
        s.Frames(1);
        Assert.Equal(level, SaveKeys.Power.Get());
        Assert.Equal(20, GCM.coinBalance);
        Assert.False(ScreenFixture.Canvas.loadscreen.ActiveSelf);
    }
}
